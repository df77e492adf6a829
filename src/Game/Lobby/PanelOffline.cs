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

    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone) return;
        Place();
        SpinForever(loading, 2);
        onShowOffInfo();
    }

    void onShowOffInfo() => User.GetOffLineTime(GameObject, ok =>
    {
        if (ok) SetText(Find("info"), "当前可领取" + Text(App.offlineSum) + "金豆");
    }, false);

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
        var sum = App.offlineSum;
        var amount = isVideo == "1" ? sum * 3 : sum;
        User.GetOffLineInfo(GameObject, ok =>
        {
            isOffLine = false;
            if (!ok) return;
            ui = User.entity;
            ShowPop(Text(amount), "dou1_big");
            Content?.SetActive(false);
        }, Text(sum), isVideo, true);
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
