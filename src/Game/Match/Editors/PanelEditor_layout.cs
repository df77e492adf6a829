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

    /// <summary>The lesson being edited; none until the file is read or the first snapshot.</summary>
    public PanelLayout.Entity? entity;
    public bool isMove;

    protected override IEnumerable<PanelGame.Entity.Zi?> ReadLayout()
    {
        entity = ReadFile<PanelLayout.Entity>(LessonFile);
        if (entity == null) return [];
        // A file with "null" lists still takes a snapshot and new steps.
        entity.state ??= new();
        entity.move ??= new();
        return entity.state;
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
            var from = currentChess.GetComponent<Chess>()!.info.coordinate;
            var to = item.GetComponent<Chess>()!.info.coordinate;
            if (currentChess.Transform.Parent == BoardObject!.Transform)
                entity.move.Add(new PanelLayout.Entity.Move { x1 = Number(from.x), y1 = Number(from.y), x2 = Number(to.x), y2 = Number(to.y) });
            else
                Log.Warn("editor: a piece brought from a tray is placed, not recorded as a step");
        }
        base.onBoard(item);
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

    /// <summary>Writes the record as it stands (no new snapshot), then every lesson replays it and the app starts again.</summary>
    public override void onButtonSave()
    {
        if (entity == null || entity.state.Count == 0) return;
        if (!EditorOutput.Write(this, LessonFile, JsonMapper.ToJson(entity))) return;
        PanelLayout.IsEditor = true;
        EditorOutput.Restart(World);
    }
}
