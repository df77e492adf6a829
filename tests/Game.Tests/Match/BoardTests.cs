using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Match;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Shell;
using static Xiangqi.Rules.XQ;

namespace Xiangqi.Game.Tests.Match;

public class BoardGeometryTests
{
    [Theory]
    [InlineData(0, 0, 4.4f, 4.95f)]
    [InlineData(8, 9, -4.4f, -4.95f)]
    [InlineData(4, 9, 0f, -4.95f)]
    [InlineData(3, 5, 1.1f, -0.55f)]
    public void Square_centres_follow_the_origin_and_spacing(int x, int y, float wx, float wy)
    {
        var p = BoardGeometry.Standard.Position(x, y);
        Assert.Equal(wx, p.X, 3);
        Assert.Equal(wy, p.Y, 3);
    }

    [Fact]
    public void Every_square_maps_back_from_near_its_centre_and_off_board_points_map_to_none()
    {
        var g = BoardGeometry.Standard;
        for (var x = 0; x < maxX; x++)
            for (var y = 0; y < maxY; y++)
            {
                var near = g.Position(x, y) + new Vector3(0.4f, -0.4f, 0);
                Assert.Equal((x, y), (g.SquareAt(near)!.x, g.SquareAt(near)!.y));
            }
        Assert.Null(g.SquareAt(new Vector3(5.2f, 0, 0)));
        Assert.Null(g.SquareAt(new Vector3(0, -5.6f, 0)));
    }
}

[Collection(HostBridgeStatics.Name)]
public class BoardBuildTests
{
    static readonly (ChessName kind, int x, int y)[] RedOpening =
    [
        (ChessName.CHE, 0, 9), (ChessName.MA, 1, 9), (ChessName.XIANG, 2, 9), (ChessName.SHI, 3, 9), (ChessName.JIANG, 4, 9),
        (ChessName.SHI, 5, 9), (ChessName.XIANG, 6, 9), (ChessName.MA, 7, 9), (ChessName.CHE, 8, 9),
        (ChessName.PAO, 1, 7), (ChessName.PAO, 7, 7),
        (ChessName.BING, 0, 6), (ChessName.BING, 2, 6), (ChessName.BING, 4, 6), (ChessName.BING, 6, 6), (ChessName.BING, 8, 6),
    ];

    [Fact]
    public void The_opening_has_sixteen_pieces_a_side_on_their_squares_and_fifty_eight_tinted_blanks()
    {
        using var m = new MatchWorld();
        var panel = m.Open();
        Assert.Equal(Player.RED, panel.current_player);
        Assert.False(panel.isPlaying);
        foreach (var (kind, x, y) in RedOpening)
        {
            Assert.Equal((kind, Player.RED), (m.At(x, y).info.name, m.At(x, y).info.color));
            Assert.Equal((kind, Player.BLACK), (m.At(x, 9 - y).info.name, m.At(x, 9 - y).info.color));
        }
        Assert.Equal(32, m.Pieces.Count());
        var blanks = panel.ChessArray.Cast<Chess>().Where(c => !c.IsPiece).ToList();
        Assert.Equal(58, blanks.Count);
        var tints = blanks.Select(b => b.GetComponent<SpriteRenderer>()!.Color).ToList();
        Assert.All(tints, t => Assert.Equal(0.3f, t.A));
        Assert.Equal(58, tints.Distinct().Count());

        // Each cell's view shows its own square, is named after it and stands on its centre.
        for (var x = 0; x < maxX; x++)
            for (var y = 0; y < maxY; y++)
            {
                var view = m.At(x, y);
                Assert.Equal((x, y), (view.info.coordinate.x, view.info.coordinate.y));
                Assert.Equal($"{x} {y}", view.GameObject.Name);
                Assert.Equal(panel.Geometry.Position(x, y), view.Transform.LocalPosition);
                Assert.Equal(BoardGeometry.PieceScale, view.Transform.LocalScale);
                Assert.Same(panel.BoardObject!.Transform, view.Transform.Parent);
            }
        Assert.Equal(Player.BLACK, panel.BoardArray[3, 4]);
        Assert.Equal(Player.RED, panel.BoardArray[3, 5]);
    }

    [Fact]
    public void A_piece_view_shows_its_disc_and_glyph_by_side_and_kind()
    {
        using var m = new MatchWorld();
        m.Open();
        var chariot = m.At(0, 9);
        Assert.Equal("chess_bg_red", chariot.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal("chess_che_red", chariot.GameObject.FindChild("word")!.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal("chess_jiang_black", m.At(4, 0).GameObject.FindChild("word")!.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.False(chariot.GameObject.FindChild("light")!.ActiveSelf);
    }

    [Fact]
    public void An_endgame_layout_reads_sides_kinds_and_squares_as_written()
    {
        using var m = new MatchWorld(canJu: 37);
        m.WriteLayout("canju37", """
            {"state":[{"c":"r","n":"jiang","pos":"49"},{"c":"R","n":"CHE","pos":"05"},{"c":"b","n":"Jiang","pos":"30"},
                      {"c":"b","n":"ma","pos":"x1"},{"c":"b","n":"dragon","pos":"11"},{"c":"b","n":"none","pos":"12"}]}
            """);
        m.Open();
        Assert.Equal((ChessName.JIANG, Player.RED), (m.At(4, 9).info.name, m.At(4, 9).info.color));
        Assert.Equal((ChessName.CHE, Player.BLACK), (m.At(0, 5).info.name, m.At(0, 5).info.color));
        Assert.Equal((ChessName.JIANG, Player.BLACK), (m.At(3, 0).info.name, m.At(3, 0).info.color));
        // Elements that name no kind or no square are left off, and the rest of the board is blank.
        Assert.Equal(3, m.Pieces.Count());
        Assert.Equal(87, m.Panel.ChessArray.Cast<Chess>().Count(c => !c.IsPiece));
    }

    [Fact]
    public void The_editor_opens_its_scratch_layout_for_every_endgame()
    {
        using var m = new MatchWorld(canJu: 37);
        PanelGame.IsEditor = true;
        m.WriteLayout("canju0", """{"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"b","n":"jiang","pos":"50"}]}""");
        m.Open();
        Assert.Equal(ChessName.JIANG, m.At(3, 9).info.name);
        Assert.Equal(2, m.Pieces.Count());
    }

    [Fact]
    public void Captured_pieces_stack_by_kind_in_kind_order_and_stacks_of_two_or_more_show_their_size()
    {
        using var m = new MatchWorld(canJu: 1);
        m.WriteLayout("canju1", """
            {"state":[{"c":"r","n":"jiang","pos":"49"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"bing","pos":"03"},
                      {"c":"b","n":"bing","pos":"23"},{"c":"b","n":"bing","pos":"43"},{"c":"b","n":"pao","pos":"12"},
                      {"c":"r","n":"che","pos":"08"}]}
            """);
        var panel = m.Open();
        foreach (var (x, y) in new[] { (0, 3), (1, 2), (2, 3), (4, 3), (0, 8) })
        {
            var view = m.At(x, y);
            view.info.state = 0;
            panel.setPos(view, null, false, false);
        }
        m.World.Frame();
        var black = panel.GameObject.FindChild("content/dead/black")!;
        var s = black.Transform.LocalPosition.X > 0 ? -1 : 1;
        var soldiers = black.Transform.Children.Where(c => c.GameObject.GetComponent<Chess>()!.info.name == ChessName.BING).ToList();
        Assert.Equal(3, soldiers.Count);
        Assert.All(soldiers, t => Assert.Equal(Vector3.Zero, t.LocalPosition));
        Assert.All(black.Transform.Children, t => Assert.Equal(new Vector3(0.8f, 0.8f, 1), t.LocalScale));
        var cannon = black.Transform.Children.Single(c => c.GameObject.GetComponent<Chess>()!.info.name == ChessName.PAO);
        Assert.Equal(s * 0.45f, cannon.LocalPosition.X, 4);
        var labels = panel.GameObject.FindChild("content/dead/black_nums")!.Transform.Children.Where(c => !c.GameObject.IsDestroyed).ToList();
        var label = Assert.Single(labels);
        Assert.Equal("0", label.GameObject.Name);
        Assert.Equal("3", label.GameObject.FindChild("num")!.GetComponent<TextLabel>()!.Text);

        var red = panel.GameObject.FindChild("content/dead/red")!;
        Assert.Equal(Vector3.Zero, Assert.Single(red.Transform.Children).LocalPosition);
        Assert.Empty(panel.GameObject.FindChild("content/dead/red_nums")!.Transform.Children);

        panel.clearDead(Player.BLACK);
        m.World.Frame();
        Assert.Empty(black.Transform.Children);
    }
}

[Collection(HostBridgeStatics.Name)]
public class SquareViewTests
{
    [Theory]
    [InlineData("app_gorvik", true, 0f, 0.006f, 0.78f, 0.034f, -0.078f, 0.55f, "shadwo2", "l1")]
    [InlineData("", true, -0.013f, 0.053f, 0.73f, -0.093f, -0.103f, 1f, "shadwo2", "l1")]
    [InlineData("app_gorvik", false, 0f, 0.006f, 0.68f, 0.009f, -0.035f, 0.5f, "shadow", "default")]
    [InlineData("", false, 0f, 0.006f, 0.68f, -0.092f, -0.012f, 1f, "shadow", "default")]
    public void Hold_gives_the_lifted_or_resting_look_of_the_edition(string edition, bool hold, float wx, float wy, float ws,
        float sx, float sy, float ss, string shadowSprite, string layer)
    {
        using var m = new MatchWorld();
        m.Open();
        App.FROM = edition;
        var view = m.At(4, 9);
        view.Hold(hold);
        var word = view.GameObject.FindChild("word")!;
        var shadow = view.GameObject.FindChild("shadow")!;
        Assert.Equal(new Vector3(wx, wy, 0), word.Transform.LocalPosition);
        Assert.Equal(new Vector3(ws, ws, 1), word.Transform.LocalScale);
        Assert.Equal(new Vector3(sx, sy, 0), shadow.Transform.LocalPosition);
        Assert.Equal(new Vector3(ss, ss, 1), shadow.Transform.LocalScale);
        Assert.Equal(shadowSprite, shadow.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal((hold ? "chess_hold_" : "chess_bg_") + "red", view.GetComponent<SpriteRenderer>()!.SpriteName);
        foreach (var r in new[] { view.GetComponent<SpriteRenderer>()!, word.GetComponent<SpriteRenderer>()!, shadow.GetComponent<SpriteRenderer>()! })
            Assert.Equal(layer, r.SortingLayer);
        App.FROM = "";
    }

    [Theory]
    [InlineData(1, "chess_step_green")]
    [InlineData(2, "chess_step_red")]
    public void The_threat_mark_shows_in_the_colour_asked_and_hides_again(int colour, string sprite)
    {
        using var m = new MatchWorld();
        m.Open();
        var view = m.At(0, 0);
        view.HightLight(true, colour);
        var light = view.GameObject.FindChild("light")!;
        Assert.True(light.ActiveSelf);
        Assert.Equal(sprite, light.GetComponent<SpriteRenderer>()!.SpriteName);
        view.HightLight(false, 0);
        Assert.False(light.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "经典棋局\n第一关")]
    [InlineData(26, "怡情雅趣\n第一关")]
    [InlineData(100, "金戈铁马\n第二十五关")]
    public void The_endgame_label_names_the_chapter_and_the_level_within_it(int number, string label) =>
        Assert.Equal(label, PanelGame.EndgameLabel(number));
}

[Collection(HostBridgeStatics.Name)]
public class MatchStartTests
{
    [Theory]
    [InlineData(0, false, 3, "底分1500")]
    [InlineData(0, false, 9, "底分500")]
    [InlineData(0, true, 2, "训练场")]
    [InlineData(26, false, 5, "怡情雅趣\n第一关")]
    public void The_stake_label_shows_the_tier_amount_training_or_the_endgame(int canJu, bool train, int level, string text)
    {
        using var m = new MatchWorld(canJu, train, level);
        if (canJu > 0) m.WriteLayout("canju" + canJu, """{"state":[{"c":"r","n":"jiang","pos":"49"},{"c":"b","n":"jiang","pos":"40"}]}""");
        var panel = m.Open();
        Assert.Equal(text, panel.GameObject.FindChild("content/players/difen")!.GetComponent<TextLabel>()!.Text);
        Assert.True(panel.GameObject.FindChild("content/players/red")!.ActiveSelf);
        Assert.True(panel.GameObject.FindChild("content/players/red/c")!.ActiveSelf);
        Assert.False(panel.GameObject.FindChild("content/players/black/c")!.ActiveSelf);
    }

    /// <summary>Stands in for the matchmaking overlay: closes with the opponent when told.</summary>
    sealed class FakeReady : Xiangqi.Game.Shell.Panels.PanelBase
    {
        public void Found(Xiangqi.Game.Account.UserInfo.Entity opponent) => Close(opponent);
    }

    [Fact]
    public void The_matchmaking_answer_fills_the_black_plate_and_both_plates_fly_in_before_the_toast()
    {
        using var m = new MatchWorld();
        m.Shell.RegisterToastTemplate();
        FakeReady? ready = null;
        m.World.Templates.Register("PanelReady", w =>
        {
            var go = new GameObject(w, "PanelReady");
            ready = go.AddComponent<FakeReady>();
            return go;
        });
        var panel = m.Open();
        var red = panel.GameObject.FindChild("content/players/red")!;
        var black = panel.GameObject.FindChild("content/players/black")!;
        Assert.False(red.ActiveSelf);
        Assert.False(black.ActiveSelf);
        foreach (var name in new[] { "redmove", "blackmove" }) new GameObject(m.World, name);

        var opponent = new Xiangqi.Game.Account.UserInfo.Entity();
        opponent.user.nickname = "对手";
        opponent.user.headimgurl = "7";
        opponent.user.rank = 3;
        ready!.Found(opponent);
        Assert.Equal("head7", black.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal("rank3", black.FindChild("title")!.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal("对手", black.FindChild("name")!.GetComponent<TextLabel>()!.Text);
        Assert.False(m.Shell.App.ToastList.ContainsKey("我方执红子，我方先行"));
        m.World.Step(0.7f);
        Assert.True(red.ActiveSelf);
        Assert.True(black.ActiveSelf);
        Assert.Null(GameObject.Find("redmove"));
        Assert.True(m.Shell.App.ToastList.ContainsKey("我方执红子，我方先行"));
    }

    [Fact]
    public void An_endgame_opponent_is_the_hermit_with_the_last_avatar_and_the_top_badge()
    {
        using var m = new MatchWorld(canJu: 2);
        m.WriteLayout("canju2", """{"state":[{"c":"r","n":"jiang","pos":"49"},{"c":"b","n":"jiang","pos":"40"}]}""");
        var black = m.Open().GameObject.FindChild("content/players/black")!;
        Assert.Equal("head20", black.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal("rank7", black.FindChild("title")!.GetComponent<SpriteRenderer>()!.SpriteName);
        Assert.Equal(PanelGame.HermitName, black.FindChild("name")!.GetComponent<TextLabel>()!.Text);
    }
}
