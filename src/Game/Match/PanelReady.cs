using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Match;

/// <summary>
/// Matchmaking: takes the stake into the pending record, shows the player's card, shuffles
/// generated opponents while a short countdown runs and hands the last one drawn to its owner.
/// </summary>
public sealed class PanelReady : PanelBase
{
    public GameObject? loading;
    public bool isReady;
    public UserInfo.Entity Black = new();

    /// <summary>Bar width when empty and when full, and its height, in pixels.</summary>
    const float BarEmpty = 30, BarFull = 568, BarHeight = 21;

    UserInfo.Entity own = new();
    int n;
    int s;
    bool closed;

    GameObject Body => Content ?? GameObject;

    /// <summary>The room of a name on a player's card.</summary>
    public const float NameRoom = 6.8f;

    protected override void onStart(bool isAnimationDone)
    {
        var user = SelectPanels.User;
        if (!isAnimationDone)
        {
            if (!Exchange.IsTrain) user.SaveDou(-Exchange.Num, "dou1", false);
            else user.SaveDou(0, "dou1", true);
            foreach (var path in new[] { "title", "load", "timeleft", "red", "black" }) Body.Show(path, false);
            loading?.SetActive(false);
            return;
        }

        Transform.LocalPosition = new Vector3(0, 1, -4);
        own = user.entity;
        NameFit.Fit(Body.FindChild("red/name"), own.user.nickname, NameRoom);
        Body.SetSprite("red/icon", "head" + own.user.headimgurl);
        Body.SetSprite("red/title", Exchange.GetPlayerRank(own.user.win));
        ShowGrade("red", own.user.win, own.user.lose);

        Body.Show("load", true);
        var red = Body.FindChild("red")!;
        var black = Body.FindChild("black")!;
        red.Transform.LocalPosition = red.Transform.LocalPosition with { X = 14, Z = 0 };
        red.SetActive(true);
        red.Transform.LocalMoveXTo(5.4f, 0.3f).SetEase(Ease.OutSine);
        black.Transform.LocalPosition = black.Transform.LocalPosition with { X = -14 };
        black.SetActive(true);
        black.Transform.LocalMoveXTo(-5.4f, 0.3f).SetEase(Ease.OutSine).OnComplete(Search);
    }

    void ShowGrade(string card, int win, int lose)
    {
        var grade = Exchange.GetPlayerDuanWei(win, lose);
        Body.SetSprite(card + "/dw", "dw" + grade[6]);
        Body.SetText(card + "/dw/num", grade[1]);
    }

    Tween? bar;

    void Search()
    {
        n = 5;
        s = GameRandom.Range(2, 4);
        Body.Show("title", true);
        loading?.SetActive(true);
        var barSprite = loading?.GetComponent<SlicedSprite>();
        bar = Tweens.Float(GameObject, 0, 2.5f, 5, v =>
        {
            if (barSprite is null) return;
            (barSprite.Width, barSprite.Height) = (BarEmpty + (BarFull - BarEmpty) * v / 2.5f, BarHeight);
        });
        Body.Show("timeleft", true);
        AudioManagerScript.getInstance().playTime(0);
        InvokeRepeating(nameof(CountDown), 1, 1);
        Draw();
        InvokeRepeating(nameof(Draw), 0.2f, 0.2f);
    }

    int countSteps, drawSteps;

    void CountDown()
    {
        if (++countSteps > 5) { CancelInvoke(nameof(CountDown)); return; }
        n--;
        AudioManagerScript.getInstance().playTime(0);
        var digit = InvariantNumber.Format(n);
        if (App.FROM == "app_gorvik" && Body.FindChild("timeleft")?.GetComponent<SpriteAnimator>() is { } anim) anim.Play(digit);
        else Body.SetSprite("timeleft", "_" + digit);
        if (n == s) Stop();
    }

    void Draw()
    {
        if (++drawSteps > 200) { CancelInvoke(nameof(Draw)); return; }
        Black = AppInstance.GetInstance().App().GetRandomUI();
        var user = Black.user;
        NameFit.Fit(Body.FindChild("black/name"), user.nickname, NameRoom);
        Body.SetSprite("black/icon", "head" + user.headimgurl);
        var ownRank = InvariantNumber.TryParse(Exchange.GetPlayerRank(own.user.win).Replace("rank", ""), out int r) ? r : 1;
        user.rank = Math.Clamp(ownRank + GameRandom.Range(-2, 3), 1, 7);
        Body.SetSprite("black/title", "rank" + InvariantNumber.Format(user.rank));
        user.win = Exchange.GetRandomWinNum(Exchange.Level);
        if (Exchange.IsTrain) user.win = Math.Max(0, own.user.win + GameRandom.Range(-10, 10));
        ShowGrade("black", user.win, user.lose);
    }

    void Stop()
    {
        CancelInvoke(nameof(CountDown));
        CancelInvoke(nameof(Draw));
        bar?.Kill();
        isReady = true;
        Body.SetSprite("black/r", Art.SelectSprites.Found);
        WaitForSeconds(0.5f, () =>
        {
            foreach (var path in new[] { "timeleft", "load", "title" }) Body.Show(path, false);
            onButtonClose();
        });
    }

    protected override void onKeyCodeBack() { }

    public void onButtonClose()
    {
        if (!isReady || closed) return;
        closed = true;
        HandOver("red/icon", "redmove");
        HandOver("black/icon", "blackmove");
        AudioManagerScript.getInstance().playKaiju(0);
        Close(Black);
    }

    /// <summary>Moves an avatar out of the panel, as a root named for the owner to find, where it stands.</summary>
    void HandOver(string path, string name)
    {
        if (Body.FindChild(path) is not { } icon) return;
        // Keeps its size on screen as well as its place.
        var size = icon.Transform.LossyScale;
        icon.Transform.SetParent(null);
        icon.Transform.LocalScale = size;
        icon.Name = name;
    }
}
