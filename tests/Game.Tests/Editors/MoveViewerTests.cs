using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Tests.Shell;
using Xiangqi.Rules;

namespace Xiangqi.Game.Tests.Editors;

[Collection(HostBridgeStatics.Name)]
public class MoveViewerTests
{
    sealed class Viewer : IDisposable
    {
        public readonly EditorWorld W;
        public readonly PanelEditor_steps Panel;

        public Viewer(string? moveString, string? resource = null)
        {
            W = new EditorWorld(moveString);
            if (resource != null) W.Shell.WriteResource(PanelEditor_steps.StepsResource, resource);
            Panel = W.Open<PanelEditor_steps>(EditorScenes.Steps);
        }

        public Chess At(int x, int y) => Panel.ChessArray[x, y]!;

        /// <summary>The step button, then the frames of the slide.</summary>
        public void Step()
        {
            W.Tap("PanelEditor_steps/buttonStep");
            W.World.Step(1);
        }

        public List<(int, int)> Markers(XQ.Player side) =>
            Panel.BoardObject!.FindChild("hint/steps_" + side.ToString().ToLowerInvariant())!.Transform.Children
                .Where(c => !c.GameObject.IsDestroyed)
                .Select(c => BoardGeometry.Standard.SquareAt(c.LocalPosition)!)
                .Select(bc => (bc.x, bc.y)).ToList();

        /// <summary>Every square's view stands on its centre and shows that square.</summary>
        public void AssertOnTheirSquares()
        {
            for (var x = 0; x < XQ.maxX; x++)
                for (var y = 0; y < XQ.maxY; y++)
                {
                    Assert.Equal((x, y), (At(x, y).info.coordinate.x, At(x, y).info.coordinate.y));
                    Assert.Equal(BoardGeometry.Standard.Position(x, y), At(x, y).Transform.LocalPosition);
                }
        }

        public void Dispose() => W.Dispose();
    }

    static (XQ.ChessName, XQ.Player) Kind(Chess c) => (c.info.name, c.info.color);

    [Fact]
    public void Each_press_plays_the_next_move_with_markers_in_the_movers_group_and_a_press_after_the_last_does_nothing()
    {
        using var v = new Viewer("r,1,7,4,7|b,7,0,6,2");
        Assert.Equal(32, v.Panel.ChessArray.Cast<Chess>().Count(c => c.IsPiece));
        Assert.Equal((XQ.ChessName.PAO, XQ.Player.RED), Kind(v.At(1, 7)));

        v.Step();
        Assert.Equal((XQ.ChessName.PAO, XQ.Player.RED), Kind(v.At(4, 7)));
        Assert.False(v.At(1, 7).IsPiece);
        Assert.Equal([(1, 7), (4, 7)], v.Markers(XQ.Player.RED));
        Assert.Empty(v.Markers(XQ.Player.BLACK));
        v.AssertOnTheirSquares();

        v.Step();
        Assert.Equal((XQ.ChessName.MA, XQ.Player.BLACK), Kind(v.At(6, 2)));
        Assert.Empty(v.Markers(XQ.Player.RED));
        Assert.Equal([(7, 0), (6, 2)], v.Markers(XQ.Player.BLACK));
        v.AssertOnTheirSquares();
        Assert.Equal(Chess.LayerDefault, v.At(6, 2).GetComponent<SpriteRenderer>()!.SortingLayer);

        var before = v.Panel.ChessArray.Cast<Chess>().Select(c => (Kind(c), c.info.coordinate.x, c.info.coordinate.y)).ToList();
        v.Step();
        Assert.Equal(before, v.Panel.ChessArray.Cast<Chess>().Select(c => (Kind(c), c.info.coordinate.x, c.info.coordinate.y)).ToList());
        Assert.Equal([(7, 0), (6, 2)], v.Markers(XQ.Player.BLACK));
    }

    [Fact]
    public void A_capture_hides_the_taken_piece_and_leaves_a_new_blank_on_the_from_square()
    {
        // The red cannon takes the black horse on (1, 0) over the black cannon.
        using var v = new Viewer("r,1,7,1,0");
        var cannon = v.At(1, 7);
        var horse = v.At(1, 0);
        v.Step();
        Assert.Same(cannon, v.At(1, 0));
        Assert.False(horse.GameObject.ActiveSelf);
        Assert.Equal(0, horse.info.state);
        Assert.False(v.At(1, 7).IsPiece);
        Assert.NotSame(cannon, v.At(1, 7));
        Assert.Equal(31, v.Panel.ChessArray.Cast<Chess>().Count(c => c.IsPiece));
        v.AssertOnTheirSquares();
    }

    [Theory]
    [InlineData("r,1,7", "cannot be played")]
    [InlineData("r,1,7,4", "cannot be played")]
    [InlineData("r,a,7,4,7", "cannot be played")]
    [InlineData("r,1,7,-4,7", "cannot be played")]
    [InlineData("r,9,7,4,7", "cannot be played")]
    [InlineData("r,1,5,4,5", "cannot be played")]
    [InlineData("", "cannot be played")]
    public void An_item_that_cannot_be_played_is_skipped_with_a_log_line_and_the_next_one_plays(string bad, string logged)
    {
        using var v = new Viewer(bad + "|b,7,0,6,2");
        var lines = EditorWorld.Logged(v.Step);
        Assert.Equal((XQ.ChessName.MA, XQ.Player.BLACK), Kind(v.At(6, 2)));
        Assert.Equal((XQ.ChessName.PAO, XQ.Player.RED), Kind(v.At(1, 7)));
        v.AssertOnTheirSquares();
        Assert.Contains(lines, l => l.StartsWith("move viewer") && l.Contains(logged));
    }

    [Fact]
    public void Without_a_move_string_or_a_steps_resource_the_button_does_nothing()
    {
        using var v = new Viewer(null);
        Assert.Empty(v.Panel.steps);
        v.Step();
        Assert.Equal(32, v.Panel.ChessArray.Cast<Chess>().Count(c => c.IsPiece));
        Assert.Empty(v.Markers(XQ.Player.RED));
    }

    [Fact]
    public void The_steps_resource_is_read_when_no_move_string_is_given_without_its_closing_line_break()
    {
        using var v = new Viewer(null, "r,1,7,4,7|b,7,0,6,2\n");
        Assert.Equal(["r,1,7,4,7", "b,7,0,6,2"], v.Panel.steps);
    }

    [Fact]
    public void The_shipped_steps_play_through_with_each_item_a_legal_move_of_its_side()
    {
        using var w = new EditorWorld();
        w.World.Resources = new TextResources(TextResources.DefaultRoot);
        var panel = w.Open<PanelEditor_steps>(EditorScenes.Steps);
        Assert.True(panel.steps.Length >= 4);
        foreach (var item in panel.steps)
        {
            var (x1, y1, x2, y2) = PanelEditor_steps.Squares(item)!.Value;
            var mover = panel.ChessArray[x1, y1]!;
            Assert.Equal(item[0] == 'r' ? XQ.Player.RED : XQ.Player.BLACK, mover.info.color);
            Assert.NotEqual(mover.info.color, panel.ChessArray[x2, y2]!.info.color);
            var board = XQ.CreateTempArray(panel.ChessArray, out _);
            Assert.True(XQ.CheckStep(mover.info, panel.ChessArray[x2, y2]!.info, panel.BoardArray, board, panel.BoardType, mover.info.color), item);
            panel.onButtonStep();
            w.World.Step(1);
            Assert.Same(mover, panel.ChessArray[x2, y2]);
        }
    }
}
