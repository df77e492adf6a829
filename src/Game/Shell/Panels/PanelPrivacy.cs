using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>
/// The privacy consent at start-up: "quit" for a button whose object name contains "Quit", "sure"
/// for the others; its two links open the user agreement and the privacy page in the app. The back
/// key is ignored: consent is given or refused by the buttons only.
/// </summary>
public sealed class PanelPrivacy : PanelBase
{
    /// <summary>The web view now open, if any.</summary>
    public GameObject? webViewGO;

    /// <summary>Template of the in-app web view.</summary>
    public string webViewInstantiate = "WebView";

    /// <summary>True while a page is open.</summary>
    public bool isWebview;

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) Transform.LocalPosition = new Vector3(0, 1, -4);
    }

    public void onButton(GameObject item) => CloseByButton(item.Name.Contains("Quit", StringComparison.Ordinal) ? "quit" : "sure");

    public void onButtonUrl(GameObject item)
    {
        var url = InAppPages.Address(item.Name);
        isWebview = true;
        AudioManagerScript.getInstance().playButton(0);
        webViewGO = InAppPages.Open(Transform, webViewInstantiate, webViewGO, url, () => isWebview = false);
    }
}
