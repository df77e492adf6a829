using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Match;

[Collection(HostBridgeStatics.Name)]
public class ToolTests
{
    /// <summary>Every square's kind and side, to compare boards.</summary>
    static string Picture(PanelGame p) =>
        string.Join(",", Enumerable.Range(0, 90).Select(i => p.ChessArray[i / 10, i % 10]!.info).Select(r => $"{r.color}{r.name}{r.coordinate}"));

    static int Live(GameObject? group) => group!.Transform.Children.Count(c => !c.GameObject.IsDestroyed);

    [Fact]
    public void Undo_takes_back_the_players_move_and_blacks_answer_and_restores_the_board()
    {
        using var m = new MatchWorld();
        var panel = m.Open();
        var start = Picture(panel);
        m.Tap(7, 7);
        m.Tap(4, 7);
        Assert.True(m.RunUntil(() => !panel.isPlaying));
        m.Tap(0, 9);
        panel.onRetry();
        Assert.Equal(PanelGame.RetryBusy, panel.ToolString);
        Assert.Null(panel.current_chess);
        Assert.True(m.RunUntil(() => !panel.isPlaying));
        Assert.Empty(panel.stepRecords);
        Assert.Equal("", panel.ToolString);
        Assert.Equal(start, Picture(panel));
        m.AssertAllOnTheirSquares();
        Assert.Equal(0, Live(panel.BoardObject!.FindChild("hint/steps_black")));
    }

    [Fact]
    public void Undo_of_a_capture_brings_the_piece_back_from_its_area_and_removes_the_blank_left_behind()
    {
        using var m = new MatchWorld(canJu: 4);
        m.WriteLayout("canju4", MatchWorld.ChariotTakesHorse);
        var panel = m.Open();
        var start = Picture(panel);
        var horse = m.At(0, 3);
        m.Tap(0, 5);
        m.Tap(0, 3);
        Assert.True(m.RunUntil(() => !panel.isPlaying));
        panel.onRetry();
        Assert.True(m.RunUntil(() => !panel.isPlaying));
        Assert.Same(horse, m.At(0, 3));
        Assert.Equal(1, horse.info.state);
        Assert.Equal(0, Live(panel.GameObject.FindChild("content/dead/black")));
        Assert.Equal(start, Picture(panel));
        Assert.Equal(90, panel.BoardObject!.GetComponentsInChildren<Chess>().Count(c => !c.GameObject.IsDestroyed));
    }

    [Fact]
    public void Undo_before_any_move_does_nothing_and_frees_the_tools()
    {
        using var m = new MatchWorld();
        var panel = m.Open();
        panel.isPlaying = true;
        panel.onRetry();
        Assert.False(panel.isPlaying);
        Assert.Equal("", panel.ToolString);
    }

    [Fact]
    public void The_hint_slides_the_suggested_piece_three_times_and_leaves_the_board_and_selection_as_they_were()
    {
        using var m = new MatchWorld();
        var panel = m.Open();
        var start = Picture(panel);
        m.Tap(0, 9);
        panel.onHint();
        Assert.Equal(PanelGame.HintBusy, panel.ToolString);
        Assert.True(m.RunUntil(() => !panel.isPlaying));
        Assert.Equal(start, Picture(panel));
        Assert.Empty(panel.stepRecords);
        Assert.Same(m.At(0, 9), panel.current_chess);
        Assert.Equal("", panel.ToolString);
        m.AssertAllOnTheirSquares();
    }

    [Fact]
    public void Restart_rebuilds_the_endgame_layout_with_fresh_views()
    {
        using var m = new MatchWorld(canJu: 4);
        m.WriteLayout("canju4", MatchWorld.ChariotTakesHorse);
        var panel = m.Open();
        var start = Picture(panel);
        var old = m.At(0, 5);
        m.Tap(0, 5);
        m.Tap(0, 3);
        Assert.True(m.RunUntil(() => !panel.isPlaying));
        panel.onRestart();
        m.World.Frame();
        Assert.Equal(start, Picture(panel));
        Assert.Empty(panel.stepRecords);
        Assert.True(old.GameObject.IsDestroyed);
        Assert.Equal(0, Live(panel.GameObject.FindChild("content/dead/black")));
        Assert.Equal(90, panel.BoardObject!.GetComponentsInChildren<Chess>().Count(c => !c.GameObject.IsDestroyed));
        Assert.False(panel.isPlaying);
    }
}
