using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Match;
using Xiangqi.Rules;

namespace Xiangqi.Game.Scenes;

/// <summary>
/// The match scene: the panel <see cref="PanelGame"/> with its backdrop, board, name plates and
/// captured areas, and the templates of the square views and board markers.
/// </summary>
public static class GameScene
{
    public const string Chess = "chess";
    public const string Blank = "chess_blank";
    public const string Dot = "chess_dot";
    public const string Num = "chess_num";
    public const string Step = "chess_step";

    /// <summary>Drawing order on the board, lowest first; a lifted piece moves to the upper layer.</summary>
    const int OrderBoard = 0, OrderStep = 1, OrderShadow = 2, OrderLight = 3, OrderDisc = 4, OrderWord = 5, OrderDot = 6, OrderNum = 7, OrderStepTo = 6;

    /// <summary>Where the board stands in the panel body.</summary>
    public static readonly Vector3 BoardPosition = new(0, 0.3f, 0);

    static readonly Color PlateInk = Color.FromBytes(255, 244, 214);
    static readonly Color StakeInk = Color.FromBytes(120, 64, 24);

    /// <summary>Registers the art, the templates and the scene under <paramref name="sceneName"/>.</summary>
    public static void Register(World world, string sceneName)
    {
        RegisterArt(world);
        world.Templates.Register(Chess, BuildPiece);
        world.Templates.Register(Blank, BuildBlank);
        world.Templates.Register(Dot, w => Marker(w, Dot, BoardArt.Dot, OrderDot));
        world.Templates.Register(Step, BuildStep);
        world.Templates.Register(Num, BuildNum);
        world.Scenes.Register(sceneName, w => Build(w));
    }

    public static void RegisterArt(World world)
    {
        if (world.Sprites.Has(BoardArt.Board)) return;
        BoardArt.Register(world.Sprites);
        BoardPlayerArt.Register(world.Sprites);
        if (!world.Sprites.Has("head1")) LobbySprites.Register(world.Sprites);
        MatchEndArt.Register(world.Sprites);
    }

    /// <summary>Builds the scene's objects; returns the panel.</summary>
    public static PanelGame Build(World world)
    {
        var root = new GameObject(world, "PanelGame");
        Sprite(root.Transform, "bg", BoardPlayerArt.Background, -10);
        var content = new GameObject(BoardPaths.Content, root.Transform);

        var board = new GameObject("board", content.Transform);
        board.Transform.LocalPosition = BoardPosition;
        Sprite(board.Transform, "wood", BoardArt.Board, OrderBoard);
        var hint = new GameObject(BoardPaths.Hint, board.Transform);
        new GameObject(BoardPaths.DotsGroup, hint.Transform);
        new GameObject(BoardPaths.StepsGroup(XQ.Player.RED), hint.Transform);
        new GameObject(BoardPaths.StepsGroup(XQ.Player.BLACK), hint.Transform);

        var players = new GameObject("players", content.Transform);
        BuildPlate(players.Transform, XQ.Player.BLACK, new Vector3(-4.3f, 7.75f, 0));
        var own = BuildPlate(players.Transform, XQ.Player.RED, new Vector3(4.3f, -7.2f, 0));
        // The player's own plate opens the player card.
        Press(own, new Vector2(1.4f, 1.4f), _ => root.GetComponent<PanelGame>()!.onButtonInfo());
        // The band is the stake label's child, so it goes when the label is hidden at the end.
        var difen = Label(players.Transform, "difen", "", 40, StakeInk, 1.2f, 7.75f);
        var stake = Child(difen.Transform, "stake", 0, 0);
        stake.AddComponent<SlicedSprite>(s => { s.SpriteName = BoardArt.StakeBand; s.Width = 330; s.Height = 120; s.SortingOrder = 5; });
        Label(players.Transform, "vs", "VS", 56, PlateInk, -0.55f, 7.75f).GameObject.SetActive(false);
        BuildSummary(players.Transform);

        // Red's lost pieces lie by the black plate, black's by the red plate, each growing inwards.
        var dead = new GameObject(BoardPaths.DeadGroup, content.Transform);
        foreach (var (side, x, y) in new[] { (XQ.Player.RED, 4.6f, 6.55f), (XQ.Player.BLACK, -4.6f, -5.8f) })
        {
            // The areas are drawn larger than the board's pieces' own scale, so a captured piece reads at a glance.
            foreach (var area in new[] { Child(dead.Transform, BoardPaths.DeadArea(side), x, y), Child(dead.Transform, BoardPaths.DeadNums(side), x, y) })
                area.Transform.LocalScale = new Vector3(DeadAreaScale, DeadAreaScale, 1);
        }
        GameSceneTools.Build(content.Transform, root);

        BuildButtons(root, content);
        BuildRankNotice(root);

        return root.AddComponent<PanelGame>(p =>
        {
            p.Content = content;
            p.BoardObject = board;
            p.ChessInstantiate = Chess;
            p.BlankInstantiate = Blank;
            p.DotInstantiate = Dot;
            p.NumInstantiate = Num;
            p.StepInstantiate = Step;
            p.PanelAnimationInstantiate = DialogTemplates.Animation;
        });
    }

    /// <summary>
    /// The summary box of the end-of-game view, hidden during the game; "pos" marks the line the
    /// shrunken board stays under.
    /// </summary>
    static void BuildSummary(Transform players)
    {
        var bg = Child(players, "bg", 0, 5.55f);
        bg.AddComponent<SlicedSprite>(s => { s.SpriteName = MatchEndArt.SummaryBox; s.Width = 920; s.Height = 180; s.SortingOrder = 5; });
        var title = Label(bg.Transform, "title", "", 40, StakeInk);
        title.MaxWidth = 8.6f;
        Child(bg.Transform, "pos", 0, -2.39f);
        bg.SetActive(false);
    }

    /// <summary>
    /// Resign and ad removal during the game, at the top right; leave, play again (or next endgame) and the prize
    /// wheel in a row kept above the screen's lower edge, shown once the game has ended.
    /// </summary>
    static void BuildButtons(GameObject root, GameObject content)
    {
        PanelGame Panel() => root.GetComponent<PanelGame>()!;
        // Beside the stake band, clear of the tool bar below the board.
        Round(content.Transform, "defeat", "认输", 4.45f, 7.75f, g => Panel().onButtonDown(g));
        // A little smaller than the others above them, with a caption that still reads at a glance.
        var remove = Round(content.Transform, "remove", "免广告", 4.45f, 8.98f, g => Panel().onButtonDown(g));
        remove.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        remove.FindChild("label")!.GetComponent<TextLabel>()!.FontSize = 32;
        var quit = Round(root.Transform, "quit", "离开", 0, 0, g => Panel().onButtonDown(g));
        var rejoin = Child(root.Transform, "rejoin", 0, 0);
        rejoin.AddComponent<SpriteRenderer>(s => { s.SpriteName = MatchEndArt.Again; s.SortingOrder = 8; });
        Press(rejoin, new Vector2(3.6f, 1.28f), g => Panel().onButtonDown(g));
        Child(rejoin.Transform, "pos", 0, 1.9f);
        var pan = Round(root.Transform, "buttonPan", "转盘", 0, 0, _ => Panel().onButtonPan());
        foreach (var (go, x) in new[] { (quit, -3.55f), (rejoin, 0f), (pan, 3.55f) })
        {
            go.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.LowerCenter; a.PixelOffset = new Vector2(x * 100, EndRowOffset); });
            go.SetActive(false);
        }
    }

    /// <summary>Scale of the captured areas: a captured piece comes out at most of a board piece's size.</summary>
    const float DeadAreaScale = 1.35f;

    /// <summary>How far above the screen's lower edge the end-of-game buttons sit, in design pixels.</summary>
    public const float EndRowOffset = 295;

    static GameObject Round(Transform parent, string name, string caption, float x, float y, Action<GameObject> clicked)
    {
        var go = Child(parent, name, x, y);
        go.AddComponent<SpriteRenderer>(s => { s.SpriteName = MatchEndArt.RoundButton; s.SortingOrder = 8; });
        Label(go.Transform, "label", caption, caption.Length > 2 ? 28 : 34, Color.White).SortingOrder = 9;
        Press(go, new Vector2(1.2f, 1.2f), clicked);
        return go;
    }

    static void Press(GameObject go, Vector2 size, Action<GameObject> clicked)
    {
        go.AddComponent<BoxCollider>(b => b.Size = size);
        var item = go.AddComponent<Clickable>();
        UiParts.Dip(item);
        item.Clicked += clicked;
    }

    /// <summary>The new-rank notice with a place and an arrow for each of day, week and month.</summary>
    static void BuildRankNotice(GameObject root)
    {
        var notice = DialogTemplates.AddCommonNotice(root.Transform);
        var content = notice.Content!;
        content.FindChild("icon")!.Transform.LocalPosition = new Vector3(0, 1.85f, 0);
        content.FindChild("info")!.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var rank = Child(content.Transform, "rank", 0, -0.95f);
        for (var i = 1; i <= 3; i++)
        {
            var x = (i - 2) * 2.6f;
            UiParts.OnTop(Label(rank.Transform, "rank" + i, "-", 32, StakeInk, x, 0));
            var up = UiParts.Sprite(rank.Transform, "up" + i, MatchEndArt.Up, x + 0.95f, 0.2f).GameObject;
            up.SetActive(false);
        }
    }

    /// <summary>A name plate: the avatar with the rank badge, turn ring, name, and for red the beans on a plate.</summary>
    static GameObject BuildPlate(Transform players, XQ.Player side, Vector3 at)
    {
        var plate = Child(players, BoardArt.SideName(side), at.X, at.Y);
        plate.AddComponent<SpriteRenderer>(s => { s.SpriteName = "head1"; s.SortingOrder = 3; });
        var ring = Sprite(plate.Transform, "c", BoardArt.TurnRing, 4);
        ring.Transform.LocalScale = new Vector3(0.86f, 0.86f, 1);
        Sprite(plate.Transform, "title", "rank1", 5).Transform.LocalPosition = new Vector3(0.55f, -0.5f, 0);
        if (side == XQ.Player.BLACK)
        {
            Label(plate.Transform, "name", "", 40, PlateInk, 1.0f, 0.05f).Anchor = TextAnchor.MiddleLeft;
            return plate;
        }
        // The red plate's texts and bean icon are laid out by the panel as the name and amount change.
        var bg = Child(plate.Transform, "bg", -0.62f, 0);
        bg.AddComponent<SlicedSprite>(s => { s.SpriteName = BoardArt.PlateBg; s.Width = 300; s.Height = 142; s.SortingOrder = 1; });
        Label(plate.Transform, "name", "", 38, PlateInk);
        Sprite(plate.Transform, "dou", BoardArt.Bean, 2).Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        Label(plate.Transform, "num", "", 34, Color.FromBytes(255, 214, 110)).Anchor = TextAnchor.MiddleLeft;
        return plate;
    }

    /// <summary>A piece: disc, glyph, shadow and a hidden threat mark; a tap selects or moves it.</summary>
    static GameObject BuildPiece(World world)
    {
        var go = View(world, Chess, BoardArt.DiscName(XQ.Player.RED));
        var shadow = Sprite(go.Transform, "shadow", BoardArt.Shadow, OrderShadow);
        shadow.Transform.LocalPosition = new Vector3(-0.092f, -0.012f, 0);
        var light = Sprite(go.Transform, "light", BoardArt.LightGreen, OrderLight);
        light.GameObject.SetActive(false);
        var word = Sprite(go.Transform, "word", null, OrderWord);
        word.Transform.LocalPosition = new Vector3(0, 0.006f, 0);
        word.Transform.LocalScale = new Vector3(0.68f, 0.68f, 1);
        return go;
    }

    static GameObject BuildBlank(World world) => View(world, Blank, BoardArt.Blank);

    static GameObject View(World world, string name, string sprite)
    {
        var go = new GameObject(world, name);
        go.AddComponent<SpriteRenderer>(s => { s.SpriteName = sprite; s.SortingOrder = OrderDisc; });
        var side = BoardArt.DiscSize / 100f;
        go.AddComponent<BoxCollider>(b => b.Size = new Vector2(side, side));
        go.AddComponent<Clickable>();
        go.AddComponent<Chess>();
        return go;
    }

    /// <summary>
    /// A last-move marker: "from", brackets on the square the piece left, under the pieces; "to", a
    /// ring around the piece that moved, over it. The screen shows the one its square needs.
    /// </summary>
    static GameObject BuildStep(World world)
    {
        var go = new GameObject(world, Step);
        Sprite(go.Transform, "from", BoardArt.Step, OrderStep);
        Sprite(go.Transform, "to", BoardArt.StepTo, OrderStepTo).GameObject.SetActive(false);
        return go;
    }

    static GameObject Marker(World world, string name, string sprite, int order)
    {
        var go = new GameObject(world, name);
        go.AddComponent<SpriteRenderer>(s => { s.SpriteName = sprite; s.SortingOrder = order; });
        return go;
    }

    /// <summary>The size of a captured stack: a small badge at the stack's upper corner.</summary>
    static GameObject BuildNum(World world)
    {
        var go = new GameObject(world, Num);
        var badge = Sprite(go.Transform, "badge", BoardArt.NumBadge, OrderNum);
        badge.Transform.LocalPosition = new Vector3(0.2f, 0.2f, 0);
        Label(go.Transform, "num", "", 26, Color.White, 0.2f, 0.2f).SortingOrder = OrderNum + 1;
        return go;
    }

    static SpriteRenderer Sprite(Transform parent, string name, string? sprite, int order)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<SpriteRenderer>(s => { s.SpriteName = sprite; s.SortingOrder = order; });
    }

    static GameObject Child(Transform parent, string name, float x, float y)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    static TextLabel Label(Transform parent, string name, string text, float size, Color color, float x = 0, float y = 0)
    {
        var go = Child(parent, name, x, y);
        return go.AddComponent<TextLabel>(t => { t.Text = text; t.FontSize = size; t.Color = color; t.SortingOrder = 6; });
    }
}
