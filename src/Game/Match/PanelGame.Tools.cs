using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>
/// The tools: undo, hint and restart, each paid with one of its stored counters (a set for matches,
/// one for endgames) or, with the counter empty, by a rewarded video watched to its end.
/// </summary>
public partial class PanelGame
{
    public const string RetryBusy = "正在悔棋，请稍后";
    public const string HintBusy = "正在提示，请稍后";

    public const string RETRY = "retry";
    public const string HINT = "hint";
    public const string RESTART = "restart";
    public const string NothingToUndo = "没有可悔的棋";
    public const string NothingToRestart = "未出棋，不需要重新开始";

    /// <summary>The tool bar's items with their counter keys.</summary>
    static readonly (string item, string key)[] ToolKeys =
    [
        (RETRY, ConstantValue.GAME_RETRY),
        (HINT, ConstantValue.GAME_HINT),
        (RESTART, ConstantValue.GAME_RESTART),
    ];

    /// <summary>A stored counter of this mode; without an account client every counter is empty.</summary>
    static int ToolCount(string key) => AppInstance.GetInstance().user?.GetGameTool(key, Exchange.CanJuNum) ?? 0;

    /// <summary>The counter badges: hidden for an empty counter, else the count's sprite.</summary>
    public void onShowTools()
    {
        foreach (var (item, key) in ToolKeys)
        {
            var num = Find("content/buttons/" + item + "/num");
            if (num == null) continue;
            var n = ToolCount(key);
            num.SetActive(n > 0);
            if (n > 0 && num.FindChild("pic")?.GetComponent<SpriteRenderer>() is { } pic) pic.SpriteName = "__" + InvariantNumber.Format(n);
        }
    }

    /// <summary>
    /// A tool bar item after the dispatcher's checks: refused with its toast when there is nothing
    /// to take back, else paid with a counter or a full video, then run.
    /// </summary>
    public void onTool(string item)
    {
        if (isDone) return;
        var refusal = item switch
        {
            RETRY when stepRecords.Count == 0 => NothingToUndo,
            RESTART when stepRecords.Count == 0 => NothingToRestart,
            _ => null,
        };
        if (refusal != null)
        {
            AppInstance.GetInstance().app?.OpenToast(refusal);
            return;
        }
        Action? action = item switch { RETRY => onRetry, HINT => onHint, RESTART => onRestart, _ => null };
        if (action == null) return;
        var key = ToolKeys.First(t => t.item == item).key;
        if (ToolCount(key) > 0)
        {
            AppInstance.GetInstance().User().SaveGameTool(key, -1, Exchange.CanJuNum);
            action();
            onShowTools();
            return;
        }
        AdControl.GetController().ShowVideo(GameObject, state =>
        {
            // A reply after the screen or its game is gone rewards nothing.
            if (GameObject.IsGone(GameObject)) return;
            AdController.HandleVideoReply(state, () =>
            {
                if (!isDone) action();
            });
        });
    }

    /// <summary>Takes back the player's last move and everything after it, newest first.</summary>
    public void onRetry()
    {
        var k = stepRecords.FindLastIndex(r => r.activer?.color == current_player) + 1;
        if (k == 0)
        {
            isPlaying = false;
            ToolString = "";
            return;
        }
        clearCanDead();
        clearStepPic(XQ.Player.RED);
        clearStepPic(XQ.Player.BLACK);
        if (current_chess != null) onClickChess(current_chess);
        isPlaying = true;
        ToolString = RetryBusy;
        moveStepRollBack(k, () =>
        {
            onShowCanDead();
            if (stepRecords.Count > 0 && stepRecords[^1].activer is { } last)
                onCreateStepPic(last.state_old.coordinate, last.state_new.coordinate, last.color);
            isPlaying = false;
            ToolString = "";
        });
    }

    /// <summary>Takes back records until fewer than <paramref name="k"/> remain, one slide at a time, then calls <paramref name="action"/>.</summary>
    public void moveStepRollBack(int k, Action action)
    {
        if (stepRecords.Count < k)
        {
            action();
            return;
        }
        var r = stepRecords[^1];
        stepRecords.RemoveAt(stepRecords.Count - 1);
        Board.TakeBack(r, _ => moveStepRollBack(k, action));
    }

    /// <summary>Shows the move the search would play for red, three slides, without changing the board.</summary>
    public void onHint()
    {
        isPlaying = true;
        ToolString = HintBusy;
        var cis = Snapshot(out var sum);
        var steps = stepRecords.Count;
        var side = current_player;
        OffMainThread(() =>
        {
            var m = XQ.CheckJiang(side, BoardArray, cis, BoardType);
            if (m == null)
            {
                var answer = AI.GetStep(1, side, XQ.Counter(side), BoardType, BoardArray, cis, sum, steps, true);
                m = answer.Count > 0 ? answer[0] : null;
            }
            Thread.Sleep(200);
            return new HintAnswer(m);
        }, answer =>
        {
            if (GameObject.IsGone(GameObject)) return;
            if (answer.Move is not { } m)
            {
                ToolString = "";
                // A game already decided is not lost a second time.
                if (isDone) return;
                isPlaying = false;
                onDefeat("黑方胜");
                return;
            }
            if (ChessArray[m.state_old.x, m.state_old.y] is not { } view) return;
            Board.ShowMove(view, m.state_new, 3, () =>
            {
                // A lifted selection keeps its upper layer.
                view.Higher(view == current_chess);
                isPlaying = false;
                ToolString = "";
            });
        });
    }

    /// <summary>A worker's answer that may hold no move.</summary>
    sealed record HintAnswer(XQ.BoardCoordMove? Move);

    /// <summary>Sets the board back to its start: the opening, or the endgame's layout.</summary>
    public void onRestart()
    {
        stepRecords.Clear();
        current_chess = null;
        clearDead(XQ.Player.RED);
        clearDead(XQ.Player.BLACK);
        clearCanDead();
        clearStepPic(XQ.Player.RED);
        clearStepPic(XQ.Player.BLACK);
        clearCanMoveDot();
        Board.Clear();
        init();
    }
}
