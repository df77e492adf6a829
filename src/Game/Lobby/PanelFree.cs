using Xiangqi.Engine;
using Xiangqi.Game.Account;

namespace Xiangqi.Game.Lobby;

/// <summary>2000 free beans after a rewarded video. Answers DESTROY with null.</summary>
public sealed class PanelFree : RewardPanel
{
    public GameObject? buttonFree_video, loading;
    public UserInfo.Entity? ui;
    public bool isFree;

    /// <summary>This video's beans, as a claim kept through failed sends.</summary>
    readonly ClaimId claim = new();

    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone) return;
        Place();
        SpinForever(loading, 2);
    }

    public void onButtonFree(GameObject item)
    {
        if (Shown(loading) || isFree) return;
        PlayButton();
        PlayVideo(() => onFree("0"));
    }

    // The server is told "0" although a video was watched: the reward is the same either way.
    void onFree(string video)
    {
        isFree = true;
        User.PostAction(GameObject, ok =>
        {
            isFree = false;
            if (!ok) return;
            ui = User.entity;
            ShowPop(Text(ui.paid ?? 0), "dou1_big");
            Content?.SetActive(false);
        }, "video_free", video, "0", true, "", claim: claim);
    }

    public void onButtonClosePop()
    {
        GameObject.FindChild("pop")?.SetActive(false);
        onButtonClose();
    }

    protected override void onKeyCodeBack() => onButtonClose();

    public void onButtonClose() => CloseByButton(null);
}
