using System.Net;
using System.Text.RegularExpressions;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>A message a page sends to the app through a "webview://path?key=value" link.</summary>
public sealed record WebViewMessage(string Path, IReadOnlyDictionary<string, string> Args);

/// <summary>
/// The in-app page viewer of the desktop build: it loads an http(s) page, shows its text in a
/// scrollable sheet under a toolbar with a done button, and turns the page's "webview://" links
/// into messages for the app. Built by the "WebView" template; <see cref="Sheet"/> stays hidden
/// until <see cref="Show"/>. While shown it holds the back key, as a phone's page view over the
/// game does: the key is its done button, and the panel that opened it does not hear it.
/// </summary>
public sealed partial class InAppWebView : Behaviour
{
    public const string Scheme = "webview";
    static readonly TimeSpan LoadTimeOut = TimeSpan.FromSeconds(10);

    Task<string>? loading;
    string? linkUrl;
    /// <summary>Who had the back key before the view took it.</summary>
    GameObject? keyBefore;

    /// <summary>The hidden root of what is drawn.</summary>
    public GameObject? Sheet;
    public TextLabel? Body;
    public ScrollArea? Scroll;
    public TextLabel? DoneCaption;
    public TextLabel? BackCaption;
    public TextLabel? ForwardCaption;
    /// <summary>The button that stands for the page's own link to the app, shown when the page has one.</summary>
    public GameObject? PageLink;

    public string Url { get; private set; } = "";
    public bool ToolbarOnTop { get; private set; }
    public bool IsShown => Sheet is { ActiveSelf: true };

    public event Action<WebViewMessage>? Message;

    /// <summary>Asked when the done button is pressed; the view closes when it answers true.</summary>
    public Func<bool>? ShouldClose;

    /// <summary>Starts loading <paramref name="url"/>; anything but an absolute http(s) address shows an error text.</summary>
    public void Load(string url)
    {
        Url = url;
        linkUrl = null;
        if (PageLink != null) PageLink.SetActive(false);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            loading = null;
            SetBody("页面地址无效");
            return;
        }
        SetBody("加载中…");
        loading = Fetch(uri);
    }

    static async Task<string> Fetch(Uri uri)
    {
        using var timeOut = new CancellationTokenSource(LoadTimeOut);
        return await Tarp.SharedHttp.Client.GetStringAsync(uri, timeOut.Token).ConfigureAwait(false);
    }

    /// <summary>Puts the toolbar at the top (the page inset below it) or the bottom.</summary>
    public void SetToolbar(bool onTop, bool animate) => ToolbarOnTop = onTop;

    public void SetCaptions(string back, string forward, string done)
    {
        if (BackCaption != null) BackCaption.Text = back;
        if (ForwardCaption != null) ForwardCaption.Text = forward;
        if (DoneCaption != null) DoneCaption.Text = done;
    }

    /// <summary>
    /// Shows the sheet over the whole screen, wherever the panel that opened it sits; the desktop
    /// view neither fades nor slides, so the duration is not used.
    /// </summary>
    public void Show(bool fade, bool slide, float duration)
    {
        if (Sheet is null) return;
        var at = Sheet.Transform.Position;
        Sheet.Transform.Position = new System.Numerics.Vector3(World.Camera.Position, at.Z);
        FitToScreen();
        Sheet.SetActive(true);
        TakeBackKey();
    }

    /// <summary>The screen height the text's view was last fitted to.</summary>
    float fittedHeight;
    /// <summary>What the template leaves of the design's height to the toolbar and the page's button, and the text's margin under the view's top.</summary>
    float reserved = -1, margin;

    /// <summary>
    /// The text's view reaches from under the toolbar, at the screen's top edge, down to above the
    /// page's button, at its bottom edge, however tall the screen is.
    /// </summary>
    void FitToScreen()
    {
        if (Scroll is null || Body is null) return;
        var height = World.Camera.AreaRect.Height;
        if (height == fittedHeight) return;
        if (reserved < 0) (reserved, margin) = (Camera.NativeViewHeight - Scroll.ViewSize.Y, Scroll.ViewSize.Y / 2 - Body.Transform.LocalPosition.Y);
        fittedHeight = height;
        var view = Math.Max(2 * margin, height - reserved);
        Scroll.ViewSize = Scroll.ViewSize with { Y = view };
        if (Scroll.GetComponent<BoxCollider>() is { } box) box.Size = box.Size with { Y = view };
        Body.Transform.LocalPosition = Body.Transform.LocalPosition with { Y = view / 2 - margin };
    }

    /// <summary>Closes the view: its object goes, and the back key goes back to who had it.</summary>
    public void Close()
    {
        GiveBackKey();
        GameObject.Destroy(GameObject);
    }

    /// <summary>The back key, which the view holds while shown: as its done button.</summary>
    public void onKeyCode(Key kc)
    {
        if (kc == Key.Escape && IsShown) onButtonDone();
    }

    void TakeBackKey()
    {
        var monitor = keyMonitor.getInstance();
        var current = monitor.CurrentReceiver;
        if (current == GameObject) return;
        // A page that replaces another gives the key back, at the end, to whoever the other took it from.
        keyBefore = !GameObject.IsGone(current) && current!.GetComponent<InAppWebView>() is { } open ? open.keyBefore : current;
        monitor.CurrentReceiver = GameObject;
    }

    void GiveBackKey()
    {
        var monitor = keyMonitor.getInstance();
        if (monitor.CurrentReceiver == GameObject) monitor.CurrentReceiver = GameObject.IsGone(keyBefore) ? null : keyBefore;
    }

    protected override void OnDestroy() => GiveBackKey();

    /// <summary>The done button of the toolbar.</summary>
    public void onButtonDone()
    {
        if (ShouldClose?.Invoke() ?? true) Close();
    }

    /// <summary>The page's own link to the app.</summary>
    public void onButtonPageLink()
    {
        if (linkUrl != null && ParseMessage(linkUrl) is { } message) Message?.Invoke(message);
    }

    protected override void Update()
    {
        if (IsShown) FitToScreen();
        if (loading is not { IsCompleted: true } done) return;
        loading = null;
        if (!done.IsCompletedSuccessfully)
        {
            Log.Warn($"web view: '{Url}' did not load: {done.Exception?.GetBaseException().Message ?? "cancelled"}");
            SetBody("页面加载失败，请检查网络后重试");
            return;
        }
        var html = done.Result;
        SetBody(PageText(html));
        if (AppLink().Match(html) is { Success: true } link)
        {
            linkUrl = WebUtility.HtmlDecode(link.Groups["url"].Value);
            if (PageLink != null)
            {
                PageLink.SetActive(true);
                if (PageLink.GetComponentInChildren<TextLabel>(includeInactive: true) is { } caption)
                    caption.Text = WebUtility.HtmlDecode(Tags().Replace(link.Groups["text"].Value, "")).Trim() is { Length: > 0 } t ? t : "返回";
            }
        }
    }

    void SetBody(string text)
    {
        if (Body is null) return;
        Body.Text = text;
        if (Scroll is null) return;
        // The text's margin below the view's top is kept below its last line as well.
        Scroll.ContentLength = Body.LocalHeight + 2 * Math.Max(0, Scroll.ViewSize.Y / 2 - Body.Transform.LocalPosition.Y);
        Scroll.Offset = 0;
    }

    /// <summary>A "webview://path?k=v" link as a message; other links give null.</summary>
    public static WebViewMessage? ParseMessage(string link)
    {
        if (!link.StartsWith(Scheme + "://", StringComparison.OrdinalIgnoreCase)) return null;
        var rest = link[(Scheme.Length + 3)..];
        var q = rest.IndexOf('?');
        var path = (q < 0 ? rest : rest[..q]).Trim('/');
        var args = new Dictionary<string, string>(StringComparer.Ordinal);
        if (q >= 0)
            foreach (var pair in rest[(q + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries))
            {
                var eq = pair.IndexOf('=');
                var key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
                args[key] = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..]);
            }
        return new WebViewMessage(path, args);
    }

    /// <summary>The readable text of a page: scripts and styles dropped, block ends as line breaks, entities decoded.</summary>
    public static string PageText(string html)
    {
        var s = Hidden().Replace(html, "");
        s = AppLink().Replace(s, "");
        s = Breaks().Replace(s, "\n");
        s = WebUtility.HtmlDecode(Tags().Replace(s, ""));
        var lines = s.Split('\n').Select(l => Spaces().Replace(l, " ").Trim()).Where(l => l.Length > 0);
        return string.Join("\n", lines);
    }

    [GeneratedRegex(@"<(script|style|head)\b.*?</\1\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex Hidden();

    [GeneratedRegex(@"<a\b[^>]*href\s*=\s*[""'](?<url>webview://[^""']*)[""'][^>]*>(?<text>.*?)</a\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex AppLink();

    [GeneratedRegex(@"<br\s*/?>|</(p|div|h[1-6]|li|tr|section|article)\s*>", RegexOptions.IgnoreCase)]
    private static partial Regex Breaks();

    [GeneratedRegex(@"<[^>]*>", RegexOptions.Singleline)]
    private static partial Regex Tags();

    [GeneratedRegex(@"[ \t\r\u00a0]+")]
    private static partial Regex Spaces();
}
