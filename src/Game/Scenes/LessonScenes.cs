using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Match;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Scenes;

/// <summary>
/// The two lesson scenes: the list of lessons and the lesson replay. The replay uses the match
/// scene's square views, so the match scene must be registered too.
/// </summary>
public static class LessonScenes
{
    /// <summary>The list entry: picture "lay", title "name", video mark "ad"; copied once per lesson.</summary>
    public const string Entry = "layout_entry";

    /// <summary>Where the first row's entries stand in the list's content.</summary>
    public const float FirstRowY = 4.2f;

    /// <summary>The list's visible height on a 9:16 screen.</summary>
    public const float ListHeight = 16.2f;

    /// <summary>
    /// Where the board stands in the panel body: higher than the match's, so the hint and the step
    /// button below it stay clear of the bottom banner.
    /// </summary>
    public static readonly Vector3 BoardPosition = new(0, 2.0f, 0);

    static readonly Color Ink = CommonSprites.Ink;

    public static void Register(World world)
    {
        if (!world.Sprites.Has(SelectSprites.Background)) SelectSprites.Register(world.Sprites);
        GameScene.RegisterArt(world);
        LessonSprites.Register(world.Sprites, name => world.Resources.Load(name));
        world.Templates.Register(Entry, BuildEntry);
        world.Scenes.Register(SCENE_NAME.LAYOUT_SELECT, BuildSelect);
        world.Scenes.Register(SCENE_NAME.LAYOUT, BuildLesson);
    }

    static GameObject BuildEntry(World world)
    {
        var entry = new GameObject(world, Entry);
        UiParts.Sliced(entry.Transform, "card", LessonSprites.Card, 480, 600);
        UiParts.Sprite(entry.Transform, "lay", null, 0, 0.45f);
        UiParts.Label(entry.Transform, "name", "", 46, Ink, 0, -2.45f);
        var ad = UiParts.Sprite(entry.Transform, "ad", CommonSprites.IconVideo, 1.75f, 2.55f);
        ad.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        UiParts.AddPress(entry, new Vector2(4.8f, 6.0f), _ => { });
        return entry;
    }

    static void BuildSelect(World world)
    {
        var root = new GameObject(world, "PanelLayoutSelect");
        var bg = UiParts.Sliced(root.Transform, "bg", SelectSprites.Background, 1400, 1920);
        bg.SortingOrder = UiParts.DialogOrder - 1;
        var content = UiParts.Child(root.Transform, "content");
        // Held under the top edge, so a taller screen's extra height lies below, where the list grows.
        content.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperCenter; a.PixelOffset = new Vector2(0, -Camera.NativeHeight / 2); });
        var head = UiParts.Child(content.Transform, "head", 0, 8.25f);
        UiParts.Sliced(head.Transform, "band", CommonSprites.TitleBand, 560, 120);
        UiParts.Label(head.Transform, "title", "象棋教学", 60, CommonSprites.TitleInk, 0, 0.02f);

        var list = UiParts.Child(content.Transform, "p1", 0, -0.9f);
        var scroll = UiParts.Child(list.Transform, "scroll");
        var items = UiParts.Child(scroll.Transform, "content");
        // Takes the drags that start between two entries.
        UiParts.Child(scroll.Transform, "hit", 0, 0, 1).AddComponent<BoxCollider>(b => b.Size = new Vector2(10.8f, ListHeight));
        scroll.AddComponent<ScrollArea>(a => { a.Content = items.Transform; a.ViewSize = new Vector2(10.8f, ListHeight); });
        var template = GameObject.Instantiate(Entry, items.Transform);
        template.Transform.LocalPosition = new Vector3(0, FirstRowY, 0);
        template.SetActive(false);

        var panel = root.AddComponent<PanelLayoutSelect>(p => { p.Content = content; p.p1 = list; p.LayoutInstantiate = template; });
        SelectScenes.BackButton(root, () => panel.onButtonBack());
    }

    static void BuildLesson(World world)
    {
        var root = new GameObject(world, "PanelLayout");
        UiParts.Child(root.Transform, "bg").AddComponent<SpriteRenderer>(s => { s.SpriteName = BoardPlayerArt.Background; s.SortingOrder = -10; });
        var content = UiParts.Child(root.Transform, BoardPaths.Content);
        PanelLayout Panel() => root.GetComponent<PanelLayout>()!;

        var board = UiParts.Child(content.Transform, "board", BoardPosition.X, BoardPosition.Y);
        board.AddComponent<SpriteRenderer>(s => s.SpriteName = BoardArt.Board);
        GameObject Marker(string name)
        {
            var go = UiParts.Child(board.Transform, name);
            go.AddComponent<SpriteRenderer>(s => { s.SpriteName = BoardArt.Step; s.SortingOrder = 1; });
            go.SetActive(false);
            return go;
        }
        var step1 = Marker("Step1");
        var step2 = Marker("Step2");

        var players = UiParts.Child(content.Transform, "players", 0, 8.5f);
        UiParts.Sliced(players.Transform, "band", CommonSprites.TitleBand, 560, 120);
        UiParts.Label(players.Transform, "difen", "", 60, CommonSprites.TitleInk, 0, 0.02f);

        var buttons = UiParts.Child(content.Transform, "buttons", 0, -4.8f);
        var hint = UiParts.Sliced(buttons.Transform, "bg", LessonSprites.HintPanel, 980, 210);
        UiParts.Label(hint.Transform, "title", "", 40, Ink);
        var step = UiParts.Sprite(buttons.Transform, "button", LessonSprites.StepButton, 0, -1.95f).GameObject;
        UiParts.AddPress(step, new Vector2(3.6f, 1.28f), _ => Panel().onButtonDown());

        var dead = UiParts.Child(content.Transform, BoardPaths.DeadGroup);
        UiParts.Child(dead.Transform, BoardPaths.DeadArea(Rules.XQ.Player.RED));
        UiParts.Child(dead.Transform, BoardPaths.DeadArea(Rules.XQ.Player.BLACK));

        var quit = UiParts.Sprite(root.Transform, "quit", SelectSprites.Back).GameObject;
        quit.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperLeft; a.PixelOffset = new Vector2(90, -110); });
        UiParts.AddPress(quit, new Vector2(1.1f, 1.1f), _ => Panel().onButtonBack());
        var screen = UiParts.Sprite(root.Transform, "screen", MatchEndArt.RoundButton).GameObject;
        screen.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperRight; a.PixelOffset = new Vector2(-90, -110); });
        UiParts.Label(screen.Transform, "label", "截图", 30, Color.White);
        UiParts.AddPress(screen, new Vector2(1.2f, 1.2f), _ => Panel().onButtonScreen());

        root.AddComponent<PanelLayout>(p =>
        {
            p.Content = content;
            p.BoardObject = board;
            p.ChessInstantiate = GameScene.Chess;
            p.BlankInstantiate = GameScene.Blank;
            p.PanelAnimationInstantiate = DialogTemplates.Animation;
            p.Step1 = step1;
            p.Step2 = step2;
        });
    }
}
