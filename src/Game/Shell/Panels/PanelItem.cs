using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>
/// The watch-a-video offer for a game item: "sure" once a rewarded video was watched to its end,
/// "cancel" for its close button and the back key. A video that fails or is left early only toasts,
/// and the offer stays open.
/// </summary>
public sealed class PanelItem : PanelBase
{
    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone) return;
        Transform.LocalPosition = new Vector3(0, 1, -4);
        var title = GetArgument()?.GetValueOrDefault("title") as string;
        if (title is null) Log.Warn("PanelItem opened without its \"title\" argument");
        var info = GameObject.FindChild("content/info");
        if (info?.GetComponent<TextLabel>() is { } label) label.Text = title ?? "";
    }

    protected override void onKeyCodeBack() => onButtonClose();

    public void onButtonClose() => CloseByButton("cancel");

    public void onButton()
    {
        AudioManagerScript.getInstance().playButton(0);
        AdControl.GetController().ShowVideo(GameObject, OnVideo);
    }

    // The dialog stays open after a failed or abandoned video, so the player can try again or close it.
    void OnVideo(string state)
    {
        if (GameObject.IsGone(GameObject)) return;
        AdController.HandleVideoReply(state, () => Close("sure"));
    }
}
