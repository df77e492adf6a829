using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Lobby;
using static Xiangqi.Game.Scenes.LobbyParts;

namespace Xiangqi.Game.Scenes;

/// <summary>The toplist scene (the server's day, week and month lists) and the local bean toplist's object tree.</summary>
public static class ToplistScene
{
    /// <summary>The lists' visible length: from below the tabs down to just above the panel's bottom edge.</summary>
    public const float ViewHeight = 13.0f;

    public static void Build(World world) => BuildToplist2(world);

    /// <summary>The server's lists with three tabs; also the overlay the match screen opens.</summary>
    public static GameObject BuildToplist2(World world)
    {
        var root = new GameObject(world, "PanelToplist2");
        var panel = root.AddComponent<PanelToplist2>();
        var r = root.Transform;
        Frame(root, "排行榜", panel.onButtonBack);
        var content = root.FindChild("content")!;
        panel.Content = content;
        var up = UiParts.Child(content.Transform, "up", 0, 5.9f);
        var tabs = new[] { ("buttonDay", "日榜"), ("buttonWeek", "周榜"), ("buttonMonth", "月榜") };
        for (var i = 0; i < 3; i++)
            UiParts.Button(up.Transform, tabs[i].Item1, i == 0 ? CommonSprites.ButtonRed : CommonSprites.ButtonWood, tabs[i].Item2, -3.0f + i * 3.0f, 0, 260, 104, panel.onButtonUp, 46);
        var pages = new GameObject[3];
        var own = new GameObject[3];
        for (var i = 0; i < 3; i++)
        {
            pages[i] = UiParts.Child(content.Transform, "p" + (i + 1), 0, -1.4f);
            own[i] = Page(pages[i], false);
        }
        (panel.p1, panel.p2, panel.p3) = (pages[0], pages[1], pages[2]);
        (panel.Head1Instantiate, panel.Head2Instantiate, panel.Head3Instantiate) = (own[0], own[1], own[2]);
        panel.CopyRow = parent => Row(parent, false, LobbySprites.RowBg);
        panel.bgName = LobbySprites.RowBg;
        (panel.TabOn, panel.TabOff) = (CommonSprites.ButtonRed, CommonSprites.ButtonWood);
        return root;
    }

    /// <summary>The local bean toplist.</summary>
    public static GameObject BuildToplist(World world)
    {
        var root = new GameObject(world, "PanelToplist");
        var panel = root.AddComponent<PanelToplist>();
        Frame(root, "财富榜", panel.onButtonBack);
        var content = root.FindChild("content")!;
        panel.Content = content;
        var page = UiParts.Child(content.Transform, "page", 0, -0.9f);
        panel.HeadInstantiate = Page(page, true);
        // The rows sit under the panel's own "scroll/content", held where the page puts them.
        var scroll = page.FindChild("scroll")!;
        scroll.Transform.SetParent(root.Transform);
        scroll.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperCenter; a.PixelOffset = new Vector2(0, -Camera.NativeHeight / 2 + page.Transform.LocalPosition.Y * 100); });
        panel.CopyRow = parent => Row(parent, true, LobbySprites.RowOwnBg);
        return root;
    }

    static void Frame(GameObject root, string title, Action back)
    {
        var r = root.Transform;
        var bg = UiParts.Sliced(r, "bg", LobbySprites.HomeBg, 1080, 1920);
        bg.SortingOrder = 0;
        var content = UiParts.Child(r, "content");
        // Held under the top edge, so a taller screen's extra height lies below, where the list grows.
        content.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperCenter; a.PixelOffset = new Vector2(0, -Camera.NativeHeight / 2); });
        UiParts.Sliced(content.Transform, "panel", CommonSprites.Panel, 1020, 1560, 0, -0.5f);
        var top = 7.3f;
        UiParts.Sliced(content.Transform, "titleBand", CommonSprites.TitleBand, 460, 96, 0, top - 0.08f);
        UiParts.Label(content.Transform, "title", title, 52, CommonSprites.TitleInk, 0, top - 0.06f);
        var backButton = UiParts.Child(r, "buttonBack");
        backButton.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperLeft; a.PixelOffset = new Vector2(90, -90); });
        UiParts.Button(backButton.Transform, "button", CommonSprites.ButtonWood, "返回", 0.5f, 0, 200, 100, _ => back(), 42);
    }

    /// <summary>A page: a scroll area whose content starts with the player's own row; gives that row.</summary>
    static GameObject Page(GameObject page, bool withTitle)
    {
        var scrollGo = UiParts.Child(page.Transform, "scroll");
        var list = UiParts.Child(scrollGo.Transform, "content");
        scrollGo.AddComponent<BoxCollider>(b => b.Size = new Vector2(10, ViewHeight));
        scrollGo.AddComponent<ScrollArea>(s => { s.Content = list.Transform; s.ViewSize = new Vector2(10, ViewHeight); s.ContentLength = 2.2f; });
        var own = Row(list.Transform, withTitle, LobbySprites.RowOwnBg);
        own.Name = "own";
        own.Transform.LocalPosition = new Vector3(0, ViewHeight / 2 - 1.0f, 0);
        SetText(own, "rank", "未上榜");
        return own;
    }

    static void SetText(GameObject row, string child, string text) => row.FindChild(child)!.GetComponent<TextLabel>()!.Text = text;

    static GameObject Row(Transform parent, bool withTitle, string sprite)
    {
        var row = UiParts.Sliced(parent, "row", sprite, 960, 150).GameObject;
        var t = row.Transform;
        UiParts.Label(t, "rank", "", 44, CommonSprites.Ink, -4.0f, 0);
        var medal = UiParts.Sprite(t, "rankPic", "toplist_1", -4.0f, 0).GameObject;
        medal.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1);
        medal.SetActive(false);
        UiParts.Sprite(t, "icon", "head1", -2.75f, 0).Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        LeftLabel(t, "name", "", 40, CommonSprites.Ink, -1.95f, withTitle ? 0.25f : 0);
        if (withTitle) UiParts.Sprite(t, "title", "rank1", -1.65f, -0.32f).Transform.LocalScale = new Vector3(0.45f, 0.45f, 1);
        UiParts.Sprite(t, "dou", "dou1", 2.3f, 0).Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        LeftLabel(t, "num", "", 40, CommonSprites.Link, 2.75f, 0);
        return row;
    }
}
