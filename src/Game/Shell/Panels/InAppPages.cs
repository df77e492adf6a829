using Xiangqi.Engine;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>
/// Opening the user agreement or the privacy page in the in-app web view, the routine that the
/// consent dialog and the home settings share.
/// </summary>
public static class InAppPages
{
    /// <summary>The query flag that tells a page it is shown inside the app.</summary>
    public const string InAppFlag = InAppWebView.Scheme + "=true";

    /// <summary>The page of a pressed item: "user" or "privacy"; any other item gives an empty address.</summary>
    public static string Address(string itemName) => itemName switch
    {
        "user" => HTTP_URL.USER + "?" + InAppFlag,
        "privacy" => HTTP_URL.PRIVACY + "?pkname=" + Uri.EscapeDataString(App.PKNAME) + "&" + InAppFlag,
        _ => "",
    };

    /// <summary>
    /// Replaces <paramref name="previous"/> (a page still open) with a new view of <paramref name="url"/>
    /// built from <paramref name="template"/> under <paramref name="parent"/>. <paramref name="closed"/>
    /// runs when the page asks to close or the done button closes the view.
    /// </summary>
    public static GameObject Open(Transform parent, string template, GameObject? previous, string url, Action closed)
    {
        GameObject.Destroy(previous);
        var go = GameObject.Instantiate(template, parent);
        var view = go.GetComponent<InAppWebView>() ?? throw new InvalidOperationException($"template '{template}' has no web view");
        view.Load(url);
        view.SetToolbar(onTop: true, animate: false);
        view.SetCaptions("", "", "关闭");
        view.Show(fade: false, slide: false, duration: 0.4f);
        view.Message += message =>
        {
            if (message.Path == "action" && message.Args.GetValueOrDefault("button") == "close")
            {
                view.Close();
                closed();
            }
        };
        view.ShouldClose = () => { closed(); return true; };
        return go;
    }
}
