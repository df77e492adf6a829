using Xiangqi.Engine;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>
/// The lesson editor: the endgame editor's board and trays, plus a lesson record. The developer
/// arranges the start position and takes a snapshot of it, switches recording on, plays the
/// lesson's steps by dropping pieces, and saves the record as the scratch lesson "layout0", which
/// every lesson then replays.
/// </summary>
public class PanelEditor_layout : PanelEditor
{
    public const string LessonFile = "layout0";
    /// <summary>The sprite that shows whether drops are recorded.</summary>
    public const string MovePath = "move";

    public static readonly Color RecordingOff = Color.White;
    public static readonly Color RecordingOn = Color.FromBytes(0, 255, 0);

    /// <summary>The lesson being edited; none until the file is read or the first snapshot. Its <c>move</c> holds the steps only.</summary>
    public PanelLayout.Entity? entity;
    public bool isMove;

    /// <summary>
    /// The item written after the steps, whose hint the lesson shows at its end: the loaded file's
    /// last item, else an empty one. Kept apart so that steps recorded later come before it.
    /// </summary>
    public PanelLayout.Entity.Move closing = new();

    protected override IEnumerable<PanelGame.Entity.Zi?> ReadLayout()
    {
        entity = ReadFile<PanelLayout.Entity>(LessonFile);
        if (entity == null) return [];
        // A file with "null" lists still takes a snapshot and new steps.
        entity.state ??= new();
        entity.move ??= new();
        entity.move.RemoveAll(m => m == null);
        if (entity.move.Count > 0)
        {
            closing = entity.move[^1];
            entity.move.RemoveAt(entity.move.Count - 1);
        }
        return entity.state;
    }

    /// <summary>
    /// While recording, a press on a piece of the other side with a board piece picked is that
    /// capture: a step, the taken piece back to its tray, the picked piece on its square. Any other
    /// press picks the pressed piece.
    /// </summary>
    public override void onDown(GameObject item)
    {
        if (currentChess is not { } picked || !isMove || entity == null || picked == item
            || !OnBoard(picked) || !OnBoard(item)
            || item.GetComponent<Chess>()!.info.color == picked.GetComponent<Chess>()!.info.color)
        {
            base.onDown(item);
            return;
        }
        var target = item.GetComponent<Chess>()!.info.coordinate;
        var square = new XQ.BoardCoord(target.x, target.y);
        Record(picked, square);
        ReturnToTray(item);
        picked.GetComponent<Chess>()!.info.coordinate = square;
        setPos(picked);
        currentChess = null;
    }

    /// <summary>
    /// A drop records a step while recording is on. Only a piece that stands on the board makes a
    /// step: one brought from a tray has no square to start from, which no lesson could replay.
    /// </summary>
    public override void onBoard(GameObject item)
    {
        if (currentChess == null) return;
        if (isMove && entity != null)
        {
            if (OnBoard(currentChess)) Record(currentChess, item.GetComponent<Chess>()!.info.coordinate);
            else Log.Warn("editor: a piece brought from a tray is placed, not recorded as a step");
        }
        base.onBoard(item);
    }

    /// <summary>The status line's notice for a step that comes after the mate: it is kept but never played.</summary>
    public const string AfterMate = "此步在杀棋之后，课程不会播放";

    /// <summary>
    /// Appends the step of <paramref name="piece"/> from its square to <paramref name="to"/>, with an
    /// empty hint. A step after the mate is kept, as every step is, but the lesson ends at the mate
    /// and never plays it: the status line and the log say so.
    /// </summary>
    void Record(GameObject piece, XQ.BoardCoord to)
    {
        var from = piece.GetComponent<Chess>()!.info.coordinate;
        var step = new PanelLayout.Entity.Move { x1 = Number(from.x), y1 = Number(from.y), x2 = Number(to.x), y2 = Number(to.y) };
        entity!.move.Add(step);
        var played = PanelLayout.Lesson.Of(LessonFile, new PanelLayout.Entity { state = entity.state, move = [.. entity.move, closing] });
        if (played.EndingStep < 0 || played.EndingStep >= entity.move.Count - 1) return;
        Log.Warn($"editor: step {entity.move.Count} ({step.x1},{step.y1} to {step.x2},{step.y2}) comes after the mate of step {played.EndingStep + 1}; the lesson will not play it");
        EditorOutput.Status(this, AfterMate);
    }

    static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The start position becomes the pieces now on the board; recorded steps stay.</summary>
    public void onButtonSaveInit()
    {
        entity ??= new PanelLayout.Entity();
        entity.state.Clear();
        foreach (var zi in BoardPieces())
            entity.state.Add(new PanelLayout.Entity.Zi { c = zi.c, n = zi.n, pos = zi.pos });
    }

    /// <summary>Switches recording on (with a first snapshot when there is no record yet) or off.</summary>
    public void onButtonMove()
    {
        if (isMove) isMove = false;
        else
        {
            isMove = true;
            if (entity == null) onButtonSaveInit();
        }
        if (GameObject.FindChild(MovePath)?.GetComponent<SpriteRenderer>() is { } lamp) lamp.Color = isMove ? RecordingOn : RecordingOff;
    }

    /// <summary>
    /// Writes the record as it stands (no new snapshot), its steps followed by the closing item, so
    /// the replay plays every recorded step; then every lesson replays it and the app starts again.
    /// </summary>
    public override void onButtonSave()
    {
        if (entity == null || entity.state.Count == 0) return;
        var file = new PanelLayout.Entity { state = entity.state, move = [.. entity.move, closing] };
        if (!EditorOutput.Write(this, LessonFile, JsonMapper.ToJson(file))) return;
        PanelLayout.IsEditor = true;
        EditorOutput.Restart(World);
    }
}
