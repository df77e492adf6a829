using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Shell;
using Xiangqi.Rules;

namespace Xiangqi.Game.Tests.Editors;

[Collection(HostBridgeStatics.Name)]
public class LayoutEditorTests
{
    const string ChariotAndKing = """{"state":[{"c":"r","n":"che","pos":"09"},{"c":"b","n":"jiang","pos":"40"}]}""";

    static Chess View(GameObject go) => go.GetComponent<Chess>()!;

    static List<Chess> OnBoard(PanelEditor e) =>
        e.BoardObject!.Transform.Children.Select(c => View(c.GameObject)).Where(v => v.IsPiece).ToList();

    static GameObject Blank(PanelEditor e, int x, int y) => EditorWorld.Blank(e, x, y);

    static GameObject TrayPiece(PanelEditor e, XQ.Player side, XQ.ChessName kind) => EditorWorld.Tray(e, side, kind);

    [Fact]
    public void The_board_has_ninety_blanks_and_the_trays_numbered_pieces_with_their_home_markers()
    {
        using var w = new EditorWorld();
        var e = w.Open<PanelEditor>(EditorScenes.Endgame);
        var squares = e.BoardObject!.Transform.Children.Select(c => View(c.GameObject)).ToList();
        Assert.Equal(90, squares.Count);
        Assert.All(squares, s => Assert.False(s.IsPiece));
        Assert.Equal(90, squares.Select(s => (s.info.coordinate.x, s.info.coordinate.y)).Distinct().Count());
        Assert.All(squares, s => Assert.Equal(5, s.Transform.LocalPosition.Z));

        var number = 0;
        foreach (var (tray, side) in new[] { (e.red!, XQ.Player.RED), (e.black!, XQ.Player.BLACK) })
        {
            var pieces = tray.Transform.Children.Where(c => c.GameObject.GetComponent<Chess>() != null).ToList();
            Assert.Equal(16, pieces.Count);
            foreach (var piece in pieces)
            {
                number++;
                Assert.Equal(number.ToString(), piece.GameObject.Name);
                Assert.Equal(side, View(piece.GameObject).info.color);
                var home = tray.Transform.Children.Single(c => c.GameObject.Name == piece.GameObject.Name && c != piece);
                Assert.Equal(piece.LocalPosition, home.LocalPosition);
            }
            Assert.Equal([1, 2, 2, 2, 2, 2, 5], pieces.GroupBy(p => View(p.GameObject).info.name).Select(g => g.Count()).Order().ToArray());
        }
    }

    [Fact]
    public void A_loaded_layout_takes_the_first_tray_pieces_of_its_kinds_and_saving_writes_it_back_then_restarts()
    {
        using var w = new EditorWorld();
        w.Shell.WriteResource(PanelEditor.LayoutFile, ChariotAndKing);
        var e = w.Open<PanelEditor>(EditorScenes.Endgame);
        var placed = OnBoard(e);
        Assert.Equal(["8", "17"], placed.Select(p => p.GameObject.Name));
        Assert.Equal((XQ.ChessName.CHE, XQ.Player.RED, 0, 9), (placed[0].info.name, placed[0].info.color, placed[0].info.coordinate.x, placed[0].info.coordinate.y));
        Assert.Equal((XQ.ChessName.JIANG, XQ.Player.BLACK, 4, 0), (placed[1].info.name, placed[1].info.color, placed[1].info.coordinate.x, placed[1].info.coordinate.y));
        Assert.Equal(e.BoardObject!.Transform, placed[0].Transform.Parent);
        Assert.Equal(BoardGeometry.Standard.Position(0, 9), placed[0].Transform.LocalPosition);
        Assert.Equal(BoardGeometry.PieceScale, placed[0].Transform.LocalScale);

        e.onButtonSave();
        Assert.Equal(ChariotAndKing, File.ReadAllText(w.Saved(PanelEditor.LayoutFile)));
        Assert.True(PanelGame.IsEditor);
        w.World.RunFrames(1);
        Assert.True(w.Restarted);
    }

    [Fact]
    public void Pieces_are_placed_moved_and_returned_with_the_mouse_and_only_the_board_is_written()
    {
        using var w = new EditorWorld();
        var e = w.Open<PanelEditor>(EditorScenes.Endgame);
        var horse = TrayPiece(e, XQ.Player.RED, XQ.ChessName.MA);
        var king = TrayPiece(e, XQ.Player.BLACK, XQ.ChessName.JIANG);
        var cannon = TrayPiece(e, XQ.Player.BLACK, XQ.ChessName.PAO);
        var cannonHome = cannon.Transform.LocalPosition;

        // A blank pressed with nothing picked changes nothing.
        w.Tap(Blank(e, 4, 4));
        Assert.Empty(OnBoard(e));

        w.Tap(horse);
        w.Tap(Blank(e, 2, 7));
        w.Tap(horse);
        w.Tap(Blank(e, 3, 7));
        w.Tap(king);
        w.Tap(Blank(e, 4, 0));
        w.Tap(cannon);
        w.Tap(Blank(e, 1, 2));
        Assert.Null(e.currentChess);

        // The cannon goes home: back in its tray on its marker, at the tray's scale.
        w.Tap(cannon);
        w.Tap("PanelEditor/buttonDel");
        Assert.Equal(e.black!.Transform, cannon.Transform.Parent);
        Assert.Equal(cannonHome, cannon.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.1f, 1.1f, 1), cannon.Transform.LocalScale);
        Assert.Null(e.currentChess);

        w.Tap("PanelEditor/buttonSave");
        Assert.Equal("""{"state":[{"c":"r","n":"ma","pos":"37"},{"c":"b","n":"jiang","pos":"40"}]}""", File.ReadAllText(w.Saved(PanelEditor.LayoutFile)));
        Assert.True(w.Restarted);
    }

    [Fact]
    public void An_empty_board_is_not_saved_and_the_editor_stays()
    {
        using var w = new EditorWorld();
        var e = w.Open<PanelEditor>(EditorScenes.Endgame);
        e.onButtonSave();
        w.World.RunFrames(1);
        Assert.False(File.Exists(w.Saved(PanelEditor.LayoutFile)));
        Assert.False(PanelGame.IsEditor);
        Assert.Equal(EditorScenes.Endgame, w.World.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData("""{"c":"r","n":"che","pos":"19"},{"c":"r","n":"che","pos":"29"},{"c":"r","n":"che","pos":"39"}""", "no CHE left")]
    [InlineData("""{"c":"r","n":"queen","pos":"19"}""", "no piece kind")]
    [InlineData("""{"c":"r","n":"none","pos":"19"}""", "no piece kind")]
    [InlineData("""{"c":"r","n":"ma","pos":"9x"}""", "not a square")]
    [InlineData("""{"c":"r","n":"ma","pos":"193"}""", "not a square")]
    [InlineData("""{"c":"r","n":"ma","pos":"94"}""", "not a square")]
    [InlineData("null", "empty element")]
    public void An_element_the_trays_cannot_serve_is_skipped_with_a_log_line_and_the_rest_still_loads(string bad, string logged)
    {
        using var w = new EditorWorld();
        w.Shell.WriteResource(PanelEditor.LayoutFile, """{"state":[""" + bad + """,{"c":"b","n":"jiang","pos":"40"}]}""");
        PanelEditor e = null!;
        var lines = EditorWorld.Logged(() => e = w.Open<PanelEditor>(EditorScenes.Endgame));
        Assert.Contains(OnBoard(e), p => p.info.name == XQ.ChessName.JIANG && p.info.coordinate.x == 4 && p.info.coordinate.y == 0);
        Assert.Contains(lines, l => l.Contains(logged));

        // The editor goes on working: another piece is placed and the board saved.
        w.Tap(TrayPiece(e, XQ.Player.RED, XQ.ChessName.JIANG));
        w.Tap(Blank(e, 4, 9));
        e.onButtonSave();
        Assert.Contains("""{"c":"r","n":"jiang","pos":"49"}""", File.ReadAllText(w.Saved(PanelEditor.LayoutFile)));
    }

    [Fact]
    public void A_failed_write_is_told_on_screen_and_the_editor_stays_without_the_flag()
    {
        using var w = new EditorWorld();
        // A file where the folder should be: nothing can be written under it.
        File.WriteAllText(Path.Combine(w.World.DataDirectory, EditorOutput.FolderName), "in the way");
        var e = w.Open<PanelEditor>(EditorScenes.Endgame);
        w.Tap(TrayPiece(e, XQ.Player.RED, XQ.ChessName.CHE));
        w.Tap(Blank(e, 0, 9));
        e.onButtonSave();
        w.World.RunFrames(1);
        Assert.StartsWith(EditorOutput.SaveFailed, GameObject.Find("PanelEditor/status")!.GetComponent<TextLabel>()!.Text);
        Assert.False(PanelGame.IsEditor);
        Assert.Equal(EditorScenes.Endgame, w.World.Scenes.ActiveScene);
    }

    [Fact]
    public void A_save_replaces_the_previous_layout_whole_and_the_next_endgame_plays_it()
    {
        using var w = new EditorWorld();
        // The shipped scratch layout is only the editor's starting point once a save exists.
        w.Shell.WriteResource(PanelEditor.LayoutFile, """{"state":[{"c":"r","n":"bing","pos":"06"}]}""");
        File.WriteAllText(w.Shell.World.Resources.Root + "/canju37.txt", """{"state":[{"c":"r","n":"pao","pos":"17"}]}""");
        var e = w.Open<PanelEditor>(EditorScenes.Endgame);
        w.Tap(TrayPiece(e, XQ.Player.RED, XQ.ChessName.CHE));
        w.Tap(Blank(e, 0, 9));
        w.Tap(TrayPiece(e, XQ.Player.BLACK, XQ.ChessName.JIANG));
        w.Tap(Blank(e, 4, 0));
        e.onButtonSave();
        var folder = Path.GetDirectoryName(w.Saved(PanelEditor.LayoutFile))!;
        Assert.Equal([PanelEditor.LayoutFile + ".json"], Directory.GetFiles(folder).Select(Path.GetFileName));

        Exchange.CanJuNum = 37;
        w.World.Scenes.Load(SCENE_NAME.GAME);
        w.World.RunFrames(3);
        var game = GameObject.Find("PanelGame")!.GetComponent<PanelGame>()!;
        var pieces = game.ChessArray.Cast<Chess>().Where(c => c.IsPiece)
            .Select(c => (c.info.color, c.info.name, c.info.coordinate.x, c.info.coordinate.y)).OrderBy(p => p.name).ToList();
        Assert.Equal([(XQ.Player.RED, XQ.ChessName.BING, 0, 6), (XQ.Player.RED, XQ.ChessName.CHE, 0, 9), (XQ.Player.BLACK, XQ.ChessName.JIANG, 4, 0)], pieces);
    }

    /// <summary>Each tool's backdrop covers the window on the design's shape and on taller phones.</summary>
    [Theory]
    [InlineData(EditorScenes.Endgame, 443, 960)]
    [InlineData(EditorScenes.Lesson, 443, 960)]
    [InlineData(EditorScenes.Steps, 443, 960)]
    [InlineData(EditorScenes.Steps, 360, 800)]
    [InlineData(EditorScenes.Lesson, 540, 960)]
    public void The_backdrop_reaches_the_windows_edges(string scene, int width, int height)
    {
        using var w = new EditorWorld();
        WindowShape.Set(w.World, width, height);
        w.World.Scenes.Load(scene);
        w.World.RunFrames(2);
        var bg = w.World.AllObjects().Single(g => g.Name == "bg" && g.ActiveInHierarchy);
        var sprite = w.World.Sprites.Get(bg.GetComponent<SpriteRenderer>()!.SpriteName)!;
        var (x, y) = (bg.Transform.Position.X, bg.Transform.Position.Y);
        var half = new Vector2(sprite.Width * bg.Transform.LossyScale.X, sprite.Height * bg.Transform.LossyScale.Y) / Camera.PixelsPerUnit / 2;
        var window = w.World.Camera.ViewRect;
        const float slack = 0.02f;
        Assert.True(x - half.X <= window.X + slack && x + half.X >= window.XMax - slack, $"the backdrop spans x {x - half.X:0.00} to {x + half.X:0.00}, the window {window.X:0.00} to {window.XMax:0.00}");
        Assert.True(y - half.Y <= window.Y + slack && y + half.Y >= window.YMax - slack, $"the backdrop spans y {y - half.Y:0.00} to {y + half.Y:0.00}, the window {window.Y:0.00} to {window.YMax:0.00}");
    }
}
