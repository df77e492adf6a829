using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.MiniGames.Shared;

/// <summary>
/// The revive offer: a five-second countdown, then a rewarded video starts by itself; a video
/// watched to its end answers "sure". The owner hears "timeleft" at each second of the countdown.
/// </summary>
public sealed class PanelMGReborn : PanelBase
{
    /// <summary>The countdown figure, with clips "1" to "4".</summary>
    public GameObject? timeleft;

    Tween? countdown;
    int n;

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone)
        {
            Transform.LocalPosition = new Vector3(0, 1, -4);
            var args = GetArgument();
            Labels.Set(GameObject, "content/info", args?.GetValueOrDefault("title") as string ?? "");
            if (args?.GetValueOrDefault("point") is string point && Content?.FindChild("point") is not null)
            {
                int p = InvariantNumber.TryParse(point, out int a) ? a : 0;
                int best = args.GetValueOrDefault("point2") is string s && InvariantNumber.TryParse(s, out int b) ? b : 0;
                Labels.Set(Content, "point", Exchange.GetDouSimple(p));
                Labels.Set(Content, "point2", "最高分:" + Exchange.GetDouSimple(Math.Max(p, best)));
            }
            return;
        }
        OnAction(ORBE_AGENT.OTHER, "timeleft");
        timeleft?.SetActive(true);
        n = 5;
        var owner = timeleft ?? GameObject;
        countdown = Tweens.Float(owner, 0, 1, 1, _ => { }).SetEase(Ease.Linear).SetLoops(5).OnStepComplete(Tick);
    }

    void Tick()
    {
        n--;
        if (n > 0)
        {
            OnAction(ORBE_AGENT.OTHER, "timeleft");
            timeleft?.GetComponent<SpriteAnimator>()?.Play(InvariantNumber.Format(n));
            return;
        }
        onButton();
    }

    void StopCountdown()
    {
        countdown?.Kill();
        countdown = null;
        timeleft?.SetActive(false);
    }

    /// <summary>Starts the rewarded video; also the end of the countdown.</summary>
    public void onButton()
    {
        StopCountdown();
        AudioManagerScript.getInstance().playButton(0);
        AdControl.GetController().ShowVideo(GameObject, OnVideo);
    }

    // After a failed or abandoned video the offer stays open, without a countdown.
    void OnVideo(string state)
    {
        if (GameObject.IsGone(GameObject)) return;
        AdController.HandleVideoReply(state, () => Close("sure"));
    }

    protected override void onKeyCodeBack() => onButtonClose();

    public void onButtonClose()
    {
        StopCountdown();
        CloseByButton("cancel");
    }
}
