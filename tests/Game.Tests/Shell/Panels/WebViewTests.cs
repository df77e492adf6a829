using System.Net;
using System.Net.Sockets;
using System.Text;
using Xiangqi.Engine;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Tests.Shell.Panels;

[Collection(PanelCollection.Name)]
public sealed class WebViewTests : IDisposable
{
    // The page addresses are process-wide; every test leaves the defaults behind.
    public void Dispose() => HTTP_URL.Configure(new HTTP_URL.Pages());

    const string Page = """
        <html><head><title>t</title><style>p{color:red}</style></head>
        <body><h1>隐私政策</h1><p>我们重视&amp;保护您的隐私。</p><script>var x = 1;</script>
        <a class="close" href="webview://action?button=close">关闭</a></body></html>
        """;

    [Fact]
    public void A_page_reads_as_its_text_and_its_app_link_as_a_message()
    {
        Assert.Equal("隐私政策\n我们重视&保护您的隐私。", InAppWebView.PageText(Page));
        var m = InAppWebView.ParseMessage("webview://action?button=close&x=%E5%85%B3");
        Assert.NotNull(m);
        Assert.Equal("action", m.Path);
        Assert.Equal(new Dictionary<string, string> { ["button"] = "close", ["x"] = "关" }, m.Args);
        Assert.Null(InAppWebView.ParseMessage("http://example.org/action?button=close"));
    }

    [Theory]
    [InlineData("user", "http://127.0.0.1/app/user.html?webview=true")]
    [InlineData("privacy", "http://127.0.0.1/app/privacy.html?pkname=com.tavin.dumeo&webview=true")]
    [InlineData("other", "")]
    public void The_pressed_item_chooses_the_page(string item, string url)
    {
        HTTP_URL.Configure(new HTTP_URL.Pages());
        App.PKNAME = "com.tavin.dumeo";
        Assert.Equal(url, InAppPages.Address(item));
    }

    [Fact]
    public void The_consent_opens_a_page_that_replaces_the_last_and_closes_on_the_page_request_or_the_done_button()
    {
        using var server = new OnePageServer(Page);
        HTTP_URL.Configure(new HTTP_URL.Pages { Server = server.Url });
        var w = new PanelWorld();
        DialogTemplates.Register(w.World);
        var panel = GameObject.Instantiate(DialogTemplates.Privacy).GetComponent<PanelPrivacy>()!;
        w.World.RunFrames(20);

        Assert.True(w.World.Input.TapPath("PanelPrivacy/content/user"));
        w.World.RunFrames(3);
        var first = panel.webViewGO!;
        Assert.True(panel.isWebview);
        Assert.Same(panel.Transform, first.Transform.Parent);
        panel.onButtonUrl(new GameObject(w.World, "privacy"));
        w.World.Frame();
        Assert.True(first.IsDestroyed);
        var view = panel.webViewGO!.GetComponent<InAppWebView>()!;
        Assert.True(view.IsShown);
        Assert.Equal("关闭", view.DoneCaption!.Text);
        Assert.Equal("", view.BackCaption!.Text);

        Assert.True(RunUntilReal(w.World, () => view.Body!.Text.StartsWith("隐私政策")));
        // The replaced page's request may still reach the server after this one: look at all of them.
        Assert.Contains(server.Paths, p => p.Contains("/app/privacy.html?pkname=") && p.Contains("webview=true"));
        Assert.True(view.PageLink!.ActiveSelf);
        Assert.True(w.World.Input.TapPath("PanelPrivacy/WebView/sheet/pageLink"));
        w.World.RunFrames(3);
        Assert.False(panel.isWebview);
        Assert.True(view.GameObject.IsDestroyed);

        panel.onButtonUrl(new GameObject(w.World, "user"));
        w.World.Frame();
        Assert.True(w.World.Input.TapPath("PanelPrivacy/WebView/sheet/toolbar/buttonDone"));
        w.World.RunFrames(3);
        Assert.False(panel.isWebview);
        Assert.True(panel.webViewGO!.IsDestroyed);
        Assert.False(panel.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The back key closes an open page as its done button does, a replacing page included; the
    /// consent behind it hears none of it, and stays deaf to the key once the page is gone.
    /// </summary>
    [Fact]
    public void The_back_key_closes_the_page_and_the_consent_behind_it_stays_open()
    {
        var w = new PanelWorld();
        w.Boot.AddComponent<ItselfKeyMonitor>();
        DialogTemplates.Register(w.World);
        var panel = GameObject.Instantiate(DialogTemplates.Privacy).GetComponent<PanelPrivacy>()!;
        var answers = new List<object?>();
        panel.SetAgent((_, payload) => answers.Add(payload));
        w.World.RunFrames(20);
        void Back()
        {
            w.World.Input.InjectKey(Key.Escape);
            w.World.RunFrames(2);
        }

        panel.onButtonUrl(new GameObject(w.World, "user"));
        panel.onButtonUrl(new GameObject(w.World, "privacy"));
        w.World.Frame();
        var view = panel.webViewGO!;
        Back();
        Assert.True(view.IsDestroyed);
        Assert.False(panel.isWebview);
        Assert.Same(panel.GameObject, w.Receiver);
        Back();
        Assert.False(panel.GameObject.IsDestroyed);
        Assert.Empty(answers);
    }

    /// <summary>On the design's shape and on taller phones the page fills the window from its top edge to its bottom edge.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(443, 960)]
    [InlineData(360, 800)]
    public void A_long_page_sits_on_the_screen_whatever_opened_it_and_scrolls_to_its_end_by_a_drag(int width, int height)
    {
        var lines = string.Concat(Enumerable.Range(1, 80).Select(i => $"<p>第{i}条</p>"));
        using var server = new OnePageServer($"<html><body>{lines}<a href=\"webview://action?button=close\">返回</a></body></html>");
        var w = new PanelWorld(width, height);
        BootScene.FitPortrait(w.World);
        DialogTemplates.Register(w.World);
        var opener = new GameObject(w.World, "opener");
        opener.Transform.LocalPosition = new System.Numerics.Vector3(0.5f, -3, 0);
        var view = InAppPages.Open(opener.Transform, WebViewTemplate.Name, null, server.Url, () => { }).GetComponent<InAppWebView>()!;
        Assert.True(RunUntilReal(w.World, () => view.Body!.Text.Contains("第80条")));

        var sheet = view.Sheet!.Transform.Position;
        Assert.Equal(w.World.Camera.Position, new System.Numerics.Vector2(sheet.X, sheet.Y));
        var scroll = view.Scroll!;
        // The toolbar starts at the window's top edge, the text's view right under it.
        var window = w.World.Camera.ViewRect;
        var band = view.Sheet.FindChild("toolbar/band")!.GetComponent<SlicedSprite>()!;
        var bandTop = band.Transform.Position.Y + band.Height / 2 / Camera.PixelsPerUnit;
        var bandBottom = bandTop - band.Height / Camera.PixelsPerUnit;
        Assert.Equal(window.YMax, bandTop, 2);
        var viewTop = scroll.Transform.Position.Y + scroll.ViewSize.Y / 2;
        Assert.InRange(viewTop, bandBottom - 0.5f, bandBottom);
        w.World.Input.Drag(new(0, -4), new(0, 4));
        w.World.RunFrames(11);
        Assert.True(scroll.Offset > 7, $"the drag moved the page by {scroll.Offset}");
        for (var i = 0; i < 30; i++) w.World.Input.Drag(new(0, -6), new(0, 6));
        w.World.RunFrames(30 * 10 + 120);
        // At the end, the last line sits inside the view, above the page's own button.
        var body = view.Body!;
        var lastLine = body.Transform.Position.Y - body.WorldHeight;
        var viewBottom = scroll.Transform.Position.Y - scroll.ViewSize.Y / 2;
        Assert.InRange(lastLine, viewBottom, viewBottom + 1);
        var link = view.PageLink!.Transform.Position.Y + 0.55f;
        Assert.True(viewBottom >= link, $"the view reaches down to {viewBottom}, the button up to {link}");
        // The page's own button sits at the window's bottom edge.
        Assert.InRange(link - 1.1f - window.Y, 0, 0.5f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://127.0.0.1:1/app/none.html")]
    public void An_address_that_cannot_be_shown_leaves_a_readable_error(string url)
    {
        var w = new PanelWorld();
        DialogTemplates.Register(w.World);
        var view = GameObject.Instantiate(WebViewTemplate.Name).GetComponent<InAppWebView>()!;
        view.Load(url);
        Assert.True(RunUntilReal(w.World, () => view.Body!.Text.Contains("页面")));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, for up to ten seconds of wall time (a page loads off the main thread).</summary>
    static bool RunUntilReal(World world, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            world.Frame();
            Thread.Sleep(5);
        }
        return condition();
    }

    /// <summary>A loopback server that answers every request with one page and remembers the last path asked for.</summary>
    sealed class OnePageServer : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly byte[] reply;

        public OnePageServer(string html)
        {
            var body = Encoding.UTF8.GetBytes(html);
            reply = [.. Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/html; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), .. body];
            listener.Start();
            _ = Serve();
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        readonly System.Collections.Concurrent.ConcurrentQueue<string> paths = new();

        /// <summary>Every path asked for, in the order the requests arrived.</summary>
        public IReadOnlyCollection<string> Paths => paths;

        async Task Serve()
        {
            try
            {
                while (true)
                {
                    using var client = await listener.AcceptTcpClientAsync();
                    var stream = client.GetStream();
                    var buffer = new byte[8192];
                    var n = await stream.ReadAsync(buffer);
                    paths.Enqueue(Encoding.ASCII.GetString(buffer, 0, n).Split(' ')[1]);
                    await stream.WriteAsync(reply);
                }
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException or InvalidOperationException) { }
        }

        public void Dispose() => listener.Stop();
    }
}
