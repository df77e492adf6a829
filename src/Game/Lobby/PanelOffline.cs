using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Lobby;

/// <summary>The beans earned while away (at most 500), three times as many after a video. Answers DESTROY with null.</summary>
public sealed class PanelOffline : RewardPanel
{
    public const string NothingText = "没有可以领取的金豆";

    public GameObject? buttonOff_video, loading;
    public UserInfo.Entity? ui;
    public bool isOffLine;
    public bool isBox = true;

    /// <summary>The claim of the beans earned away, kept through failed sends.</summary>
    readonly ClaimId claim = new();

    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone) return;
        Place();
        SpinForever(loading, 2);
        onShowOffInfo();
    }

    void onShowOffInfo() => User.GetOffLineTime(GameObject, ok =>
    {
        if (ok) ShowClaimable();
    }, false);

    void ShowClaimable() => SetText(Find("info"), "当前可领取" + Text(App.offlineSum) + "金豆");

    public void onButtonOff(GameObject item)
    {
        if (Shown(loading) || isOffLine) return;
        PlayButton();
        if (App.offlineSum <= 0)
        {
            Toast(NothingText);
            return;
        }
        if (item.Name.Contains("video", StringComparison.Ordinal)) PlayVideo(() => onOff("1"));
        else onOff("0");
    }

    void onOff(string isVideo)
    {
        isOffLine = true;
        User.GetOffLineInfo(GameObject, ok =>
        {
            isOffLine = false;
            if (!ok) return;
            ui = User.entity;
            // The server pays no more than the time away earned: what it paid is shown, not what was asked.
            if ((ui.paid ?? 0) <= 0)
            {
                // The claim is spent all the same: the label says what is left to claim now.
                ShowClaimable();
                Toast(NothingText);
                return;
            }
            ShowPop(Text(ui.paid ?? 0), "dou1_big");
            Content?.SetActive(false);
        }, Text(App.offlineSum), isVideo, true, claim);
    }

    public void onButtonBox()
    {
        PlayButton();
        isBox = !isBox;
        SetSprite(Find("buttonBox"), "cb" + (isBox ? "on" : "off"));
        if (buttonOff_video is not null) buttonOff_video.Name = isBox ? "buttonOff_video" : "buttonOff";
    }

    public void onButtonClosePop()
    {
        GameObject.FindChild("pop")?.SetActive(false);
        onButtonClose();
    }

    protected override void onKeyCodeBack() => onButtonClose();

    public void onButtonClose() => CloseByButton(null);
}
