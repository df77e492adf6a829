using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Match;

/// <summary>
/// The competition result: settles the pending stake, reports the result, shows the win or the loss
/// with the grade ladder and offers a video that triples a win or refunds a loss; a countdown starts
/// the video when the player does nothing.
/// </summary>
public sealed class PanelDone : PanelBase
{
    public const string NetworkText = "网络异常，请稍后再试";

    public bool isPressVideo;
    public bool isPop2;
    public bool isLoading;

    /// <summary>The closing report was accepted: nothing more is reported or paid.</summary>
    bool isSettled;

    /// <summary>A closing report failed: from then on the back key may leave the panel.</summary>
    bool isReportFailed;

    /// <summary>The id every report of this match carries, so the server settles it once whatever is sent again.</summary>
    string matchId = "";

    int n;

    const float BarStart = 30, BarSpan = 370, BarHeight = 22;

    bool IsWin => GetArgument()?.GetValueOrDefault("isWin") is true;
    int Stake => GetArgument()?.GetValueOrDefault("num") is int v ? v : 0;
    string Json => GetArgument()?.GetValueOrDefault("Json") as string ?? "";
    static string Level => InvariantNumber.Format(Exchange.Level);

    GameObject Body => Content ?? GameObject;

    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone) return;
        SelectPanels.User.SaveDou(0, "dou1", true);
        matchId = Account.PendingStakes.NewId();
        Transform.LocalPosition = new Vector3(0, 1, -4);
        onSend();
        onShowDone();
    }

    void onSend()
    {
        var user = SelectPanels.User;
        if (IsWin) user.PostAction(GameObject, ok => { if (ok) UpdateLadder(); }, "match_win", "0", Level, true, "", matchId);
        else user.PostAction(GameObject, null, "match_lose", "0", Level, true, "", matchId);
    }

    void onShowDone()
    {
        var sound = AudioManagerScript.getInstance();
        var stake = InvariantNumber.Format(Stake);
        if (IsWin)
        {
            sound.playWin(0);
            Body.Show("win", true);
            Body.SetText("win/num", "+" + stake);
            Body.SetText("win/num2", "+10");
        }
        else
        {
            sound.playLose(0);
            Body.Show("defeat", true);
            Body.SetText("defeat/num", InvariantNumber.Format(-Stake));
            Body.SetText("defeat/num2", "+0");
        }
        var bar = ShowLadder();
        if (bar is not null) (bar.Width, bar.Height) = (BarWidth(SelectPanels.User.entity.user.win), BarHeight);

        Body.Show("timeleft", true);
        n = App.FROM == "app_gorvik" ? 5 : 8;
        ShowDigit();
        // The first step comes a second after a 0.2 s delay, so the video starts 8.2 s (5.2 s) in.
        InvokeRepeating(nameof(CountDown), 1.2f, 1);
    }

    /// <summary>The ladder's texts and badges from the current record; the bar, for the caller to size.</summary>
    SlicedSprite? ShowLadder()
    {
        var user = SelectPanels.User.entity.user;
        var grade = Exchange.GetPlayerDuanWei(user.win, user.lose);
        Body.SetSprite("tiao/dw1", "dw" + grade[6]);
        Body.SetSprite("tiao/dw2", "dw" + grade[7]);
        Body.SetText("tiao/dw1/rank", grade[0]);
        Body.SetText("tiao/dw1/num", grade[1]);
        Body.SetText("tiao/dw2/rank", grade[2]);
        Body.SetText("tiao/dw2/num", grade[3]);
        if (grade[0] == "特级大师")
        {
            Body.Show("tiao", false);
            Body.SetSprite("win/rank", "dw" + grade[6]);
            SetText("win/num2", grade[0], 85);
            SetText("win/rank/num (1)", grade[1], 60);
        }
        return Body.FindChild("tiao/loading")?.GetComponent<SlicedSprite>();
    }

    void SetText(string path, string text, float size)
    {
        if (Body.FindChild(path)?.GetComponent<TextLabel>() is not { } label) return;
        label.Text = text;
        label.FontSize = size;
    }

    /// <summary>The bar's width for a win count within its grade: 30 at the grade's start, 400 at its end.</summary>
    public static float BarWidth(int win)
    {
        var grade = Exchange.GetPlayerDuanWei(win, 0);
        float from = InvariantNumber.TryParse(grade[4], out int a) ? a : 0, to = InvariantNumber.TryParse(grade[5], out int b) ? b : from + 1;
        return (win - from) / (to - from) * BarSpan + BarStart;
    }

    void UpdateLadder()
    {
        if (GameObject.IsGone(GameObject)) return;
        var bar = ShowLadder();
        if (bar is null) return;
        float w0 = bar.Width, w1 = BarWidth(SelectPanels.User.entity.user.win), t = 0;
        StartCoroutine(Grow());
        System.Collections.IEnumerator Grow()
        {
            while (t < 1)
            {
                t = Math.Min(1, t + World.Clock.DeltaTime);
                (bar.Width, bar.Height) = (w1 >= w0 ? w0 + t * (w1 - w0) : t * w1, BarHeight);
                yield return null;
            }
        }
    }

    void CountDown()
    {
        if (n == 1)
        {
            StopCountDown();
            onButtonDone(Body.FindChild("win/buttonClose_video") ?? GameObject);
            return;
        }
        n--;
        ShowDigit();
    }

    void ShowDigit()
    {
        var digit = InvariantNumber.Format(n);
        if (App.FROM == "app_gorvik" && Body.FindChild("timeleft")?.GetComponent<SpriteAnimator>() is { } anim) anim.Play(digit);
        else Body.SetSprite("timeleft", "_" + digit);
    }

    void StopCountDown()
    {
        CancelInvoke(nameof(CountDown));
        Body.Show("timeleft", false);
    }

    public void onButtonDone(GameObject item)
    {
        if (isLoading) return;
        AudioManagerScript.getInstance().playButton(0);
        StopCountDown();
        var ads = AdControl.GetController();
        if (item.Name.Contains("video"))
        {
            isPressVideo = true;
            ads.ShowVideo(GameObject, state =>
            {
                if (GameObject.IsGone(GameObject)) return;
                AdController.HandleVideoReply(state, () => onClose("1"));
            });
        }
        else if (ads.GetVideoAuto()) onButtonDone(Body.FindChild("win/buttonClose_video") ?? GameObject);
        else if (ads.IsVideoReady() && !isPop2)
        {
            isPop2 = true;
            GameObject.Show("pop2", true);
            GameObject.SetText("pop2/content/num", $"放弃领取{InvariantNumber.Format(3 * Stake)}金豆？");
        }
        else onClose("0");
    }

    public void onButtonClose2()
    {
        var ads = AdControl.GetController();
        if (ads.GetVideoAuto()) onButtonDone(Body.FindChild("defeat/buttonClose_video") ?? GameObject);
        else if (!ads.IsVideoReady() || isPop2) onButtonClose();
        else
        {
            StopCountDown();
            AudioManagerScript.getInstance().playButton(0);
            isPop2 = true;
            GameObject.Show("pop2", true);
            GameObject.SetText("pop2/content/num", $"放弃免赔{InvariantNumber.Format(Stake)}金豆？");
        }
    }

    public void onButtonPop2(GameObject item)
    {
        GameObject.Show("pop2", false);
        if (item.Name.Contains("video"))
            onButtonDone(Body.FindChild(IsWin ? "win/buttonClose_video" : "defeat/buttonClose_video") ?? item);
        else if (item.Name.Contains("close"))
        {
            if (IsWin) onButtonDone(Body.FindChild("win/buttonClose") ?? item);
            else onButtonClose();
        }
    }

    void onClose(string isVideo)
    {
        // Once accepted, the result is settled: a late video or press reports nothing more.
        if (isSettled || isLoading) return;
        isLoading = true;
        SelectPanels.User.PostAction(GameObject, ok =>
        {
            isLoading = false;
            if (GameObject.IsGone(GameObject) || isSettled) return;
            if (!ok)
            {
                isReportFailed = true;
                AppInstance.GetInstance().app?.OpenToast(NetworkText);
                return;
            }
            isSettled = true;
            GameObject.Show("pop", true);
            var amount = ShownAmount(IsWin && isVideo == "1" ? 3 * Stake : Stake, SelectPanels.User.entity.paid);
            if (!IsWin && amount == 0)
            {
                // The loss found an empty balance: nothing was taken, so nothing comes back.
                AudioManagerScript.getInstance().playButton(0);
                GameObject.SetText("pop/content/title", NothingRefundedTitle);
                GameObject.Show("pop/content/dou", false);
                GameObject.SetText("pop/content/buttonClose/label", NothingRefundedButton);
                GameObject.SetText("pop/content/num", NothingRefundedText);
                if (GameObject.FindChild("pop/content/num") is { } line && line.GetComponent<TextLabel>() is { } label)
                {
                    // The notice takes the middle of the pop, where the beans would stand.
                    line.Transform.LocalPosition = line.Transform.LocalPosition with { Y = NothingRefundedY };
                    label.FontSize = NothingRefundedSize;
                }
                return;
            }
            AudioManagerScript.getInstance().playDou(0);
            GameObject.SetText("pop/content/num", InvariantNumber.Format(amount));
            GameObject.SetSprite("pop/content/dou", Art.SelectSprites.BeanBig);
        }, IsWin ? "video_win" : "video_lose", isVideo, Level, true, IsWin ? Json : "", matchId);
    }

    public const string NothingRefundedTitle = "提示";
    public const string NothingRefundedText = "本局未扣金豆，\n没有可返还的金豆";
    public const string NothingRefundedButton = "知道了";
    const int NothingRefundedSize = 52;
    const float NothingRefundedY = 0.1f;

    /// <summary>
    /// The amount a result's pop shows: what the server says it moved (a loss that could take only part of
    /// the stake refunds only that part, one that took nothing refunds nothing), or the panel's own amount
    /// when the reply does not say.
    /// </summary>
    public static int ShownAmount(int own, int? paid) => paid ?? own;

    public void onButtonClose()
    {
        StopCountDown();
        AudioManagerScript.getInstance().playButton(0);
        AdControl.GetController().SetVideoAutoCount(isPressVideo ? 0 : 1);
        Close(null);
    }

    protected override void onKeyCodeBack()
    {
        if (GameObject.IsShown("pop")) onButtonClose();
        else if (GameObject.IsShown("pop2")) onButtonPop2(GameObject.FindChild("pop2/content/button_close") ?? GameObject);
        // After a failed report the player may give up on it and leave; the server paid nothing.
        else if (isReportFailed && !isLoading) onButtonClose();
    }
}
