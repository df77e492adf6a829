using System.Globalization;
using System.Numerics;
using Xiangqi.Contract;
using Xiangqi.Engine;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>The end of a game: the short wait, the mode's result panel, the end-of-game view and the rank check.</summary>
public partial class PanelGame
{
    public const string NextEndgameSprite = "res3_cj_w";
    public const string AgainSprite = "res3_cj_l";

    public string PanelDoneInstantiate = MatchDialogs.Done;
    public string PanelCanjuResultInstantiate = MatchDialogs.CanjuResult;
    public string PanelTrainResultInstantiate = MatchDialogs.TrainResult;
    public string PanelToplistInstantiate = LobbyScenes.Toplist;

    /// <summary>The summary text of the game's end, once it has ended.</summary>
    public string ResultText = "";

    /// <summary>Set by the first end; whatever asks again (resign, a hint without a move, the back key) is ignored.</summary>
    public bool isEnding;

    /// <summary>The end-of-game view has finished its tweens and shows its buttons.</summary>
    public bool isDoneShown;

    /// <summary>Where an endgame's chapter label moves at the end: above the plates' bar.</summary>
    static readonly Vector3 EndgameLabelAtEnd = new(0, 9.2f, 0);

    /// <summary>Red won.</summary>
    public void onWin(string t) => End(t, true);

    /// <summary>Black won, or red resigned.</summary>
    public void onDefeat(string t) => End(t, false);

    void End(string t, bool isWin)
    {
        if (isEnding) return;
        isEnding = true;
        ResultText = t;
        DropSelection();
        AppInstance.GetInstance().app?.GetUpdateInfo();
        CloseInfo();
        WaitForSeconds(0.3f, () =>
        {
            if (UIadaptation.getH_W() > 1.7777778f) AdControl.GetInstance().adc?.DestroyBanner();
            isDone = true;
            isPlaying = false;
            if (Exchange.CanJuNum > 0 || Exchange.IsTrain)
            {
                if (isWin) Sound.playWin(0); else Sound.playLose(0);
                onDone(t, isWin);
                return;
            }
            var arguments = new Dictionary<string, object> { ["isWin"] = isWin, ["num"] = Exchange.Num, ["CanJuNum"] = Exchange.CanJuNum };
            if (isWin) arguments["Json"] = MoveString(isWin);
            if (SelectPanels.Open(PanelDoneInstantiate, (a, _) => { if (a == ORBE_AGENT.DESTROY) onDone(t, isWin); }, arguments) == null)
                onDone(t, isWin);
        });
    }

    /// <summary>The selected piece rests and its move dots go.</summary>
    void DropSelection()
    {
        current_chess?.Hold(false);
        current_chess = null;
        clearCanMoveDot();
    }

    void CloseInfo()
    {
        if (panel_info != null && !GameObject.IsGone(panel_info.GameObject)) panel_info.SetDestroy();
        panel_info = null;
    }

    /// <summary>
    /// The moves for the result report: sent only for a win at the top tier while uploads are on;
    /// otherwise, or when the records cannot be read, an empty text.
    /// </summary>
    public string MoveString(bool isWin)
    {
        if (!isWin || Exchange.Level != StakeTiers.Top.Level || !Exchange.IsUploadStep) return "";
        return FormatMoves(stepRecords);
    }

    /// <summary>"r,x,y,x,y" per record in play order, joined by "|"; empty when any record is broken.</summary>
    public static string FormatMoves(IReadOnlyList<XQ.StepRecord> records)
    {
        try
        {
            return string.Join("|", records.Select(r =>
            {
                var a = r.activer ?? throw new InvalidOperationException("a record without its mover");
                var (from, to) = (a.state_old.coordinate, a.state_new.coordinate);
                return string.Join(",", a.color == XQ.Player.RED ? "r" : "b",
                    InvariantNumber.Format(from.x), InvariantNumber.Format(from.y), InvariantNumber.Format(to.x), InvariantNumber.Format(to.y));
            }));
        }
        catch (Exception ex)
        {
            Log.Exception("move string", ex);
            return "";
        }
    }

    /// <summary>Shrinks the board under the summary box, then shows the box, the buttons and the mode's result panel.</summary>
    public void onDone(string t, bool isWin)
    {
        Find("content/players/red/c")?.SetActive(false);
        Find("content/players/black/c")?.SetActive(false);
        foreach (var name in new[] { "content/buttons", "content/defeat", "content/remove" }) Find(name)?.SetActive(false);
        var dead = Find(BoardPaths.Dead);
        dead?.SetActive(false);
        var players = Find("content/players");
        var board = BoardObject;
        var rejoin = Find("rejoin");
        rejoin?.GetComponent<ScreenAnchor>()?.UpdateNow();
        if (board != null && Find("content/players/bg/pos") is { } top && rejoin?.FindChild("pos") is { } bottom)
        {
            var s = board.Transform.LocalScale.X;
            var a = top.Transform.Position.Y - 1.3965f;
            var b = bottom.Transform.Position.Y;
            var k = Math.Min(s, (a - b) / 8.3f);
            board.Transform.ScaleTo(new Vector3(k, k, 1), 0.3f);
            board.Transform.MoveTo(board.Transform.Position with { Y = (a + b) / 2 }, 0.3f);
        }
        var competitionOrTraining = Exchange.CanJuNum <= 0;
        if (competitionOrTraining)
        {
            Find("content/players/vs")?.SetActive(true);
            Find("content/buttons")?.SetActive(false);
            Find("content/players/difen")?.SetActive(false);
        }
        else Find("content/players/difen")?.Transform.LocalMoveTo(EndgameLabelAtEnd, 0.3f);
        // Both plates share the top bar at the end, the red one opposite the black.
        if (Find("content/players/black") is { } black && Find("content/players/red") is { } red)
            red.Transform.LocalMoveTo(black.Transform.LocalPosition with { X = -black.Transform.LocalPosition.X }, 0.3f);
        SetRejoinSprite(competitionOrTraining || !isWin ? AgainSprite : NextEndgameSprite);
        Find("content/banner")?.SetActive(false);

        void Shown()
        {
            isDoneShown = true;
            foreach (var name in new[] { "quit", "buttonPan", "rejoin" }) Find(name)?.SetActive(true);
            Find("content/players/bg")?.SetActive(true);
            if (Find("content/players/bg/title")?.GetComponent<TextLabel>() is { } title)
                title.Text = "对弈共" + InvariantNumber.Format(stepRecords.Count) + "步，" + t + "\n弈于"
                    + DateTime.Now.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture);
            var canju = AppInstance.GetInstance().user?.entity.user.canju ?? 0;
            if (isWin && Exchange.CanJuNum > 0 && Exchange.CanJuNum == canju && canju != 100)
            {
                SelectPanels.Open(PanelCanjuResultInstantiate, (a, _) => { if (a == ORBE_AGENT.DESTROY) Refresh(); });
                return;
            }
            onShowPlayer();
            if (!isWin) return;
            if (Exchange.IsTrain)
                SelectPanels.Open(PanelTrainResultInstantiate, (a, _) => { if (a == ORBE_AGENT.DESTROY) Refresh(); });
            else if (Exchange.CanJuNum <= 0) onNewRank();
        }

        if (dead == null || players == null) { Shown(); return; }
        dead.Transform.ScaleTo(new Vector3(0.8f, 0.8f, 1), 0.3f);
        players.Transform.LocalMoveTo(players.Transform.LocalPosition + new Vector3(0, -1.47f, 0), 0.3f);
        players.Transform.ScaleTo(new Vector3(0.95f, 0.95f, 1), 0.3f);
        dead.Transform.LocalMoveTo(dead.Transform.LocalPosition + new Vector3(0, -1.2f, 0), 0.3f).OnComplete(Shown);
    }

    void Refresh()
    {
        if (!GameObject.IsGone(GameObject)) onShowPlayer();
    }

    void SetRejoinSprite(string sprite)
    {
        if (Find("rejoin")?.GetComponent<SpriteRenderer>() is { } r) r.SpriteName = sprite;
    }

    string? RejoinSprite => Find("rejoin")?.GetComponent<SpriteRenderer>()?.SpriteName;

    /// <summary>After a competition win: the places that improved since the start get an arrow and the notice opens.</summary>
    public void onNewRank()
    {
        if (AppInstance.GetInstance().user?.entity.rank is not { } rank || Find("new") is not { } notice) return;
        var periods = new[]
        {
            (rank.rank_day, rank_day, "\n日排名"),
            (rank.rank_week, rank_week, "\n周排名"),
            (rank.rank_month, rank_month, "\n月排名"),
        };
        var improved = false;
        for (var i = 0; i < periods.Length; i++)
        {
            var (p, q, suffix) = periods[i];
            if (string.IsNullOrEmpty(p)) continue;
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (notice.FindChild("content/rank/rank" + n)?.GetComponent<TextLabel>() is { } label)
                label.Text = Exchange.GetRankSimple(p) + suffix;
            if (!string.IsNullOrEmpty(q) && !(InvariantNumber.TryParse(p, out int now) && InvariantNumber.TryParse(q, out int then) && now < then))
                continue;
            improved = true;
            if (notice.FindChild("content/rank/up" + n) is { } arrow)
            {
                arrow.SetActive(true);
                arrow.Transform.LocalMoveTo(arrow.Transform.LocalPosition + new Vector3(0, 0.15f, 0), 0.4f).SetLoops(-1, LoopType.Yoyo);
            }
        }
        if (!improved) return;
        notice.SetActive(true);
        World.Store.SetInt(ConstantValue.TOPLIST_DOT, 1);
        notice.GetComponent<PanelCommon>()?.SetAgent((ORBE_AGENT a, object? o) =>
        {
            if (a == ORBE_AGENT.DESTROY && o as string == "toplist")
                SelectPanels.Open(PanelToplistInstantiate, (_, _) => { }, new() { ["from"] = "game" });
        });
    }
}
