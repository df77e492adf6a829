using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Blocks;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell.Panels;

namespace Xiangqi.Game.Tests.MiniGames.Blocks;

/// <summary>The block puzzle's drag lock, saved game, items, revive and tutorial.</summary>
[Collection(PanelCollection.Name)]
public class BlocksFlowTests
{
    static string Saved(BlocksWorld w) => w.World.Store.GetString("MiniGame2", "");

    [Fact]
    public void Only_the_release_of_the_pressed_piece_ends_a_drag()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        w.Deal(13, 13, 13);
        var (held, other) = (p.blocks[0]!, p.blocks[1]!);
        w.World.Input.InjectPress(BlocksWorld.Centre(held));
        w.World.Input.InjectMove(BlocksWorld.Centre(held) + new System.Numerics.Vector2(0.5f, 0));
        w.World.RunFrames(2);
        Assert.Same(held, p.currentPiece);
        p.onTouchUpPlus(other.GameObject);
        // The finger stays down: one injected event a frame.
        for (int k = 0; k < 30; k++)
        {
            w.World.Input.InjectMove(BlocksWorld.Centre(held) + new System.Numerics.Vector2(0.5f, 0));
            w.World.RunFrames(1);
        }
        Assert.True(p.isPlay);
        Assert.Same(held, p.currentPiece);
        Assert.False(other.GetComponent<BoxCollider>()!.Enabled);
        // A second finger on another piece starts nothing while the drag runs.
        p.onTouchDownPlus(other.GameObject);
        Assert.Same(held, p.currentPiece);
        w.World.Input.InjectRelease(BlocksWorld.Centre(held));
        w.Settle();
        Assert.Null(p.currentPiece);
        Assert.True(other.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_quit_saves_cells_tray_and_counters_in_key_order_and_the_next_start_restores_them()
    {
        string text;
        using (var w = new BlocksWorld())
        {
            var p = w.Start();
            w.Fill("green", (3, 7));
            w.Deal(12, 0, 4);
            (p.entity.point, p.entity.item2, p.entity.item4, p.entity.reborn) = (57, 1, 0, 0);
            p.onQuit();
            w.World.RunFrames(30);
            w.Base.Dialog<PanelMGQuit>()!.onButtonQuit();
            w.World.RunFrames(3);
            Assert.NotNull(GameObject.Find("Home"));
            text = Saved(w);
        }
        Assert.StartsWith("""{"List":[{"coord":{"x":0,"y":0},"color":""},{"coord":{"x":0,"y":1},"color":""}""", text);
        Assert.Contains("""{"coord":{"x":3,"y":7},"color":"green"}""", text);
        Assert.EndsWith("""{"coord":{"x":9,"y":9},"color":""}],"Blocks":[{"type":12,"color":"blue"},{"type":-1,"color":""},{"type":4,"color":"yellow"}],"item1":3,"item2":1,"item3":3,"item4":0,"point":57,"reborn":0}""", text);

        using var again = new BlocksWorld(save: text);
        var q = again.Start();
        Assert.True(again.Filled(3, 7));
        Assert.False(again.Filled(3, 6));
        Assert.Equal("3_7", q.Cell(3, 7)!.GameObject.Name);
        Assert.Equal([12, -1, 4], q.blocks.Select(b => b?.info.type ?? -1));
        Assert.Equal((57, 1, 0, 0), (q.entity.point, q.entity.item2, q.entity.item4, q.entity.reborn));
        Assert.Equal("57", again.Base.Text(q.Content!, "up/point/num"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"List":[{"coord":{"x":0,"y":0},"color":"red"}],"Blocks":[]}""")]
    public void A_missing_or_broken_save_starts_an_empty_board(string save)
    {
        using var w = new BlocksWorld(save: save);
        var p = w.Start();
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++) Assert.False(w.Filled(x, y));
        Assert.All(p.blocks, b => Assert.NotNull(b));
    }

    [Fact]
    public void A_quit_during_the_snap_waits_and_saves_the_placed_piece_on_the_board()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        w.Deal(3, 13, 13);
        w.DragTo(0, 0, 0);
        Assert.True(p.isPlay);
        p.onQuit();
        w.World.RunFrames(2);
        w.Base.Dialog<PanelMGQuit>()!.onButtonQuit();
        w.World.RunFrames(1);
        Assert.Equal("", Saved(w));
        w.Base.RunUntil(() => GameObject.Find("Home") is not null, "the way home");
        var saved = PanelMG2.ReadSave(Saved(w))!;
        Assert.Equal(4, saved.List.Count(c => c.color == "yellow"));
        Assert.Equal([-1, 13, 13], saved.Blocks.Select(b => b.type));
    }

    [Fact]
    public void The_hammer_needs_a_use_and_a_filled_cell_then_clears_the_tapped_cell()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        Assert.True(w.World.Input.TapPath("PanelMG2/content/items/hammer"));
        w.World.RunFrames(30);
        Assert.Equal("暂无要消除的方块", w.Base.Toast);
        Assert.Null(w.Base.Dialog<PanelItem>());

        p.entity.item2 = 0;
        w.Fill("red", (2, 2));
        Assert.True(w.World.Input.TapPath("PanelMG2/content/items/hammer"));
        w.World.RunFrames(3);
        Assert.Equal("道具使用次数为0", w.Base.Toast);

        p.entity.item2 = 2;
        Assert.True(w.World.Input.TapPath("PanelMG2/content/items/hammer"));
        w.World.RunFrames(30);
        var offer = w.Base.Dialog<PanelItem>()!;
        Assert.Equal("消除一个方块\n（剩余2次）", w.Base.Text(offer.GameObject, "content/info"));
        offer.onButton();
        w.Base.Host.Send("onChangeVideoState", "reward");
        w.World.RunFrames(3);
        Assert.Equal((-1, 1), (p.maskType, p.entity.item2));
        Assert.True(w.World.Input.TapPath("PanelMG2/content/board/5_5"));
        w.World.RunFrames(3);
        Assert.Equal(-1, p.maskType);
        Assert.True(w.World.Input.TapPath("PanelMG2/content/board/2_2"));
        w.World.RunFrames(3);
        Assert.Equal(0, p.maskType);
        Assert.False(w.Filled(2, 2));
        Assert.Equal(0, p.entity.point);
    }

    [Fact]
    public void The_filler_can_complete_a_row_which_clears_and_scores_ten()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        w.Fill("purple", [.. Enumerable.Range(1, 9).Select(x => (x, 0))]);
        p.setMask(1);
        w.World.Input.TapPath("PanelMG2/content/board/1_0");
        w.World.RunFrames(3);
        Assert.Equal(1, p.maskType);
        w.World.Input.TapPath("PanelMG2/content/board/0_0");
        w.World.RunFrames(3);
        Assert.True(p.isPlay, $"mask {p.maskType} filled {w.Filled(0, 0)}");
        w.Settle();
        Assert.Equal((0, 10), (p.maskType, p.entity.point));
        Assert.False(w.Filled(0, 0) || w.Filled(5, 0));
    }

    [Fact]
    public void A_press_on_a_piece_that_fits_nowhere_offers_a_single_cell_in_its_place()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        w.FillAllBut((0, 0), (9, 9));
        w.Deal(4, 13, 0);
        var big = p.blocks[0]!;
        Assert.False(big.canDrag);
        Assert.True(w.World.Input.TapPath("PanelMG2/content/down/Tile2s"));
        w.World.RunFrames(30);
        var offer = w.Base.Dialog<PanelItem>()!;
        Assert.Equal("变更为1个方块\n（剩余3次）", w.Base.Text(offer.GameObject, "content/info"));
        offer.onButton();
        w.Base.Host.Send("onChangeVideoState", "reward");
        w.Settle();
        var single = p.blocks[0]!;
        Assert.NotSame(big, single);
        Assert.Equal((13, "yellow", 2), (single.info.type, single.getColor(), p.entity.item4));
        Assert.True(single.canDrag);
        w.World.RunFrames(30);
        w.DragTo(0, 9, 9);
        w.Settle();
        // It completes rows 1 to 9 and columns 1 to 9.
        Assert.Null(p.blocks[0]);
        Assert.Equal(1 + 18 * 10, p.entity.point);

        p.entity.item4 = 0;
        w.FillAllBut((0, 0));
        w.Deal(4, 0, 0);
        p.onTouchDownPlus(p.blocks[0]!.GameObject);
        w.World.RunFrames(3);
        Assert.Equal("变更次数为0", w.Base.Toast);
    }

    [Fact]
    public void When_nothing_fits_a_watched_video_deals_three_single_cells_once_then_the_result_shows()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        w.FillAllBut((0, 0), (5, 5), (9, 0));
        w.Deal(3, 0, 0);
        w.World.RunFrames(30);
        var offer = w.Base.Dialog<PanelMGReborn>()!;
        offer.onButton();
        w.Base.Host.Send("onChangeVideoState", "reward");
        w.Settle();
        Assert.Equal(0, p.entity.reborn);
        Assert.All(p.blocks, b => Assert.Equal((13, "yellow"), (b!.info.type, b.getColor())));
        Assert.All(p.blocks, b => Assert.True(b!.canDrag));

        w.FillAllBut((0, 0));
        w.Deal(3, 0, 0);
        w.World.RunFrames(30);
        Assert.Null(w.Base.Dialog<PanelMGReborn>());
        Assert.NotNull(w.Base.Dialog<PanelMGResult>());
    }

    /// <summary>A save from an earlier quit goes as soon as the game ends, before the result panel is answered.</summary>
    [Fact]
    public void An_ended_game_leaves_no_save_behind_while_its_result_shows()
    {
        using var w = new BlocksWorld();
        var p = w.Start();
        p.onSave();
        w.FillAllBut((0, 0), (5, 5), (9, 0));
        w.Deal(3, 0, 0);
        w.World.RunFrames(30);
        w.Base.Dialog<PanelMGReborn>()!.onButtonClose();
        w.World.RunFrames(3);
        Assert.NotNull(w.Base.Dialog<PanelMGResult>());
        Assert.Equal("", Saved(w));
    }

    [Fact]
    public void The_first_start_teaches_with_three_pieces_that_clear_row_zero()
    {
        using var w = new BlocksWorld(tutorialSeen: false);
        var p = w.Start();
        Assert.Equal("1", w.World.Store.GetString("MiniGame2_hint", "0"));
        Assert.Equal([1, 21, 10], p.blocks.Select(b => b!.info.type));
        Assert.Equal((1, PanelMG2.MODE_HINT), (p.HintStep, p.maskType));
        Assert.True(p.hint!.ActiveSelf && p.hint2!.ActiveSelf);

        // A piece the step does not point at stays in the tray: dropped first, the four in a row
        // would fill the next step's square and the tutorial could never end.
        w.DragTo(2, 4, 4);
        w.Settle();
        Assert.Equal(1, p.HintStep);
        Assert.False(w.Filled(0, 0) || w.Filled(4, 4));
        Assert.Equal(10, p.blocks[2]!.info.type);

        // A drop near an empty cell is placed at the step's own cell.
        w.DragTo(0, 1, 2);
        // Its points rise in the piece's colour above the dimmed screen, and the tutorial's band
        // keeps clear of the score they fly to.
        w.Base.RunUntil(() => GameObject.Find(Xiangqi.Game.Scenes.MiniGameTemplates.Point) is not null, "the points");
        var label = GameObject.Find(Xiangqi.Game.Scenes.MiniGameTemplates.Point)!.GetComponent<MGPoint>()!;
        var points = label.point!.GetComponent<TextLabel>()!;
        Assert.Equal((label.colors[Array.IndexOf(MGPoint.ColorNames, "red")], "l1"), (points.Color, points.SortingLayer));
        Assert.True(p.hint2.Transform.Position.Y < p.board!.Transform.Position.Y, "the tutorial's band lies over the score");
        w.Settle();
        Assert.True(w.Filled(0, 0) && w.Filled(2, 1));
        Assert.Equal(2, p.HintStep);
        w.DragTo(1, 3, 0);
        w.Settle();
        Assert.Equal(3, p.HintStep);
        w.DragTo(2, 6, 0);
        w.Settle();
        Assert.Equal((0, 0), (p.HintStep, p.maskType));
        Assert.False(p.hint.ActiveSelf || p.hint2.ActiveSelf);
        Assert.Equal(6 + 4 + 4 + 10, p.entity.point);
        Assert.False(w.Filled(9, 0));
        Assert.True(w.Filled(1, 1));

        using var later = new BlocksWorld(tutorialSeen: false);
        later.World.Store.SetString("MiniGame2_hint", "1");
        Assert.Equal(0, later.Start().HintStep);
    }
}
