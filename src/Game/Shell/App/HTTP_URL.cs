namespace Xiangqi.Game.Shell;

/// <summary>
/// Addresses of the pages the in-app web view shows, all under "/app/" of the page server. The server
/// and each page's file name are settings; the desktop program applies them with <see cref="Configure"/>.
/// </summary>
public static class HTTP_URL
{
    /// <summary>The page server and page file names as the settings give them.</summary>
    public sealed record Pages
    {
        public string Server { get; init; } = "http://127.0.0.1";
        public string Privacy { get; init; } = "privacy.html";
        public string User { get; init; } = "user.html";
        public string BuyReview { get; init; } = "buy_review.html";
        public string Buy { get; init; } = "buy.html";
        public string PrivacyChild { get; init; } = "privacy_child.html";
        public string PrivacyAll { get; init; } = "privacy_all.html";
    }

    /// <summary>Privacy policy: the consent dialog and the home settings.</summary>
    public static string PRIVACY = "";
    /// <summary>User agreement: the consent dialog and the home settings.</summary>
    public static string USER = "";
    /// <summary>Auto-renewal agreement.</summary>
    public static string BUY_REVIEW = "";
    /// <summary>Purchase page.</summary>
    public static string BUY = "";
    /// <summary>Children's privacy policy.</summary>
    public static string PRIVACY_CHILD = "";
    /// <summary>Full privacy list.</summary>
    public static string PRIVACY_ALL = "";

    static HTTP_URL() => Configure(new Pages());

    /// <summary>
    /// Sets the six addresses. The server must be an absolute http(s) address and each page a plain
    /// ".html" file name, so a setting can never point the web view at another path or scheme.
    /// </summary>
    public static void Configure(Pages pages)
    {
        if (!Uri.TryCreate(pages.Server, UriKind.Absolute, out var server)
            || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"the page server must be an http or https address: \"{pages.Server}\"");

        string root = pages.Server.TrimEnd('/') + "/app/";
        string Page(string file)
        {
            bool plain = file.EndsWith(".html", StringComparison.Ordinal) && file.Length > ".html".Length
                && file.IndexOfAny(['/', '\\', '?', '#', '%', ':']) < 0 && !file.StartsWith('.');
            if (!plain) throw new ArgumentException($"a page must be a plain .html file name: \"{file}\"");
            return root + file;
        }

        string privacy = Page(pages.Privacy), user = Page(pages.User), buyReview = Page(pages.BuyReview),
            buy = Page(pages.Buy), privacyChild = Page(pages.PrivacyChild), privacyAll = Page(pages.PrivacyAll);
        (PRIVACY, USER, BUY_REVIEW, BUY, PRIVACY_CHILD, PRIVACY_ALL) = (privacy, user, buyReview, buy, privacyChild, privacyAll);
    }
}
