using System.Numerics;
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
    static readonly Color Gold = Color.FromBytes(255, 214, 120);

    static readonly (string name, string caption, int stake, string gate)[] Tiers =
    [
        ("g1", "新手场", 500, "人人可入"), ("g2", "高手场", 1000, "人人可入"),
        ("g3", "大师场", 1500, "胜利10次准入"), ("g4", "宗师场", 3000, "胜利20次准入"),
    ];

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
        for (var i = 0; i < Tiers.Length; i++)
        {
            var (name, caption, stake, gate) = Tiers[i];
            var y = 4.1f - i * 3.05f;
            var card = UiParts.Child(content.Transform, name, 0, y);
            UiParts.Sliced(card.Transform, "bg", i < 2 ? SelectSprites.Tier : SelectSprites.Chapter, 900, 270);
            var on = i < 2 ? Ink : Cream;
            UiParts.Label(card.Transform, "name", caption, 68, on, -1.6f, 0.42f);
            UiParts.Label(card.Transform, "gate", gate, 38, i < 2 ? CommonSprites.InkSoft : Gold, -1.6f, -0.48f);
            UiParts.Sprite(card.Transform, "dou", SelectSprites.Bean, 1.45f, 0.02f);
            UiParts.Label(card.Transform, "stake", PanelGame.StakeWord + InvariantNumber.Format(stake), 48, on, 2.75f, 0.02f);
            Press(card, new Vector2(9, 2.7f), g => panel.onButtonG(g));
        }
    }

    static void BuildSelect2(World world)
    {
        var root = new GameObject(world, "PanelSelect2");
        var content = Screen(root, "残局闯关");
        var panel = root.AddComponent<PanelSelect2>(p => p.Content = content);
        BackButton(root, () => panel.onButtonBack());
        for (var c = 1; c <= 4; c++)
        {
            var y = 4.6f - (c - 1) * 2.6f;
            var card = UiParts.Child(content.Transform, "g" + c, 0, y);
            UiParts.Sliced(card.Transform, "bg", SelectSprites.Tier, 900, 230);
            UiParts.Label(card.Transform, "name", "第" + Exchange.GetChineseWord(c) + "章 " + PanelSelect2.ChapterNames[c - 1], 56, Ink, -0.7f, 0.25f);
            UiParts.Label(card.Transform, "range", $"第{(c - 1) * 25 + 1}-{c * 25}关", 38, CommonSprites.InkSoft, -0.7f, -0.5f);
            UiParts.Sprite(card.Transform, "icon", "_" + c, 3.2f, 0);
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
        var back = UiParts.Sliced(root.Transform, "back", SelectSprites.Background, 1400, 1920);
        back.SortingOrder = UiParts.DialogOrder - 1;
        var content = UiParts.Child(root.Transform, "content");
        var bg = UiParts.Child(content.Transform, "bg");
        // The map hangs above its anchor: its lower end is where the first level sits.
        var map = UiParts.Sliced(bg.Transform, "map", SelectSprites.GridBack, 960, PanelSelect3.MapLength * 100 - 60, 0, PanelSelect3.MapLength / 2);
        map.SortingOrder = UiParts.DialogOrder - 1;
        for (var i = 1; i <= 25; i++)
        {
            var (x, y) = LevelPlace(i);
            if (i > 1)
            {
                var (px, py) = LevelPlace(i - 1);
                for (var k = 1; k < 4; k++)
                    UiParts.Sprite(content.Transform, "dot", SelectSprites.PathDot, px + (x - px) * k / 4, py + (y - py) * k / 4);
            }
            var level = UiParts.Sprite(content.Transform, InvariantNumber.Format(i), SelectSprites.LevelLocked, x, y).GameObject;
            UiParts.Label(level.Transform, "num", InvariantNumber.Format(i + 25 * (chapter - 1)), 60, Ink, 0, 0.02f);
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

    /// <summary>Where level <paramref name="i"/> of a chapter sits on the map: climbing from the bottom, winding left and right.</summary>
    static (float x, float y) LevelPlace(int i) => (2.6f * MathF.Sin((i - 1) * 1.1f), -80.4f + (i - 1) * 3.45f);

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

    static void BackButton(GameObject root, Action back)
    {
        var button = UiParts.Sprite(root.Transform, "buttonBack", SelectSprites.Back).GameObject;
        button.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperLeft; a.PixelOffset = new Vector2(90, -110); });
        Press(button, new Vector2(1.1f, 1.1f), _ => back());
    }

    static void Press(GameObject go, Vector2 size, Action<GameObject> clicked) => UiParts.AddPress(go, size, clicked);
}
