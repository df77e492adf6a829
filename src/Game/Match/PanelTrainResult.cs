using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Match;

/// <summary>The training reward: 200 beans, or 600 after a rewarded video.</summary>
public sealed class PanelTrainResult : PanelBase
{
    public GameObject? loading;
    public bool isOffLine;

    /// <summary>The claim was paid: no second claim is sent.</summary>
    bool isPaid;

    /// <summary>A claim failed: from then on the back key may leave without the reward.</summary>
    bool isClaimFailed;

    const int Reward = 200, VideoReward = 600;

    /// <summary>This reward's claim, sent again with every retry until a reply decides it.</summary>
    readonly Account.ClaimId claim = new();

    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone) return;
        Transform.LocalPosition = new Vector3(0, 1, -4);
        SelectPanels.Spin(loading);
    }

    public void onButtonOff(GameObject item)
    {
        if (loading?.ActiveInHierarchy == true || isOffLine || isPaid) return;
        AudioManagerScript.getInstance().playButton(0);
        if (!item.Name.Contains("video"))
        {
            onOff("0");
            return;
        }
        AdControl.GetController().ShowVideo(GameObject, state =>
        {
            if (GameObject.IsGone(GameObject)) return;
            AdController.HandleVideoReply(state, () => onOff("1"));
        });
    }

    void onOff(string isVideo)
    {
        if (isOffLine || isPaid) return;
        isOffLine = true;
        SelectPanels.User.PostAction(GameObject, ok =>
        {
            isOffLine = false;
            if (GameObject.IsGone(GameObject) || isPaid) return;
            if (!ok)
            {
                isClaimFailed = true;
                AppInstance.GetInstance().app?.OpenToast(PanelDone.NetworkText);
                return;
            }
            isPaid = true;
            AudioManagerScript.getInstance().playDou(0);
            GameObject.Show("pop", true);
            GameObject.SetText("pop/content/num", InvariantNumber.Format(PanelDone.ShownAmount(isVideo == "1" ? VideoReward : Reward, SelectPanels.User.entity.paid)));
            GameObject.SetSprite("pop/content/dou", Art.SelectSprites.BeanBig);
            Content?.SetActive(false);
        }, "train_win", isVideo, "0", true, "", claim: claim);
    }

    public void onButtonClosePop()
    {
        GameObject.Show("pop", false);
        onButtonClose();
    }

    public void onButtonClose() => CloseByButton(null);

    protected override void onKeyCodeBack()
    {
        if (GameObject.IsShown("pop")) onButtonClose();
        // The player must claim first, unless the server cannot be reached.
        else if (isClaimFailed && !isOffLine) onButtonClose();
    }
}
