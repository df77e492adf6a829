using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Art;
using Xiangqi.Game.Match;
using Xiangqi.Game.Tests.Shell;
using static Xiangqi.Rules.XQ;

namespace Xiangqi.Game.Tests.Match;

[Collection(HostBridgeStatics.Name)]
public class MatchTapTests
{
    static int Dots(PanelGame p) => p.BoardObject!.FindChild("hint/dots")!.Transform.Children.Count(c => !c.GameObject.IsDestroyed);

    static int Markers(PanelGame p, string side) =>
        p.BoardObject!.FindChild("hint/steps_" + side)!.Transform.Children.Count(c => !c.GameObject.IsDestroyed);

    [Fact]
    public void Taps_select_lift_move_the_selection_and_drop_it_and_ignore_blanks_and_enemy_pieces()
    {
        using var m = new MatchWorld();
        var panel = m.Open();
        m.Tap(4, 5);
        Assert.Null(panel.current_chess);
        m.Tap(4, 0);
        Assert.Null(panel.current_chess);

        m.Tap(1, 9);
        var horse = m.At(1, 9);
        Assert.Same(horse, panel.current_chess);
        Assert.Equal(BoardArt.LiftedDiscName(Player.RED), horse.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal(Chess.LayerHigh, horse.GetComponent<SpriteRenderer>()!.SortingLayer);
        Assert.Equal(2, Dots(panel));

        m.Tap(0, 9);
        Assert.Same(m.At(0, 9), panel.current_chess);
        Assert.Equal(BoardArt.DiscName(Player.RED), horse.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal(2, Dots(panel));

        m.Tap(0, 9);
        Assert.Null(panel.current_chess);
        Assert.Equal(0, Dots(panel));
        Assert.Empty(panel.stepRecords);
    }

    [Fact]
    public void An_illegal_target_shakes_the_piece_and_keeps_the_selection()
    {
        using var m = new MatchWorld();
        var panel = m.Open();
        m.Tap(0, 9);
        m.Tap(1, 8);
        Assert.Same(m.At(0, 9), panel.current_chess);
        Assert.Empty(panel.stepRecords);
        Assert.False(panel.isPlaying);
        m.World.Step(0.5f);
        Assert.Equal(panel.Geometry.Position(0, 9), m.At(0, 9).Transform.LocalPosition);
    }

    [Fact]
    public void A_move_that_exposes_the_own_king_is_refused_with_its_toast()
    {
        using var m = new MatchWorld(canJu: 3);
        m.Shell.RegisterToastTemplate();
        m.WriteLayout("canju3", """
            {"state":[{"c":"r","n":"jiang","pos":"49"},{"c":"r","n":"che","pos":"48"},{"c":"b","n":"che","pos":"40"},{"c":"b","n":"jiang","pos":"30"}]}
            """);
        var panel = m.Open();
        m.Tap(4, 8);
        m.Tap(3, 8);
        Assert.Same(m.At(4, 8), panel.current_chess);
        Assert.Empty(panel.stepRecords);
        Assert.True(m.Shell.App.ToastList.ContainsKey(PanelGame.NoSelfCheck));
    }

    [Fact]
    public void A_played_move_is_recorded_marked_and_answered_by_black_then_red_may_move_again()
    {
        using var m = new MatchWorld();
        var panel = m.Open();
        var cannon = m.At(7, 7);
        m.Tap(7, 7);
        m.Tap(4, 7);
        Assert.True(panel.isPlaying);
        var record = Assert.Single(panel.stepRecords);
        Assert.Same(cannon, record.activer!.chess);
        Assert.Equal((7, 7), (record.activer.state_old.coordinate.x, record.activer.state_old.coordinate.y));
        Assert.Equal((4, 7), (record.activer.state_new.coordinate.x, record.activer.state_new.coordinate.y));
        Assert.Equal(Player.NONE, record.passiver!.color);
        Assert.Same(cannon, panel.ChessArray[4, 7]);
        Assert.Equal(2, Markers(panel, "red"));
        // The left square keeps its brackets under the pieces; the moved piece gets a ring over it.
        var shown = panel.BoardObject!.FindChild("hint/steps_red")!.Transform.Children
            .SelectMany(c => c.Children).Where(c => c.GameObject.ActiveInHierarchy)
            .ToDictionary(c => c.GameObject.Name, c => c.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(["from", "to"], shown.Keys.Order());
        var disc = cannon.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder;
        var glyph = cannon.GameObject.FindChild("word")!.GetComponent<SpriteRenderer>()!.SortingOrder;
        Assert.True(shown["from"] < disc);
        Assert.True(shown["to"] > glyph);

        // Taps while black thinks do nothing.
        m.Tap(0, 9);
        Assert.Null(panel.current_chess);

        Assert.True(m.RunUntil(() => !panel.isPlaying));
        Assert.Equal(2, panel.stepRecords.Count);
        Assert.Equal(Player.BLACK, panel.stepRecords[1].activer!.color);
        Assert.Equal(0, Markers(panel, "red"));
        Assert.Equal(2, Markers(panel, "black"));
        Assert.True(panel.GameObject.FindChild("content/players/red/c")!.ActiveSelf);
        Assert.False(panel.GameObject.FindChild("content/players/black/c")!.ActiveSelf);
        Assert.Equal(32 - panel.stepRecords.Count(r => r.passiver!.color != Player.NONE), m.Pieces.Count());
    }

    [Fact]
    public void A_capture_sends_the_piece_to_its_area_and_leaves_a_blank_behind()
    {
        using var m = new MatchWorld(canJu: 4);
        m.WriteLayout("canju4", MatchWorld.ChariotTakesHorse);
        var panel = m.Open();
        var horse = m.At(0, 3);
        m.Tap(0, 5);
        m.Tap(0, 3);
        Assert.Equal(0, horse.info.state);
        Assert.Same(panel.GameObject.FindChild("content/dead/black")!.Transform, horse.Transform.Parent);
        Assert.False(m.At(0, 5).IsPiece);
        var capture = panel.stepRecords.Single().passiver!;
        Assert.Equal((Player.BLACK, -1, -1), (capture.color, capture.state_new.coordinate.x, capture.state_new.coordinate.y));
        Assert.True(m.RunUntil(() => !panel.isPlaying));
        Assert.False(panel.isDone);
        Assert.Equal(2, panel.stepRecords.Count);
    }

    [Fact]
    public void Taking_the_king_ends_the_game_after_the_slide_and_a_second_end_changes_nothing()
    {
        using var m = new MatchWorld(canJu: 5);
        m.WriteLayout("canju5", """
            {"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"che","pos":"45"},{"c":"b","n":"jiang","pos":"40"}]}
            """);
        var panel = m.Open();
        m.Tap(4, 5);
        m.Tap(4, 0);
        Assert.False(panel.isEnding);
        m.World.Step(1);
        Assert.True(panel.isEnding);
        Assert.Equal("红方胜", panel.ResultText);
        m.World.Step(0.35f);
        Assert.True(panel.isDone);
        panel.onDefeat("黑方胜");
        Assert.Equal("红方胜", panel.ResultText);
        m.Tap(4, 0);
        Assert.Single(panel.stepRecords);
    }

    [Fact]
    public void A_mating_move_plays_its_verdict_effects_one_by_one_and_then_ends_the_game_as_a_win()
    {
        using var m = new MatchWorld(canJu: 6);
        m.WriteLayout("canju6", """
            {"state":[{"c":"r","n":"jiang","pos":"49"},{"c":"r","n":"che","pos":"05"},{"c":"r","n":"che","pos":"81"},
                      {"c":"b","n":"jiang","pos":"30"},{"c":"b","n":"bing","pos":"78"}]}
            """);
        var panel = m.Open();
        m.Tap(0, 5);
        m.Tap(0, 0);
        var effects = new List<string>();
        Assert.True(m.RunUntil(() =>
        {
            var open = GameObject.Find(Xiangqi.Game.Scenes.DialogTemplates.Animation)?.GetComponent<Xiangqi.Game.Shell.Panels.PanelAnimation>();
            if (open?.GetArgument()?["name"] is string name && (effects.Count == 0 || effects[^1] != name)) effects.Add(name);
            return panel.isDone;
        }));
        Assert.Equal("红方胜", panel.ResultText);
        Assert.NotEmpty(effects);
        Assert.Single(panel.stepRecords);
    }

    [Fact]
    public void A_search_that_fails_on_its_worker_releases_the_turn()
    {
        using var m = new MatchWorld();
        var panel = m.Open();
        panel.isPlaying = true;
        panel.BoardArray = new Player[1, 1];
        panel.getAIStep();
        Assert.True(m.RunUntil(() => !panel.isPlaying, 10));
        Assert.False(panel.isDone);
    }
}
