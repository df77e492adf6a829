using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Lobby;
using Xiangqi.Game.MiniGames;
using Xiangqi.Game.Shell.Panels;
using static Xiangqi.Game.Scenes.LobbyParts;

namespace Xiangqi.Game.Scenes;

/// <summary>The home scene: the home menu with its player card, mode tiles, overlay buttons, bottom bar and settings menu.</summary>
public static class HomeScene
{
    public static void Build(World world)
    {
        var root = new GameObject(world, "PanelHome");
        var home = root.AddComponent<PanelHome>();
        var r = root.Transform;
        var bg = UiParts.Sliced(r, "bg", LobbySprites.HomeBg, 1080, 1920);
        bg.SortingOrder = 0;
        // Taps on the background go down the receiver chain, as on every screen.
        Tap(bg.GameObject, new Vector2(10.8f, 19.2f), _ => ForwardTap(world));

        var top = UiParts.Child(r, "top");
        top.AddComponent<ScreenAnchor>(a => a.Point = AnchorPoint.UpperCenter);
        var t = top.Transform;
        UiParts.Child(t, "pos", 0, -2.45f);
        var player = UiParts.Sliced(t, "player", LobbySprites.Card, 560, 210, -2.45f, -1.3f).GameObject;
        Tap(player, new Vector2(5.6f, 2.1f), home.onButtonTop);
        var p = player.Transform;
        UiParts.Sprite(p, "icon", "head1", -1.9f, 0).Transform.LocalScale = new Vector3(0.95f, 0.95f, 1);
        LeftLabel(p, "name", "", 40, CommonSprites.TitleInk, -1.0f, 0.42f);
        UiParts.Sprite(p, "title", "rank1", -0.55f, -0.42f).Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
        var dw = UiParts.Sprite(p, "dw", "dw1", 0.35f, -0.42f).GameObject;
        dw.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
        UiParts.Label(dw.Transform, "num", "", 50, CommonSprites.Link, 0, 0.02f);
        Balance(t, "dou1", 2.85f, -0.85f);
        Balance(t, "dou2", 2.85f, -1.75f);

        var middle = UiParts.Child(r, "middle");
        var m = middle.Transform;
        var quick = Tile(m, "quick", LobbySprites.TileRed, "快速开始", 0, 4.1f, 940, 320, home.onButtonDown, 84, Color.White);
        UiParts.Label(quick.Transform, "num", "", 38, CommonSprites.TitleInk, 0, -0.85f);
        quick.FindChild("label")!.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        Picture(quick, HomeArt.QuickLeft, -3.4f, 0.05f, 1);
        Picture(quick, HomeArt.QuickRight, 3.4f, 0.05f, 1);
        UiParts.Sprite(m, "ornament", HomeArt.Ornament, -0.4f, 6.6f).Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        var start = Tile(m, "start", LobbySprites.Tile, "竞技场", -2.4f, 0.95f, 450, 260, home.onButtonDown);
        var online = UiParts.Sliced(start.Transform, "bg", LobbySprites.Pill, 300, 54, 0, -0.75f).GameObject;
        UiParts.Label(online.Transform, "num", "", 30, CommonSprites.TitleInk, -0.35f, 0);
        UiParts.Label(online.Transform, "caption", "人在线", 30, CommonSprites.TitleInk, 0.75f, 0);
        online.SetActive(false);
        start.FindChild("label")!.Transform.LocalPosition = new Vector3(0.6f, 0.3f, 0);
        Picture(start, HomeArt.Arena, -1.25f, 0.36f, 0.75f);
        var can = Tile(m, "can", LobbySprites.Tile, "残局挑战", 2.4f, 0.95f, 450, 260, home.onButtonDown);
        can.FindChild("label")!.Transform.LocalPosition = new Vector3(0.62f, 0.05f, 0);
        Picture(can, HomeArt.Puzzle, -1.3f, 0.05f, 0.8f);
        var train = Tile(m, "train", LobbySprites.Tile, "人机训练", -2.4f, -1.95f, 450, 260, home.onButtonDown);
        train.FindChild("label")!.Transform.LocalPosition = new Vector3(0.72f, 0.05f, 0);
        Picture(train, HomeArt.Training, -1.3f, 0.1f, 0.92f);
        var pan = RoundButton(m, "pan", "转", "幸运转盘", 0.9f, -1.8f, home.onButtonRight);
        Dot(pan.Transform, 0.55f, 0.55f);
        var offline = RoundButton(m, "offline", "收", "离线收益", 3.7f, -1.8f, home.onButtonRight);
        Dot(offline.Transform, 0.55f, 0.55f);
        UiParts.Label(offline.Transform, "num", "0/500", 28, CommonSprites.Link, 0, -1.4f);
        for (var i = 0; i < MiniGameList.All.Count; i++)
        {
            var game = MiniGameList.All[i];
            RoundButton(m, game.Button, game.Glyph, game.Caption, -3.4f + i * 3.4f, -4.8f, home.onButtonRight);
        }
        var cadpa = UiParts.Sliced(m, "cadpa", LobbySprites.Pill, 220, 54, 4.15f, 6.0f).GameObject;
        UiParts.Label(cadpa.Transform, "label", "适龄8+", 28, CommonSprites.TitleInk);
        cadpa.SetActive(false);

        var down = UiParts.Child(r, "down");
        down.AddComponent<ScreenAnchor>(a => a.Point = AnchorPoint.LowerCenter);
        var d = down.Transform;
        UiParts.Child(d, "pos", 0, 2.25f);
        var bar = new[] { ("sign", "签", "签到"), ("toplist", "榜", "排行榜"), ("qipu", "谱", "象棋教学"), ("menu", "设", "设置") };
        for (var i = 0; i < bar.Length; i++)
        {
            var b = RoundButton(d, bar[i].Item1, bar[i].Item2, bar[i].Item3, -3.6f + i * 2.4f, 1.25f, home.onButtonDown);
            if (i < 3) Dot(b.Transform, 0.55f, 0.55f);
        }
        Settings(d, home);
    }

    /// <summary>A tile's drawing, a child of the tile so it dips with it when pressed.</summary>
    static void Picture(GameObject tile, string sprite, float x, float y, float scale) =>
        UiParts.Sprite(tile.Transform, "picture", sprite, x, y).Transform.LocalScale = new Vector3(scale, scale, 1);

    static void ForwardTap(World world) =>
        world.AllObjects().Select(g => g.GetComponent<ItselfKeyMonitor>()).FirstOrDefault(k => k is not null)?.onTouchClick();

    static void Balance(Transform parent, string name, float x, float y)
    {
        var pill = UiParts.Sliced(parent, name, LobbySprites.Pill, 420, 70, x, y).GameObject;
        UiParts.Sprite(pill.Transform, "icon", name, -1.75f, 0).Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        UiParts.Label(pill.Transform, "num", "0", 40, CommonSprites.TitleInk, 0.2f, 0);
    }

    static void Settings(Transform down, PanelHome home)
    {
        var menu = down.Find("menu")!.GameObject;
        var ban = UiParts.Child(menu.Transform, "ban", -1.9f, 4.35f, -0.2f);
        var content = UiParts.Child(ban.Transform, "content");
        var c = content.Transform;
        UiParts.Sliced(c, "bg2", LobbySprites.MenuBg, 560, 820);
        var effect = UiParts.Sprite(c, "effect", "effect1", 0, 3.0f).GameObject;
        Tap(effect, new Vector2(3.0f, 0.9f), home.onButtonSet);
        var music = UiParts.Sprite(c, "bg", "bg1", 0, 2.0f).GameObject;
        Tap(music, new Vector2(3.0f, 0.9f), home.onButtonSet);
        var items = new[] { ("feedback", "意见反馈"), ("user", "用户协议"), ("privacy", "隐私政策"), ("out", "注销账号") };
        for (var i = 0; i < items.Length; i++)
            UiParts.TextButton(c, items[i].Item1, items[i].Item2, 42, i == 3 ? CommonSprites.Link : CommonSprites.Ink, 0, 0.9f - i * 1.05f, home.onButtonSet);
        ban.SetActive(false);
    }
}
