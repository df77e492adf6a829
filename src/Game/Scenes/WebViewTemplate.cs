using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Scenes;

/// <summary>The in-app page viewer: a cream sheet with a toolbar on top, the page's text in a scroll area and its own link button below, laid out for the 9:16 design.</summary>
public static class WebViewTemplate
{
    public const string Name = "WebView";

    public static void Register(World world) => world.Templates.Register(Name, Build);

    static GameObject Build(World world)
    {
        var root = new GameObject(world, Name);
        // In front of the panel it opens from; the view centres the sheet on the screen when shown.
        root.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -2);
        var sheet = UiParts.Child(root.Transform, "sheet");
        sheet.SetActive(false);
        UiParts.Backdrop(sheet.Transform, Color.FromBytes(250, 242, 226), "bg");

        // The toolbar holds to the window's top edge and the page's own button to its bottom edge, as
        // a phone's page view does; the text's view fills what lies between (the view fits it).
        var bar = UiParts.Child(sheet.Transform, "toolbar", 0, 8.85f);
        bar.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperCenter; a.PixelOffset = new System.Numerics.Vector2(0, -75); });
        UiParts.Sliced(bar.Transform, "band", CommonSprites.TitleBand, 4000, 150);
        var view = root.AddComponent<InAppWebView>();
        view.BackCaption = UiParts.Label(bar.Transform, "back", "", 40, CommonSprites.TitleInk, -4.3f, 0);
        view.ForwardCaption = UiParts.Label(bar.Transform, "forward", "", 40, CommonSprites.TitleInk, -3.2f, 0);
        var done = UiParts.Button(bar.Transform, "buttonDone", CommonSprites.ButtonGold, "关闭", 4.1f, 0, 220, 100, _ => view.onButtonDone(), 42);
        view.DoneCaption = done.GetComponentInChildren<TextLabel>(includeInactive: true);

        // Between the toolbar and the page's own button, and nearer than the sheet's backdrop, so a
        // drag on the text reaches the scroll area.
        var scrollGo = UiParts.Child(sheet.Transform, "scroll", 0, 0.1f);
        scrollGo.Transform.LocalPosition = scrollGo.Transform.LocalPosition with { Z = -0.1f };
        scrollGo.AddComponent<BoxCollider>(b => b.Size = new System.Numerics.Vector2(10.2f, 15.6f));
        var content = UiParts.Child(scrollGo.Transform, "content");
        var body = UiParts.Label(content.Transform, "text", "", 36, CommonSprites.Ink, -4.8f, 7.5f, 9.6f);
        body.Anchor = TextAnchor.UpperLeft;
        body.LineSpacing = 1.45f;
        var scroll = scrollGo.AddComponent<ScrollArea>(s => { s.Content = content.Transform; s.ViewSize = new(10.2f, 15.6f); });

        var link = UiParts.Button(sheet.Transform, "pageLink", CommonSprites.ButtonRed, "返回", 0, -8.75f, 360, 110, _ => view.onButtonPageLink(), 44);
        link.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.LowerCenter; a.PixelOffset = new System.Numerics.Vector2(0, 85); });
        link.SetActive(false);

        view.Sheet = sheet;
        view.Body = body;
        view.Scroll = scroll;
        view.PageLink = link;
        return root;
    }
}
