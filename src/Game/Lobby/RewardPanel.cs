using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Lobby;

/// <summary>
/// What the lobby's reward overlays share: their place above the home menu, the turning spinner,
/// the video-first step, the reward pop-up, and reading and writing their named children.
/// </summary>
public abstract class RewardPanel : PanelBase
{
    protected static UserInfo User => AppInstance.GetInstance().User();

    /// <summary>The player of the record last received.</summary>
    protected static UserInfo.Entity.User Player => User.entity.user;

    protected static void Toast(string text) => AppInstance.GetInstance().app?.OpenToast(text);

    protected static void PlayButton() => AudioManagerScript.getInstance().playButton(0);

    protected void Place() => Transform.LocalPosition = new Vector3(0, 1, -4);

    /// <summary>Turns <paramref name="go"/> by −360° every <paramref name="seconds"/>, for as long as it lives.</summary>
    protected static void SpinForever(GameObject? go, float seconds) =>
        go?.Transform.RotateZTo(-360, seconds).SetRelative().SetLoops(-1).SetEase(Ease.Linear);

    protected static bool Shown(GameObject? go) => go is not null && go.ActiveSelf;

    /// <summary>A child by path: under the content first, then under the panel's own object.</summary>
    protected GameObject? Find(string path) => Content?.FindChild(path) ?? GameObject.FindChild(path);

    protected static void SetText(GameObject? go, string text)
    {
        if (go?.GetComponent<TextLabel>() is { } label) label.Text = text;
    }

    protected static void SetSprite(GameObject? go, string sprite)
    {
        if (go?.GetComponent<SpriteRendererBase>() is { } renderer) renderer.SpriteName = sprite;
    }

    /// <summary>
    /// Shows a rewarded video; a watched one runs <paramref name="reward"/>, one that fails or is left
    /// early toasts why. A reply after the panel closed is dropped.
    /// </summary>
    protected void PlayVideo(Action reward) =>
        AdControl.GetController().ShowVideo(GameObject, state =>
        {
            if (!GameObject.IsGone(GameObject)) AdController.HandleVideoReply(state, reward);
        });

    /// <summary>The bean sound and the pop-up with the amount and the big sprite of the reward.</summary>
    protected void ShowPop(string amount, string sprite)
    {
        AudioManagerScript.getInstance().playDou(0);
        var pop = GameObject.FindChild("pop");
        pop?.SetActive(true);
        SetText(pop?.FindChild("content/num"), amount);
        SetSprite(pop?.FindChild("content/dou"), sprite);
    }

    protected static string Text(int n) => InvariantNumber.Format(n);
}
