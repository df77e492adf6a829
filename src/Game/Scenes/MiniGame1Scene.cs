using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Art.Sounds;
using Xiangqi.Game.MiniGames.Merge;
using Xiangqi.Game.Shell;
using static Xiangqi.Game.Scenes.MiniGameSceneParts;

namespace Xiangqi.Game.Scenes;

/// <summary>The number-merge scene: score area, hearts, the 5 × 5 board on its tray, the item buttons, the tutorial pointer.</summary>
public static class MiniGame1Scene
{
    public const string Tile = "Tile1";
    public const string Cell = "MG1Cell";

    // Play pieces draw in the default layer; the dimming mask and whatever it lifts draw in "l1",
    // under the dialogs' order.
    const int TrayOrder = 1, CellOrder = 2, TileOrder = 5, UiOrder = 5, MaskOrder = 1, HintOrder = 50;

    static readonly Color Ink = CommonSprites.Ink;
    static readonly Color NumberInk = Color.FromBytes(92, 46, 20);

    /// <summary>Registers the scene under its mini-game name, with its templates and the shared mini-game ones.</summary>
    public static void Register(World world)
    {
        MiniGameTemplates.Register(world);
        world.Templates.Register(Tile, BuildTile);
        world.Templates.Register(Cell, w =>
        {
            var go = new GameObject(w, Cell);
            Play(go.AddComponent<SlicedSprite>(s => { s.SpriteName = MiniGameSprites.Cell; s.Width = 177; s.Height = 177; }), CellOrder);
            return go;
        });
        world.Scenes.Register(SCENE_NAME.MINIGAME1, Build);
    }

    static GameObject BuildTile(World world)
    {
        var go = new GameObject(world, Tile);
        Play(go.AddComponent<SlicedSprite>(s => { s.SpriteName = MiniGameSprites.Tile; s.Width = 177; s.Height = 177; }), TileOrder);
        var rim = Play(UiParts.Sliced(go.Transform, "rim", MiniGameSprites.TileRim, 177, 177), TileOrder);
        var crown = Play(UiParts.Sprite(go.Transform, "crown", MiniGameSprites.Crown, 0, 0.78f), TileOrder);
        var s = UiParts.Label(go.Transform, "s", "", 84, NumberInk, 0, 0.02f);
        Play(s, TileOrder);
        var shade = UiParts.Sliced(go.Transform, "mask", MiniGameSprites.TileShade, 177, 177);
        Play(shade, TileOrder);
        shade.GameObject.SetActive(false);
        go.AddComponent<BoxCollider>(b => b.Size = new Vector2(1.77f, 1.77f));
        go.AddComponent<Clickable>();
        go.AddComponent<Tile1>();
        go.AddComponent<TileRamp>(r => (r.Rim, r.Crown) = (rim, crown.GameObject));
        return go;
    }

    static void Build(World world)
    {
        var root = new GameObject(world, "PanelMG1");
        var sound = root.AddComponent<SoundControl>(c => c.audios = [.. SoundBank.MiniGameAudios["PanelMG1"]]);
        Play(UiParts.Sliced(root.Transform, "bg", MiniGameSprites.Backdrop, 1080, 1920), 0);
        var content = UiParts.Child(root.Transform, "content");
        content.AddComponent<ScreenAnchor>();
        var panel = root.AddComponent<PanelMG1>(p => { p.Content = content; p.soundConrol = sound; });

        var up = UiParts.Child(content.Transform, "up", 0, 7.2f);
        var quit = UiParts.Button(up.Transform, "buttonQuit", CommonSprites.ButtonWood, "暂停", -3.95f, 0.55f, 240, 110, _ => panel.onQuit(), 46);
        Lift(quit, UiOrder);
        var point = UiParts.Child(up.Transform, "point", 0, 0);
        Play(UiParts.Sliced(point.Transform, "plate", MiniGameSprites.ScorePlate, 420, 230), UiOrder);
        var now = Play(UiParts.Label(point.Transform, "num", "0", 92, Color.FromBytes(196, 70, 40), 0, 0.25f), UiOrder);
        var best = Play(UiParts.Label(point.Transform, "best", "最高分:0", 36, CommonSprites.InkSoft, 0, -0.65f), UiOrder);
        point.AddComponent<MiniGames.Shared.MGDyPoint>(d => { d.point1 = now.GameObject; d.point2 = best.GameObject; });
        var toplist = UiParts.Child(up.Transform, "buttonToplist", 3.85f, -0.05f);
        Play(UiParts.Sliced(toplist.Transform, "plate", MiniGameSprites.ScorePlate, 280, 230), UiOrder);
        Play(UiParts.Label(toplist.Transform, "rank", "日排名: -\n周排名: -\n月排名: -", 30, Ink, 0, 0.05f), UiOrder);
        UiParts.AddPress(toplist, new Vector2(2.8f, 2.3f), panel.onButtonUp);

        // The hearts sit in the gap between the score area and the tray, clear of both.
        var life = UiParts.Child(content.Transform, "life", 0, 5.3f);
        for (int k = 1; k <= PanelMG1.MaxLife; k++)
            Play(UiParts.Sprite(life.Transform, InvariantNumber.Format(k), MiniGameSprites.Heart, (k - 3) * 1.05f, 0), UiOrder);

        var board = UiParts.Child(content.Transform, "board", 0, -0.65f);
        // New tiles drop in from above the top row; the tray's edge hides them until they enter.
        board.AddComponent<ScrollArea>(a => { a.ViewSize = new Vector2(10.1f, 10.1f); a.ClipContent = true; });
        Play(UiParts.Sliced(board.Transform, "tray", MiniGameSprites.Tray, 1010, 1010), TrayOrder).GameObject.Transform.LocalPosition = new Vector3(0, -0.01f, 0.2f);

        var items = UiParts.Child(content.Transform, "items", 0, -6.75f);
        (string name, string glyph, string caption)[] buttons = [("reflesh", "换", "重排"), ("hammer", "锤", "消除"), ("add", "+1", "加一")];
        for (int k = 0; k < buttons.Length; k++)
        {
            var (name, glyph, caption) = buttons[k];
            var b = UiParts.Child(items.Transform, name, (k - 1) * 3.0f, 0);
            Play(b.AddComponent<SpriteRenderer>(s => s.SpriteName = MiniGameSprites.RoundButton), UiOrder);
            Play(UiParts.Label(b.Transform, "glyph", glyph, 64, Color.White, 0, 0.04f), UiOrder);
            Play(UiParts.Label(b.Transform, "label", caption, 38, Ink, 0, -1.05f), UiOrder);
            UiParts.AddPress(b, new Vector2(1.5f, 1.5f), panel.onButtonUp);
        }

        var (mask, hint) = MaskAndHint(root.Transform, MaskOrder, HintOrder);

        (panel.board, panel.life, panel.mask, panel.hint) = (board, life, mask, hint);
        (panel.TileInstantiate, panel.BlackInstantiate) = (Tile, Cell);
    }

    /// <summary>Puts a button and its caption into the play layer.</summary>
    static void Lift(GameObject button, int order)
    {
        Play(button.GetComponent<SlicedSprite>()!, order);
        Play(button.FindChild("label")!.GetComponent<TextLabel>()!, order);
    }
}

/// <summary>
/// The rim of a merge tile warms from pale to deep red as its number grows, and the big numbers wear a
/// crown, so a glance over the board finds them; the face keeps the number's own tint.
/// </summary>
public sealed class TileRamp : Behaviour
{
    /// <summary>The number from which a tile wears the crown.</summary>
    public const int CrownFrom = 20;

    static readonly (int from, Color colour)[] Stops =
    [
        (1, Color.FromBytes(255, 250, 236)), (4, Color.FromBytes(246, 214, 130)), (8, Color.FromBytes(240, 160, 60)),
        (12, Color.FromBytes(222, 84, 40)), (18, Color.FromBytes(170, 26, 40)), (30, Color.FromBytes(110, 16, 70)),
    ];

    public SlicedSprite? Rim { get; set; }
    public GameObject? Crown { get; set; }
    int shown = -1;

    /// <summary>The rim colour of a number: a straight blend between the two stops around it.</summary>
    public static Color RimOf(int number)
    {
        if (number <= Stops[0].from) return Stops[0].colour;
        for (int k = 1; k < Stops.Length; k++)
        {
            if (number > Stops[k].from) continue;
            var (a, b) = (Stops[k - 1], Stops[k]);
            float t = (number - a.from) / (float)(b.from - a.from);
            return new Color(a.colour.R + (b.colour.R - a.colour.R) * t, a.colour.G + (b.colour.G - a.colour.G) * t, a.colour.B + (b.colour.B - a.colour.B) * t);
        }
        return Stops[^1].colour;
    }

    protected override void LateUpdate()
    {
        var number = GetComponent<Tile1>()?.Number ?? 0;
        if (number == shown) return;
        shown = number;
        if (Rim is not null) Rim.Color = RimOf(number);
        Crown?.SetActive(number >= CrownFrom);
    }
}
