using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Xiangqi.Contract;

namespace Xiangqi.Server;

/// <summary>
/// The privacy policy ("/app/privacy.html?pkname=...") and the user agreement ("/app/user.html"). With
/// the query flag "webview=true" a page is shown inside the app and carries a close button, a link to
/// "webview://action?button=close": the message by which the page asks the app to close its view.
/// </summary>
public static partial class Pages
{
    public const string InAppFlag = "webview";
    public const string CloseMessage = "webview://action?button=close";

    const string HtmlType = "text/html; charset=utf-8";

    public static void Map(WebApplication app)
    {
        string privacy = Load("privacy.html"), user = Load("user.html");
        app.MapGet(Routes.PrivacyPage, (HttpContext http) => Page(http, privacy, App(http.Request.Query["pkname"].FirstOrDefault())));
        app.MapGet(Routes.UserPage, (HttpContext http) => Page(http, user, "本应用"));
    }

    // Written straight to the response: a handler returning a result would have the framework build
    // and compile an expression tree for it, which loads megabytes of code for two static pages.
    static Task Page(HttpContext http, string template, string app)
    {
        bool inApp = string.Equals(http.Request.Query[InAppFlag].FirstOrDefault(), "true", StringComparison.OrdinalIgnoreCase);
        string close = inApp ? $"<a class=\"close\" href=\"{CloseMessage}\">关闭</a>" : "";
        byte[] body = Encoding.UTF8.GetBytes(template.Replace("{{app}}", WebUtility.HtmlEncode(app)).Replace("{{close}}", close));
        http.Response.ContentType = HtmlType;
        http.Response.ContentLength = body.Length;
        return http.Response.Body.WriteAsync(body).AsTask();
    }

    // Only a well-formed package identifier is shown; anything else names the app generically.
    static string App(string? packageName) =>
        packageName is not null && PackageName().IsMatch(packageName) ? packageName : "本应用";

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z0-9_]+)+$")]
    private static partial Regex PackageName();

    static string Load(string name)
    {
        using var stream = typeof(Pages).Assembly.GetManifestResourceStream("Xiangqi.Server.Pages." + name)
            ?? throw new InvalidOperationException($"page {name} is not built into the server");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
