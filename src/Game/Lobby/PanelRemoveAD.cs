using Xiangqi.Engine;

namespace Xiangqi.Game.Lobby;

/// <summary>
/// Switches the bottom ad off: for 24 hours after a video (item "1"), or for good for a player with
/// at least 1,000,000 beans. Answers "cancel" when left, null after a removal.
/// </summary>
public sealed class PanelRemoveAD : RewardPanel
{
    public const int PaidPrice = Xiangqi.Contract.Prices.RemoveAdForGood;

    public bool isLoading;

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) Place();
    }

    public void onButtonSelect(GameObject item)
    {
        if (isLoading) return;
        PlayButton();
        if (item.Name == "1") PlayVideo(() => onRemoveAD("1"));
        else if (Player.dou1 >= PaidPrice) onRemoveAD("2");
        else Toast(PanelSpin.TooFewBeansText);
    }

    void onRemoveAD(string t)
    {
        isLoading = true;
        User.PostAction(GameObject, ok =>
        {
            isLoading = false;
            if (!ok) return;
            Toast(t == "1" ? "24小时内不再显示下方广告" : "不再显示下方广告");
            Close(null);
        }, "remove_native_" + t, "0", "0", true, "");
    }

    protected override void onKeyCodeBack() => onButtonCancel();

    public void onButtonCancel() => CloseByButton("cancel");
}
