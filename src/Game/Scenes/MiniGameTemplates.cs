/*
 * Builds the dialogs and small pieces that the mini games have in common and registers them under
 * string keys. The quit, reborn and result dialogs start from Frame, which returns root, body and
 * panel; each builder then adds its controls and binds the buttons to that panel. The toplist is a
 * full-screen page with three scrolling lists and makes its own root. Its head rows and the
 * registered row template get their parts from the same Fill, so they stay alike. The points label
 * is a text over rings of copies that form its edges.
 */
using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Scenes;

/// <summary>The templates every mini game shares: the four dialogs, the flying points label and the toplist row.</summary>
public static class MiniGameTemplates
{
    /// <summary>
    /// These strings are registry keys and also the names of the objects built, apart from the
    /// toplist's head rows, which are renamed.
    /// </summary>
    public const string Quit = "PanelMGQuit";
    public const string Reborn = "PanelMGReborn";
    public const string Result = "PanelMGResult";
    public const string Toplist = "PanelMGToplist";
    public const string Point = "MGPoint";
    public const string ToplistRow = "MGToplistRow";

    static readonly Color Ink = CommonSprites.Ink;
    static readonly Color Score = Color.FromBytes(196, 70, 40);

    /// <summary>Registers the mini-game sprites and the shared templates.</summary>
    public static void Register(World world)
    {
        // Each mini-game scene calls this from its own Register, so the same keys can be
        // registered again on one world. Keep the method free of work that may run only once.
        MiniGameSprites.Register(world);
        world.Templates.Register(Quit, BuildQuit);
        world.Templates.Register(Reborn, BuildReborn);
        world.Templates.Register(Result, BuildResult);
        world.Templates.Register(Toplist, BuildToplist);
        world.Templates.Register(Point, BuildPoint);
        // Rows made from the key wear the RowOther plate. The RowOwn rows are built straight into
        // the toplist and have no key.
        world.Templates.Register(ToplistRow, w => BuildRow(w, MiniGameSprites.RowOther));
    }

    static GameObject BuildQuit(World world)
    {
        var (root, content, panel) = Frame<PanelMGQuit>(world, Quit, "暂停", 860, 900);
        UiParts.Label(content.Transform, "info", "游戏已暂停\n退出时将保存当前进度", 46, Ink, 0, 2.2f, 7.2f);
        // Closing and resuming are the same action: this cross and the button below call one
        // handler. The cross sits 0.35 inside the right edge (4.3) and 0.45 below the top (4.5) of
        // the 860 × 900 body, so it has to move when that size changes.
        UiParts.CloseButton(content.Transform, "buttonClose", 3.95f, 4.05f, _ => panel.onButtonClose());
        UiParts.Button(content.Transform, "buttonResume", CommonSprites.ButtonGold, "继续游戏", 0, 0.35f, 520, 124, _ => panel.onButtonClose());
        UiParts.Button(content.Transform, "buttonReplay", CommonSprites.ButtonRed, "重新开始", 0, -1.35f, 520, 124, _ => panel.onButtonReplay());
        UiParts.Button(content.Transform, "buttonQuit", CommonSprites.ButtonWood, "保存并退出", 0, -3.05f, 520, 124, _ => panel.onButtonQuit());
        return root;
    }

    static GameObject BuildReborn(World world)
    {
        var (root, content, panel) = Frame<PanelMGReborn>(world, Reborn, "复活", 860, 1060);
        UiParts.Label(content.Transform, "info", "", 44, Ink, 0, 3.15f, 7.4f);
        UiParts.Label(content.Transform, "point", "0", 96, Score, 0, 1.45f);
        UiParts.Label(content.Transform, "point2", "最高分:0", 40, CommonSprites.InkSoft, 0, 0.4f);
        // Starts on the figure 5. The animator sits on the same object, which goes to the panel as
        // timeleft below.
        var figure = UiParts.Sprite(content.Transform, "timeleft", MiniGameSprites.Figure + "5", 0, -1.05f).GameObject;
        figure.AddComponent<SpriteAnimator>();
        // The leading spaces push the caption to the right, clear of the video icon at x -1.65;
        // without them the two would crowd each other.
        var video = UiParts.Button(content.Transform, "button", CommonSprites.ButtonGold, "   看视频复活", 0, -3.15f, 520, 124, _ => panel.onButton());
        var icon = UiParts.Sprite(video.Transform, "icon", CommonSprites.IconVideo, -1.65f, 0.02f);
        icon.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        UiParts.CloseButton(content.Transform, "buttonClose", 3.95f, 4.85f, _ => panel.onButtonClose());
        panel.timeleft = figure;
        return root;
    }

    static GameObject BuildResult(World world)
    {
        var (root, content, panel) = Frame<PanelMGResult>(world, Result, "游戏结束", 900, 1240);
        UiParts.Label(content.Transform, "caption", "本局得分", 42, CommonSprites.InkSoft, 0, 4.6f);
        UiParts.Label(content.Transform, "point", "0", 120, Score, 0, 3.35f);
        UiParts.Label(content.Transform, "point2", "最高分:-", 42, CommonSprites.InkSoft, 0, 2.0f);
        UiParts.Sliced(content.Transform, "divider", CommonSprites.Divider, 720, 12, 0, 1.2f);
        string[] periods = ["日排名", "周排名", "月排名"];
        var ranks = new GameObject[3];
        var arrows = new GameObject[3];
        for (int k = 0; k < 3; k++)
        {
            // Columns at -2.7, 0 and 2.7. The plates are 2.4 units wide, which leaves 0.3 between
            // them, and the arrow at +0.95 stays within its plate's half width of 1.2.
            float x = (k - 1) * 2.7f;
            UiParts.Sliced(content.Transform, "plate" + (k + 1), MiniGameSprites.ScorePlate, 240, 200, x, -0.1f);
            // Names count from 1 while the arrays count from 0: ranks[0] is "rank1" and becomes
            // panel.rank1. The dash holds the first line until a rank is written.
            ranks[k] = UiParts.Label(content.Transform, "rank" + (k + 1), "-\n" + periods[k], 42, Ink, x, -0.1f).GameObject;
            arrows[k] = UiParts.Sprite(content.Transform, "arrow" + (k + 1), MiniGameSprites.Arrow, x + 0.95f, 0.3f).GameObject;
            arrows[k].SetActive(false);
        }
        UiParts.Button(content.Transform, "buttonToplist", CommonSprites.ButtonGold, "排行榜", 0, -2.1f, 520, 120, _ => panel.onButtonToplist());
        UiParts.Button(content.Transform, "buttonQuit", CommonSprites.ButtonWood, "返回首页", -2.05f, -4.0f, 360, 120, _ => panel.onButtonQuit());
        UiParts.Button(content.Transform, "buttonReplay", CommonSprites.ButtonRed, "再来一局", 2.05f, -4.0f, 360, 120, _ => panel.onButtonReplay());
        // Begins on frame 0 and hidden; the panel gets the object below, so it can switch the star
        // on.
        var star = UiParts.Sprite(content.Transform, "star", MiniGameSprites.StarFrame + "0", 2.5f, 3.5f).GameObject;
        star.AddComponent<SpriteAnimator>();
        star.SetActive(false);
        AddRankNotice(content);
        (panel.rank1, panel.rank2, panel.rank3) = (ranks[0], ranks[1], ranks[2]);
        (panel.arrow1, panel.arrow2, panel.arrow3) = (arrows[0], arrows[1], arrows[2]);
        panel.star = star;
        // Passes the key and not an object, so the toplist isn't built along with this dialog.
        panel.PanelToplistInstantiate = Toplist;
        return root;
    }

    /// <summary>The shared new-rank notice with the three improved ranks under its text.</summary>
    static void AddRankNotice(GameObject content)
    {
        // Has to run first: it creates the "new/content" branch with its icon and info, which the
        // lookups below take for granted.
        DialogTemplates.AddCommonNotice(content.Transform, "恭喜，您的排名提升了！");
        var notice = content.FindChild("new/content")!;
        // Icon and text move to 1.55 and 0.15 to free the line at -0.95 for the three ranks.
        notice.FindChild("icon")!.Transform.LocalPosition = new Vector3(0, 1.55f, 0);
        notice.FindChild("info")!.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        for (int k = 0; k < 3; k++)
        {
            float x = (k - 1) * 2.5f;
            // The dialog body has its own "rank1" to "rank3". These live under "new/content", so a
            // lookup must go through that path to reach them.
            UiParts.Label(notice.Transform, "rank" + (k + 1), "", 38, Ink, x, -0.95f);
            var up = UiParts.Sprite(notice.Transform, "up" + (k + 1), MiniGameSprites.Arrow, x + 1.1f, -0.95f).GameObject;
            up.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            up.SetActive(false);
        }
    }

    static GameObject BuildToplist(World world)
    {
        var root = new GameObject(world, Toplist);
        // In front of the result panel, which may open it.
        root.Transform.LocalPosition = new Vector3(0, 0, -6);
        var bg = UiParts.Sliced(root.Transform, "bg", MiniGameSprites.Backdrop, 1080, 1920);
        // Gives the page a hit area as large as its backdrop: 1080 × 1920 pixels are 10.8 × 19.2
        // units.
        bg.GameObject.AddComponent<BoxCollider>(b => b.Size = new Vector2(10.8f, 19.2f));
        var panel = root.AddComponent<PanelMGToplist>(p =>
        {
            // The same red as Score, written out again; a change of one doesn't carry over to the
            // other.
            p.color = Color.FromBytes(196, 70, 40);
            (p.TabOn, p.TabOff) = (CommonSprites.ButtonRed, CommonSprites.ButtonWood);
        });

        var back = UiParts.Child(root.Transform, "buttonBack");
        // The offset is in pixels from the corner, with y pointing up, so the button sits 110 in
        // from the left and 110 down.
        back.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperLeft; a.PixelOffset = new Vector2(110, -110); });
        UiParts.CloseButton(back.Transform, "button", 0, 0, _ => panel.onButtonBack());

        var up = UiParts.Child(root.Transform, "up");
        // Title and tabs hang from this point, 260 pixels below the top edge; the title at +1.45
        // units ends up 115 pixels below it.
        up.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperCenter; a.PixelOffset = new Vector2(0, -260); });
        UiParts.Label(up.Transform, "title", "排行榜", 64, Ink, 0, 1.45f);
        string[] tabs = ["buttonDay", "buttonWeek", "buttonMonth"];
        // Runs parallel to tabs, index by index. The loop paints the first tab in the TabOn sprite
        // and the others in TabOff, so the page opens with the day tab looking selected.
        string[] captions = ["日榜", "周榜", "月榜"];
        for (int k = 0; k < 3; k++)
            UiParts.Button(up.Transform, tabs[k], k == 0 ? CommonSprites.ButtonRed : CommonSprites.ButtonWood, captions[k], (k - 1) * 3.1f, 0, 260, 110, g => panel.onButtonUp(g));

        var pages = new GameObject[3];
        var heads = new GameObject[3];
        for (int k = 0; k < 3; k++)
        {
            var page = UiParts.Child(root.Transform, "p" + (k + 1));
            // Carries the fixed window while its child moves. With a native height of 1920, the
            // offset puts the window's centre 1140 pixels below the screen's top. Half the view is
            // 680, so its upper edge lies at 460, clear of the tabs, whose lower edge is at 315.
            var scroll = UiParts.Child(page.Transform, "scroll");
            const float view = 13.6f;
            // Held under the top edge with the tabs, so a taller screen's extra height lies below, where the list grows.
            scroll.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperCenter; a.PixelOffset = new Vector2(0, -Camera.NativeHeight / 2 - 180); });
            // The part that scrolls. Rows have to be placed under it; a row hung on scroll itself
            // would stand still.
            var list = UiParts.Child(scroll.Transform, "content");
            // Covers the window and not the rows, so a drag can also start in a gap or below the
            // last row.
            scroll.AddComponent<BoxCollider>(b => b.Size = new Vector2(10, view));
            scroll.AddComponent<ScrollArea>(s => { s.Content = list.Transform; s.ViewSize = new Vector2(10.4f, view); });
            // Built in place with Row, since each head belongs to this one page. It lies inside
            // the list and scrolls away with it.
            var head = Row(list.Transform, MiniGameSprites.RowOwn);
            head.Name = "Head" + (k + 1);
            // y = 6.8 - 0.9 = 5.9. The row is 1.56 high, so its upper edge is at 6.68, just 0.12
            // under the window's.
            head.Transform.LocalPosition = new Vector3(0, view / 2 - 0.9f, 0);
            (pages[k], heads[k]) = (page, head);
        }
        (panel.p1, panel.p2, panel.p3) = (pages[0], pages[1], pages[2]);
        (panel.Head1Instantiate, panel.Head2Instantiate, panel.Head3Instantiate) = (heads[0], heads[1], heads[2]);
        panel.RowInstantiate = ToplistRow;
        return root;
    }

    /// <summary>
    /// Makes a row without a parent, as the template registry expects; Row makes the same thing
    /// directly under a given parent.
    /// </summary>
    static GameObject BuildRow(World world, string sprite)
    {
        var root = new GameObject(world, ToplistRow);
        Fill(root, sprite);
        return root;
    }

    static GameObject Row(Transform parent, string sprite)
    {
        var root = new GameObject(ToplistRow, parent);
        Fill(root, sprite);
        return root;
    }

    /// <summary>
    /// Both kinds of row get their children here under the same names, so code that fills a row by
    /// child name can treat them alike. The plate's 980 pixels put the row's edges at x = ±4.9.
    /// </summary>
    static void Fill(GameObject row, string sprite)
    {
        UiParts.OnTop(row.AddComponent<SlicedSprite>(s => { s.SpriteName = sprite; s.Width = 980; s.Height = 156; }));
        UiParts.Label(row.Transform, "rank", "", 50, Ink, -4.05f, 0);
        // Shares its place with the rank text, so one of the two should show at a time; the
        // picture starts hidden.
        var pic = UiParts.Sprite(row.Transform, "rankPic", "toplist_1", -4.05f, 0).GameObject;
        pic.SetActive(false);
        // Has no sprite yet, so the place stays empty until a picture is set.
        var icon = UiParts.Sprite(row.Transform, "icon", null, -2.7f, 0);
        icon.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        var name = UiParts.Label(row.Transform, "name", "", 44, Ink, -1.7f, 0);
        // The name grows to the right from -1.7 and the number to the left from 4.3, so the two
        // run towards each other when both are long.
        name.Anchor = TextAnchor.MiddleLeft;
        var num = UiParts.Label(row.Transform, "num", "", 46, Score, 4.3f, 0);
        num.Anchor = TextAnchor.MiddleRight;
    }

    static GameObject BuildPoint(World world)
    {
        var root = new GameObject(world, Point);
        // A dark edge all round, drawn under the label; a label in a dark tile colour gets a light
        // ring inside a wider dark edge, so it stands out of the board as the light label does. The
        // rings come first among the children: at one order, the tree lays them under the figure.
        var rim = Ring(root, "rim", 0.09f, MGPoint.Edge);
        // Starts hidden because the label starts in a light colour, for which the narrower outline
        // is enough.
        rim.SetActive(false);
        var outline = Ring(root, "outline", 0.045f, MGPoint.Edge);
        var label = UiParts.Label(root.Transform, "point", "", 64, Color.FromBytes(255, 250, 230), 0, 0);
        var plus = UiParts.Label(root.Transform, "plus", "+", 64, Color.FromBytes(255, 250, 230), 0, 0);
        plus.SortingLayer = "Default";
        root.AddComponent<MGPoint>(p =>
        {
            p.point = label.GameObject;
            p.outline = outline;
            p.rim = rim;
            p.plus = plus;
            // The dark colours deep enough to stand out of the light ring, the light ones bright on
            // the dark edge, as thin strokes want.
            p.colors =
            [
                Color.FromBytes(20, 70, 170), Color.FromBytes(120, 220, 100), Color.FromBytes(240, 140, 40),
                Color.FromBytes(95, 35, 150), Color.FromBytes(240, 200, 40), Color.FromBytes(150, 20, 25),
            ];
        });
        // Puts the label in the edges' layer. The order of the children settles what covers what
        // only among renderers of one layer and order.
        label.SortingLayer = "Default";
        return root;
    }

    /// <summary>Eight copies of the label, <paramref name="radius"/> around it, drawn under it.</summary>
    static GameObject Ring(GameObject root, string name, float radius, Color color)
    {
        var ring = UiParts.Child(root.Transform, name);
        // Eight steps of 45 degrees close the circle. For k = 1 and radius 0.09 the copy is
        // shifted by about 0.064 in both x and y.
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4;
            // Every edge is a label with its own text, empty at first and at the figure's size of
            // 64. Whoever sets the number has to set it on each copy too, or the edge won't match
            // the figure.
            var edge = UiParts.Label(ring.Transform, "edge", "", 64, color, radius * MathF.Cos(a), radius * MathF.Sin(a));
            edge.SortingLayer = "Default";
        }
        return ring;
    }

    /// <summary>A pop-in dialog root with its backdrop and a body: panel, title band, title.</summary>
    static (GameObject root, GameObject content, T panel) Frame<T>(World world, string name, string title, float width, float height) where T : PanelBase, new()
    {
        var root = new GameObject(world, name);
        // Starts fully transparent, and the next line sets it half a unit behind the body.
        var mask = UiParts.Backdrop(root.Transform, Color.Black.WithAlpha(0));
        mask.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        var content = UiParts.Child(root.Transform, "content");
        UiParts.Sliced(content.Transform, "bg", CommonSprites.Panel, width, height);
        // Half the height in units, measured from the body's centre: 900 pixels at 100 per unit
        // give 4.5, which puts the title band at 4.42 and the title at 4.44, across the upper
        // edge.
        var top = height / 2 / Camera.PixelsPerUnit;
        UiParts.Sliced(content.Transform, "titleBand", CommonSprites.TitleBand, 420, 96, 0, top - 0.08f);
        UiParts.Label(content.Transform, "title", title, 52, CommonSprites.TitleInk, 0, top - 0.06f);
        // Content is handed over while the panel is being added, but the callers add their
        // controls after Frame returns. The panel therefore can't look those up at the moment it
        // is created.
        var panel = root.AddComponent<T>(p => { p.Content = content; p.isAnimation = true; });
        return (root, content, panel);
    }
}
