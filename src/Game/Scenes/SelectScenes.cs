using System.Numerics;
using Xiangqi.Contract;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Match;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Scenes;

/// <summary>The three selection scenes: the competition tiers, the endgame chapters and one chapter's level map.</summary>
public static class SelectScenes
{
    public const string WinNum = "PanelWinNum";
    public const string ToCanju = "PanelToCanju";
    public const string Locked = "PanelLocked";

    static readonly Color Ink = CommonSprites.Ink;
    static readonly Color Cream = Color.FromBytes(255, 246, 224);
    /// <summary>Ink and tint of what is not open yet: greyed, so the open cards draw the eye.</summary>
    static readonly Color ShutInk = Color.FromBytes(120, 104, 92), ShutInkSoft = Color.FromBytes(140, 120, 104), ShutTint = Color.FromBytes(200, 192, 184, 130);

    /// <summary>Registers the sprites, the three scenes and their dialogs (the shared dialogs must be registered too).</summary>
    public static void Register(World world)
    {
        SelectSprites.Register(world.Sprites);
        DialogTemplates.RegisterConfirm(world, WinNum, "", "知道了", "返回");
        DialogTemplates.RegisterConfirm(world, ToCanju, "", "去闯关", "取消");
        DialogTemplates.RegisterNotice(world, Locked, "请先通关前面的关卡");
        world.Scenes.Register(SCENE_NAME.SELECT, BuildSelect);
        world.Scenes.Register(SCENE_NAME.SELECT2, BuildSelect2);
        world.Scenes.Register(SCENE_NAME.SELECT3, BuildSelect3);
    }

    static void BuildSelect(World world)
    {
        var root = new GameObject(world, "PanelSelect");
        var content = Screen(root, "竞技场");
        var panel = root.AddComponent<PanelSelect>(p => p.Content = content);
        BackButton(root, () => panel.onButtonBack());
        // The tiers the player's wins do not open yet look shut: muted, with a lock on their emblem.
        var wins = AppInstance.ad.user?.entity.user.win ?? 0;
        for (var i = 0; i < StakeTiers.All.Count; i++)
        {
            var tier = StakeTiers.All[i];
            var open = wins >= tier.WinsNeeded;
            var y = 4.1f - i * 3.05f;
            var card = UiParts.Child(content.Transform, "g" + InvariantNumber.Format(tier.Level), 0, y);
            UiParts.Sliced(card.Transform, "bg", open ? SelectSprites.TierOpen(tier.Level) : SelectSprites.TierLocked, 900, 270);
            UiParts.Sprite(card.Transform, "emblem", SelectSprites.TierEmblem(tier.Level), -3.45f, 0.02f).Color = open ? Color.White : ShutTint;
            if (!open) UiParts.Sprite(card.Transform, "lock", SelectSprites.Lock, -2.95f, -0.5f);
            var on = open ? Cream : ShutInk;
            UiParts.Label(card.Transform, "name", tier.Name, 68, on, -1.2f, 0.42f);
            var gate = tier.WinsNeeded == 0 ? "人人可入" : "胜利" + InvariantNumber.Format(tier.WinsNeeded) + "次准入";
            UiParts.Label(card.Transform, "gate", gate, 38, open ? Color.FromBytes(255, 236, 190) : ShutInkSoft, -1.2f, -0.48f);
            UiParts.Sprite(card.Transform, "dou", SelectSprites.Bean, 1.45f, 0.02f).Color = open ? Color.White : ShutTint;
            UiParts.Label(card.Transform, "stake", PanelGame.StakeWord + InvariantNumber.Format(tier.Stake), 48, on, 2.75f, 0.02f);
            Press(card, new Vector2(9, 2.7f), g => panel.onButtonG(g));
        }
    }

    static void BuildSelect2(World world)
    {
        var root = new GameObject(world, "PanelSelect2");
        var content = Screen(root, "残局闯关");
        var panel = root.AddComponent<PanelSelect2>(p => p.Content = content);
        BackButton(root, () => panel.onButtonBack());
        var canju = AppInstance.ad.user?.entity.user.canju ?? 0;
        for (var c = 1; c <= 4; c++)
        {
            var y = 4.6f - (c - 1) * 2.6f;
            // A chapter the progress has not reached yet looks shut, like a locked tier.
            var open = (c - 1) * 25 + 1 <= canju;
            var card = UiParts.Child(content.Transform, "g" + c, 0, y);
            UiParts.Sliced(card.Transform, "bg", open ? SelectSprites.ChapterCard(c) : SelectSprites.TierLocked, 900, 230);
            UiParts.Sprite(card.Transform, "scene", MapSprites.Scenery(c, 0), -3.55f, 0.05f).Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
            UiParts.Label(card.Transform, "name", "第" + Exchange.GetChineseWord(c) + "章 " + PanelSelect2.ChapterNames[c - 1], 56, open ? Ink : ShutInk, -0.3f, 0.25f);
            UiParts.Label(card.Transform, "range", $"第{(c - 1) * 25 + 1}-{c * 25}关", 38, open ? CommonSprites.InkSoft : ShutInkSoft, -0.3f, -0.5f);
            var icon = UiParts.Sprite(card.Transform, "icon", "_" + c, 3.2f, 0);
            if (!open)
            {
                card.FindChild("scene")!.GetComponent<SpriteRenderer>()!.Color = ShutTint;
                icon.Color = ShutTint;
                UiParts.Sprite(card.Transform, "lock", SelectSprites.Lock, 3.65f, -0.45f);
            }
            Press(card, new Vector2(9, 2.3f), g => panel.onButtonG(g));
        }
        var quick = UiParts.Button(content.Transform, "g0", CommonSprites.ButtonRed, "继续闯关", 0, -6.3f, 700, 160, _ => panel.onButtonQuick(), 60);
        quick.FindChild("label")!.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        UiParts.Label(quick.Transform, "num", "", 38, Cream, 0, -0.4f);
    }

    static void BuildSelect3(World world)
    {
        var chapter = Exchange.CanJuMap is >= 1 and <= 4 ? Exchange.CanJuMap : 1;
        var root = new GameObject(world, "PanelSelect3");
        var back = UiParts.Sliced(root.Transform, "back", MapSprites.Ground(chapter), 1400, 1920);
        back.SortingOrder = UiParts.DialogOrder - 1;
        // A swipe that starts between the levels must scroll the map too: this box behind the
        // level buttons takes such presses for the panel's scroll area.
        var drag = UiParts.Child(root.Transform, "drag", 0, 0, 1);
        drag.AddComponent<BoxCollider>(b => b.Size = new Vector2(14, 40));
        var content = UiParts.Child(root.Transform, "content");
        var bg = UiParts.Child(content.Transform, "bg");
        // The ground hangs above its anchor and covers every position the scroll can reach.
        var map = UiParts.Sliced(bg.Transform, "map", MapSprites.Ground(chapter), 1400, PanelSelect3.MapLength * 100, 0, PanelSelect3.MapLength / 2);
        map.SortingOrder = UiParts.DialogOrder - 1;
        Scenery(content.Transform, chapter);
        Road(content.Transform);
        for (var i = 1; i <= 25; i++)
        {
            var (x, y) = LevelPlace(i);
            var level = UiParts.Sprite(content.Transform, InvariantNumber.Format(i), SelectSprites.LevelLocked, x, y).GameObject;
            var num = UiParts.Label(level.Transform, "num", InvariantNumber.Format(i + 25 * (chapter - 1)), 60, Ink, 0, 0.02f);
            // A plate under the number: hidden behind the button while the number sits on it, it
            // keeps the number readable over the road once a reached level shows it below.
            UiParts.Sliced(num.Transform, "plate", MapSprites.NumberPlate, 120, 64).SortingOrder = UiParts.DialogOrder - 1;
            var icon = UiParts.Sprite(level.Transform, "icon", null, 0, 0.1f);
            icon.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
            icon.GameObject.SetActive(false);
            Press(level, new Vector2(1.6f, 1.6f), g => root.GetComponent<PanelSelect3>()!.onButtonG(g));
        }
        root.AddComponent<ScrollArea>(a => { a.Content = content.Transform; a.ViewSize = new Vector2(14, 19.2f); a.isElastic = false; a.ClipContent = false; });
        var panel = root.AddComponent<PanelSelect3>(p => { p.Content = content; p.MaxNum = 25; });

        var top = UiParts.Child(root.Transform, "top");
        top.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperCenter; a.PixelOffset = new Vector2(0, -110); });
        UiParts.Sliced(top.Transform, "band", CommonSprites.TitleBand, 640, 110);
        UiParts.Label(top.Transform, "title", "第" + Exchange.GetChineseWord(chapter) + "章" + PanelSelect2.ChapterNames[chapter - 1], 52, CommonSprites.TitleInk, 0, 0.02f);
        BackButton(root, () => panel.onButtonBack());
    }

    /// <summary>The lowest and highest level keep this far from the screen's edges at either end of the scroll.</summary>
    const float FirstLevel = -78.6f, LevelStep = 3.517f;

    /// <summary>A point of the winding road: <paramref name="t"/> = 0 at level 1, 24 at level 25.</summary>
    static Vector2 RoadAt(float t) => new(2.5f * MathF.Sin(t * 1.1f), FirstLevel + t * LevelStep);

    /// <summary>Where level <paramref name="i"/> of a chapter sits on the map: climbing from the bottom, winding left and right.</summary>
    static (float x, float y) LevelPlace(int i) => (RoadAt(i - 1).X, RoadAt(i - 1).Y);

    /// <summary>The stone road from level to level: a dark rim under a pale top, then a line of stepping stones.</summary>
    static void Road(Transform content)
    {
        const int PiecesPerStep = 6;
        var pieces = new List<(Vector2 mid, float length, float angle)>();
        for (var k = 0; k < 24 * PiecesPerStep; k++)
        {
            var a = RoadAt(k / (float)PiecesPerStep);
            var b = RoadAt((k + 1) / (float)PiecesPerStep);
            var d = b - a;
            pieces.Add(((a + b) / 2, d.Length(), MathF.Atan2(d.Y, d.X) * 180 / MathF.PI));
        }
        foreach (var (sprite, height) in new[] { (MapSprites.RoadEdge, 80f), (MapSprites.Road, 56f) })
            foreach (var (mid, length, angle) in pieces)
            {
                var piece = UiParts.Sliced(content, "road", sprite, length * 100 + height, height, mid.X, mid.Y);
                piece.SortingOrder = UiParts.DialogOrder - 1;
                piece.Transform.LocalRotationZ = angle;
            }
        for (var k = 1; k < 24 * 2; k++)
        {
            if (k % 2 == 0) continue;
            var p = RoadAt(k / 2f);
            UiParts.Sprite(content, "dot", SelectSprites.PathDot, p.X, p.Y).SortingOrder = UiParts.DialogOrder - 1;
        }
    }

    /// <summary>The chapter's scenery beside the road, on the side away from it, one piece per step between levels.</summary>
    static void Scenery(Transform content, int chapter)
    {
        for (var i = 0; i <= 25; i++)
        {
            var p = RoadAt(i - 0.5f);
            var side = p.X > 0.4f ? -1 : p.X < -0.4f ? 1 : (i % 2 == 0 ? 1 : -1);
            var patch = UiParts.Sprite(content, "patch", MapSprites.Patch, -side * 3.2f, p.Y + 1.2f);
            patch.SortingOrder = UiParts.DialogOrder - 1;
            var kind = i % MapSprites.SceneryKinds;
            var piece = UiParts.Sprite(content, "scenery", MapSprites.Scenery(chapter, kind), side * (kind == 1 ? 3.9f : 4.1f), p.Y + 0.2f);
            piece.SortingOrder = UiParts.DialogOrder - 1;
            piece.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        }
    }

    /// <summary>A full screen: the background "bg", the title and the bean plate "content/dou1/num"; the body is returned.</summary>
    static GameObject Screen(GameObject root, string title)
    {
        var bg = UiParts.Sliced(root.Transform, "bg", SelectSprites.Background, 1400, 1920);
        bg.SortingOrder = UiParts.DialogOrder - 1;
        var content = UiParts.Child(root.Transform, "content");
        content.AddComponent<ScreenAnchor>(a => a.Point = AnchorPoint.MiddleCenter);
        var head = UiParts.Child(content.Transform, "head", 0, 8.25f);
        UiParts.Sliced(head.Transform, "band", CommonSprites.TitleBand, 560, 120);
        UiParts.Label(head.Transform, "title", title, 60, CommonSprites.TitleInk, 0, 0.02f);
        var dou = UiParts.Child(content.Transform, "dou1", 0, 6.85f);
        UiParts.Sliced(dou.Transform, "plate", SelectSprites.BeanPlate, 420, 96);
        UiParts.Sprite(dou.Transform, "icon", SelectSprites.Bean, -1.55f, 0.02f);
        UiParts.Label(dou.Transform, "num", "0", 46, Cream, 0.25f, 0.02f);
        return content;
    }

    internal static void BackButton(GameObject root, Action back)
    {
        var button = UiParts.Sprite(root.Transform, "buttonBack", SelectSprites.Back).GameObject;
        button.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperLeft; a.PixelOffset = new Vector2(90, -110); });
        Press(button, new Vector2(1.1f, 1.1f), _ => back());
    }

    static void Press(GameObject go, Vector2 size, Action<GameObject> clicked) => UiParts.AddPress(go, size, clicked);
}
