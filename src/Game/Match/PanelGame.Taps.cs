/*
 * Carries a turn from the player's tap to black's reply. onClickChess selects a piece or checks a
 * target square, then moveStep records the move and starts its slide; on arrival StartVerdict
 * judges the position on a worker and plays the effects, after which getAIStep has black answer
 * through the same moveStep. isPlaying is the turn lock they share: moveStep sets it, it stays set
 * through black's reply, and it is released after black's verdict or a failed worker job.
 * current_player stays the human side throughout, so black is derived with XQ.Counter.
 */
using System.Globalization;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>
/// The game loop: taps on the board, the played move with its record and slide, move dots,
/// last-move markers and threat marks, the verdict and the search's answer off the main thread.
/// </summary>
public partial class PanelGame
{
    public const string NoSelfCheck = "不能送将";

    public string PanelAnimationInstantiate = "";

    /// <summary>The open player card, closed before the verdict effects play.</summary>
    public PanelBase? panel_info;

    static AudioManagerScript Sound => AudioManagerScript.getInstance();

    /// <summary>
    /// Looks below the panel first, then below the board object; null when neither holds the dots
    /// node, and callers then draw nothing.
    /// </summary>
    GameObject? Dots => Find(BoardPaths.Dots) ?? BoardObject?.FindChild(BoardPaths.Dots);

    GameObject? Steps(XQ.Player side) => BoardObject?.FindChild(BoardPaths.Steps(side));

    XQ.ChessInfo[,] Snapshot(out int sum) => XQ.CreateTempArray(ChessArray, out sum);

    XQ.ChessInfo[,] Snapshot() => Snapshot(out _);

    public void onClickChess(Chess t)
    {
        var r = t.info;
        // Taps are dropped while a move, verdict, search or tool is running, because all of them
        // hold isPlaying.
        if (isDone || isEnding || isPlaying || r.state == 0) return;
        var s = current_chess;
        if (s == null)
        {
            if (r.color == XQ.Player.NONE) return;
            if (r.color != current_player) { Sound.playError(0); return; }
            Sound.playSelect(0);
            Select(t);
            return;
        }
        // Tapping the held piece again drops it, and tapping another piece of the same side moves
        // the selection there. onRetry drops a selection through this branch, so it must call
        // before it sets isPlaying.
        if (r.color == s.info.color)
        {
            Sound.playSelect(0);
            s.Hold(false);
            if (t == s) { current_chess = null; clearCanMoveDot(); }
            else Select(t);
            return;
        }
        var cis = Snapshot();
        // A refused move leaves current_chess and its dots in place, so the player can try another
        // square without selecting again.
        if (!XQ.CheckStep(s.info, r, BoardArray, cis, BoardType, current_player))
        {
            Sound.playError(0);
            s.Shake(board_x, board_y, board_space);
            return;
        }
        // Taking the king skips the self-check test, since that capture ends the game before any
        // reply. Other moves are tested as if played, by passing the from- and to-square.
        if (r.name != XQ.ChessName.JIANG
            && XQ.CheckBeenJiang(current_player, BoardArray, cis, BoardType, new XQ.BoardCoordMove(s.info.coordinate, r.coordinate)) != null)
        {
            Sound.playDanger(0);
            s.Shake(board_x, board_y, board_space);
            AppInstance.GetInstance().app?.OpenToast(NoSelfCheck);
            return;
        }
        moveStep(s, t, false);
        current_chess = null;
        clearCanMoveDot();
    }

    void Select(Chess t)
    {
        current_chess = t;
        t.Hold(true);
        clearCanMoveDot();
        onShowCanMoveDot(t);
    }

    public void onShowCanMoveDot(Chess current)
    {
        var cis = Snapshot();
        var list = new List<XQ.BoardCoord>();
        foreach (var bc in XQ.CreateCanMoveList(current))
        {
            // Candidates can lie off the board, so the bounds test has to come before cis is
            // indexed.
            if (bc.x < 0 || bc.x >= XQ.maxX || bc.y < 0 || bc.y >= XQ.maxY) continue;
            var target = cis[bc.x, bc.y];
            if (target.color == current.info.color) continue;
            // Only the piece's own move rules are applied here. A dotted square can still be
            // refused by onClickChess when the move would expose the king.
            if (XQ.CheckStep(current.info, target, BoardArray, cis, BoardType, current_player)) list.Add(bc);
        }
        onCreateCanMoveDot(current, list);
    }

    public void onCreateCanMoveDot(Chess current, List<XQ.BoardCoord> list_dot)
    {
        var dots = Dots;
        if (dots == null) return;
        foreach (var bc in list_dot)
        {
            Board.PutOn(GameObject.Instantiate(DotInstantiate, dots.Transform), bc);
        }
    }

    public void clearCanMoveDot() => BoardView.DestroyChildren(Dots);

    /// <summary>Plays a move from <paramref name="current"/>'s square to <paramref name="target"/>'s; black moves when <paramref name="isAI"/>.</summary>
    public bool moveStep(Chess current, Chess target, bool isAI)
    {
        isPlaying = true;
        // Kind, capture and king-taken are read before Board.Play, because the arrival callback
        // uses them later, when the board has moved on.
        var cn = current.info.name;
        // Both sides' markers go, so only the latest move stays marked.
        clearStepPic(XQ.Player.RED);
        clearStepPic(XQ.Player.BLACK);
        onCreateStepPic(current.info.coordinate, target.info.coordinate, current.info.color);
        var capture = target.IsPiece;
        var kingTaken = capture && target.info.name == XQ.ChessName.JIANG;
        stepRecords.Add(Board.Play(current, target, arrived =>
        {
            arrived.Land(capture);
            if (kingTaken)
            {
                if (isAI) onDefeat("黑方胜"); else onWin("红方胜");
                return;
            }
            // The verdict is for the side that just moved: current_player for the human, its
            // counter for black.
            StartVerdict(isAI ? XQ.Counter(current_player) : current_player, cn, capture, isAI);
        }));
        // Threats are recomputed as soon as Play returns, not on arrival, so AIwinMove is up to
        // date when getAIStep reads it after the verdict.
        clearCanDead();
        onShowCanDead();
        return true;
    }

    /// <summary>The last-move markers of <paramref name="player"/>: brackets on the left square, a ring around the piece on the reached one.</summary>
    public void onCreateStepPic(XQ.BoardCoord current, XQ.BoardCoord target, XQ.Player player) =>
        Board.MarkMove(Steps(player), StepInstantiate, current, target, ringReached: true);

    public void onCreateStepPic(Chess current, Chess target, XQ.Player player) =>
        onCreateStepPic(current.info.coordinate, target.info.coordinate, player);

    public void clearStepPic(XQ.Player player) => BoardView.DestroyChildren(Steps(player));

    public void clearCanDead()
    {
        foreach (var view in ChessArray)
            if (view != null && view.IsPiece) view.HightLight(false, 0);
    }

    /// <summary>Marks every piece the other side can take now, and finds black's capture of the red king.</summary>
    public void onShowCanDead()
    {
        // Reset first, so a king capture found after an earlier move cannot be played once it no
        // longer exists.
        AIwinMove = null;
        var cis = Snapshot();
        for (var x = 0; x < XQ.maxX; x++)
            for (var y = 0; y < XQ.maxY; y++)
            {
                var p = ChessArray[x, y];
                if (p == null || !p.IsPiece) continue;
                var list = new List<XQ.BoardCoord>();
                foreach (var bc in XQ.CreateCanMoveList(p))
                    if (bc.x >= 0 && bc.x < XQ.maxX && bc.y >= 0 && bc.y < XQ.maxY
                        && cis[bc.x, bc.y].color == XQ.Counter(p.info.color))
                        list.Add(bc);
                // The list holds only squares with enemy pieces; onCreateCanDead then drops those
                // the piece cannot legally reach.
                onCreateCanDead(p, list, p.info.color, cis);
            }
    }

    public void onCreateCanDead(Chess current, List<XQ.BoardCoord> list_dot, XQ.Player player, XQ.ChessInfo[,] cis)
    {
        foreach (var bc in list_dot)
        {
            if (!XQ.CheckStep(current.info, cis[bc.x, bc.y], BoardArray, cis, BoardType, player)) continue;
            var attacked = ChessArray[bc.x, bc.y];
            // Highlight 1 marks a piece the human can take, 2 one that black can take. If several
            // black pieces attack the king, the last one scanned supplies AIwinMove.
            attacked?.HightLight(true, player == current_player ? 1 : 2);
            if (attacked?.info.name == XQ.ChessName.JIANG && player != current_player)
                AIwinMove = new XQ.BoardCoordMove(current.info.coordinate, attacked.info.coordinate);
        }
    }

    /// <summary>
    /// The lamp follows isPlaying, not current_player: black's is lit while the lock is held, red's
    /// otherwise. Set isPlaying before calling this.
    /// </summary>
    public void onSwitchPlayer()
    {
        var red = Find("content/players/red/c");
        var black = Find("content/players/black/c");
        red?.SetActive(false);
        black?.SetActive(false);
        (isPlaying ? black : red)?.SetActive(true);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a thread of its own (started from a pool job, freeing the
    /// slot) and hands its result to <paramref name="done"/> on the main thread. A failure anywhere
    /// releases the turn, so the player is never locked out of a game.
    /// </summary>
    void OffMainThread<T>(Func<T> work, Action<T> done) => Loom.RunOnOwnThread(work, done, ReleaseTurn);

    /// <summary>After a failed worker job: the player may move (or use a tool) again.</summary>
    void ReleaseTurn()
    {
        // A finished game keeps its lock, so a late failure cannot reopen the board.
        if (isDone) return;
        isPlaying = false;
        onSwitchPlayer();
    }

    void StartVerdict(XQ.Player mover, XQ.ChessName cn, bool capture, bool isAI)
    {
        var cis = Snapshot();
        OffMainThread(() =>
        {
            var verdict = XQ.GetTypes(mover, cis, BoardArray, BoardType, cn);
            // The capture effect goes in front: a list of one verdict effect becomes "chi"
            // followed by that effect.
            if (capture) verdict.list.Insert(0, "chi");
            return verdict;
        }, verdict => onAnim(verdict.list, () =>
        {
            if (verdict.Kill)
            {
                if (isAI) onDefeat("黑方胜"); else onWin("红方胜");
            }
            else if (!isAI)
            {
                // isPlaying is still true here, so the switch lights black's lamp and taps stay
                // blocked during the search.
                getAIStep();
                onSwitchPlayer();
            }
            else
            {
                isPlaying = false;
                onSwitchPlayer();
            }
        }));
    }

    /// <summary>Black's turn: the waiting capture of the red king, or the search's answer.</summary>
    public void getAIStep()
    {
        if (AIwinMove is { } win)
        {
            // With a king capture waiting no search is needed; the half-second pause runs on the
            // worker, so the screen keeps drawing.
            OffMainThread(() => { Thread.Sleep(500); return win; }, m => PlayBlack(m));
            return;
        }
        var cis = Snapshot(out var sum);
        var started = DateTime.Now;
        // Level, step count and sides are read before the worker starts, so the search keeps the
        // values of the position it was asked about.
        var level = Exchange.Level;
        var steps = stepRecords.Count;
        var ai = XQ.Counter(current_player);
        var man = current_player;
        OffMainThread(() =>
        {
            var list = AI.GetStep(level, ai, man, BoardType, BoardArray, cis, sum, steps, false);
            var seconds = (DateTime.Now - started).TotalSeconds;
            Log.Info("用时：" + seconds.ToString("F2", CultureInfo.InvariantCulture) + " 计算数：" + AI.NUM + " 超时：" + AI.OT);
            // The guard avoids dividing by a zero duration; 5000 counted in 2.5 s logs 2000 per
            // second.
            Log.Info("棋子数：" + sum + " 每秒计算：" + (seconds > 0 ? AI.NUM / seconds : 0).ToString("F0", CultureInfo.InvariantCulture));
            Log.Info("排除情况：" + AI.StepSum);
            Log.Info("结果数：" + list.Count);
            Thread.Sleep(200);
            return list;
        }, list =>
        {
            // No answer means black has no move to play, which counts as red's win. Otherwise one
            // of the returned moves is drawn at random, so the same position can get different
            // replies.
            if (list.Count == 0) { onWin("红方胜"); return; }
            PlayBlack(list[Rng.Range(0, list.Count)]);
        });
    }

    void PlayBlack(XQ.BoardCoordMove m)
    {
        // The game may have ended while the worker ran, so its answer is dropped then. isPlaying
        // is not tested, as it is normally set during black's turn.
        if (isDone || isEnding) return;
        var from = ChessArray[m.state_old.x, m.state_old.y];
        var to = ChessArray[m.state_new.x, m.state_new.y];
        if (from != null && to != null) moveStep(from, to, true);
    }

    /// <summary>Shows the effects one after another, 0.2 s apart, then calls <paramref name="ac"/>.</summary>
    public void onAnim(List<string> names, Action ac)
    {
        CloseInfo();
        Anim(names, ac);
    }

    /// <summary>
    /// Consumes the caller's list from the front, one name per call. An empty name ends the
    /// sequence at once: "chi", "", "x" shows "chi", then runs ac without showing "x".
    /// </summary>
    public void Anim(List<string> names, Action ac)
    {
        if (names.Count == 0) { ac(); return; }
        var name = names[0];
        names.RemoveAt(0);
        if (string.IsNullOrEmpty(name)) { ac(); return; }
        StartCoroutine(AnimAfterPause(name, names, ac));
    }

    System.Collections.IEnumerator AnimAfterPause(string name, List<string> rest, Action ac)
    {
        yield return Wait.Seconds(0.2f);
        var effect = GameObject.Instantiate(PanelAnimationInstantiate).GetComponent<PanelAnimation>();
        // An effect without its component is skipped, so the chain still reaches ac and the turn
        // goes on.
        if (effect == null) { Anim(rest, ac); yield break; }
        effect.SetArgument(new Dictionary<string, object> { ["name"] = name });
        effect.SetAgent((ORBE_AGENT ua, object? _) =>
        {
            // The next effect waits for this one's DESTROY message, so the pause is counted from
            // the end of the previous effect and ac runs after the last has gone.
            if (ua == ORBE_AGENT.DESTROY) Anim(rest, ac);
        });
    }
}
