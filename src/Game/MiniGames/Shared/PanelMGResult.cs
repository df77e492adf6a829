using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Art;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.MiniGames.Shared;

/// <summary>
/// The end of a mini game: posts the score, then shows the best score and the day, week and month
/// ranks, with arrows and a notice for ranks that improved. Its "quit" and "replay" leave the panel
/// on screen: the owner loads another scene on either.
/// </summary>
public sealed class PanelMGResult : PanelBase
{
    static readonly string[] Periods = ["日排名", "周排名", "月排名"];

    public GameObject? star;
    public GameObject? rank1, rank2, rank3;
    public GameObject? arrow1, arrow2, arrow3;
    public UserInfo.Entity ui = new();
    public string PanelToplistInstantiate = "PanelMGToplist";
    public int game = 1;
    public string rank_day = "", rank_week = "", rank_month = "";
    public bool isNewRank;

    bool replied;

    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone)
        {
            if (star is null) return;
            star.SetActive(true);
            star.GetComponent<SpriteAnimator>()?.Play(MiniGameClips.Star);
            return;
        }
        Transform.LocalPosition = new Vector3(0, 1, -4);
        if (Content?.FindChild("bg") is { } bg) bg.Transform.LocalScale = new Vector3(1, UIadaptation.getOnly(), 1);
        game = InvariantNumber.TryParse(Argument("game"), out int g) ? g : game;
        int point = InvariantNumber.TryParse(Argument("point"), out int p) ? p : 0;
        Labels.Set(Content, "point", Exchange.GetDouSimple(point));
        var user = AppInstance.GetInstance().User();
        ui = user.entity;
        (rank_day, rank_week, rank_month) = (ui.minigame.rank_day, ui.minigame.rank_week, ui.minigame.rank_month);
        if (star?.GetComponent<SpriteAnimator>() is { } anim) anim.Completed += (_, _) => loopStar();
        user.PostMiniGame(GameObject, OnPosted, game, point);
    }

    string? Argument(string key) => GetArgument()?.GetValueOrDefault(key) as string;

    void OnPosted(bool ok)
    {
        if (!ok || GameObject.IsGone(GameObject)) return;
        ui = AppInstance.GetInstance().User().entity;
        var m = ui.minigame;
        Labels.Set(Content, "point2", "最高分:" + Exchange.GetDouSimple(InvariantNumber.TryParse(m.score_all, out int best) ? best : 0));
        string[] news = [m.rank_day, m.rank_week, m.rank_month];
        string[] olds = [rank_day, rank_week, rank_month];
        GameObject?[] ranks = [rank1, rank2, rank3];
        GameObject?[] arrows = [arrow1, arrow2, arrow3];
        for (int k = 0; k < 3; k++)
        {
            string r = news[k];
            if (string.IsNullOrEmpty(r)) continue;
            string shown = Exchange.GetRankSimple(r);
            if (ranks[k]?.GetComponent<TextLabel>() is { } label) label.Text = shown + "\n" + Periods[k];
            Labels.Set(Content, $"new/content/rank{k + 1}", Periods[k] + " " + shown);
            if (!Improved(olds[k], r)) continue;
            isNewRank = true;
            Bob(arrows[k]);
            Bob(Content?.FindChild($"new/content/up{k + 1}"));
        }
        if (!isNewRank || Content?.FindChild("new") is not { } overlay) return;
        overlay.SetActive(true);
        overlay.GetComponent<PanelCommon>()?.SetAgent((_, reply) =>
        {
            isNewRank = false;
            if (reply as string == "toplist") OpenToplist();
        });
    }

    /// <summary>A rank improved when there was none before or its number went down.</summary>
    public static bool Improved(string old, string now) =>
        string.IsNullOrEmpty(old) ||
        InvariantNumber.TryParse(now, out int n) && InvariantNumber.TryParse(old, out int o) && n < o;

    static void Bob(GameObject? go)
    {
        if (go is null) return;
        go.SetActive(true);
        go.Transform.LocalMoveYTo(0.15f, 0.4f).SetRelative().SetLoops(-1, LoopType.Yoyo);
    }

    public void loopStar()
    {
        if (star is null) return;
        star.Transform.LocalPosition = new Vector3(Rng.Range(-3.5f, 3.5f), Rng.Range(-1.3f, 3.75f), 0);
        star.GetComponent<SpriteAnimator>()?.Play(MiniGameClips.Star);
    }

    protected override void onKeyCodeBack() => onButtonQuit();

    public void onButtonQuit()
    {
        AudioManagerScript.getInstance().playButton(0);
        if (isNewRank)
        {
            isNewRank = false;
            HideOverlay();
            return;
        }
        Reply("quit");
    }

    public void onButtonReplay()
    {
        AudioManagerScript.getInstance().playButton(0);
        Reply("replay");
    }

    public void onButtonToplist()
    {
        AudioManagerScript.getInstance().playButton(0);
        OpenToplist();
    }

    void OpenToplist()
    {
        var dialog = GameObject.Instantiate(PanelToplistInstantiate);
        dialog.GetComponent<PanelBase>()?.SetArgument(new() { ["game"] = Argument("game") ?? InvariantNumber.Format(game) });
    }

    // Once the notice has started it holds the back key, so it is closed rather than only hidden.
    void HideOverlay()
    {
        if (Content?.FindChild("new") is not { } overlay || overlay.IsDestroyed) return;
        if (keyMonitor.getInstance().CurrentReceiver == overlay) overlay.GetComponent<PanelCommon>()?.SetDestroy();
        else overlay.SetActive(false);
    }

    // The owner's scene change removes the panel, so it stays on screen until then; it answers once.
    void Reply(string reply)
    {
        if (replied) return;
        replied = true;
        OnAction(ORBE_AGENT.DESTROY, reply);
        onDestroy();
    }
}
