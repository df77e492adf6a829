using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Colours;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell.Panels;

namespace Xiangqi.Game.Tests.MiniGames.Colours;

[Collection(PanelCollection.Name)]
public class ColourFlowTests
{
    static string Saved(ColourWorld w, bool levels = false) => w.World.Store.GetString(levels ? PanelMG3.LevelsSaveKey : PanelMG3.EndlessSaveKey, "");

    static void QuitWithDialog(ColourWorld w)
    {
        w.Panel.onQuit();
        w.World.RunFrames(30);
        w.Dialog<PanelMGQuit>()!.onButtonQuit();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quit_saves_the_board_in_field_order_and_the_next_start_restores_it(bool levels)
    {
        string text;
        using (var w = new ColourWorld(levels))
        {
            var p = w.Start();
            w.Settle();
            w.Lay("RR--------");
            (p.entity.point, p.entity.item2, p.entity.reborn) = (120, 1, 0);
            if (levels) w.Levels.LevelState.level = 2;
            QuitWithDialog(w);
            w.World.RunFrames(3);
            Assert.NotNull(GameObject.Find("Home"));
            text = Saved(w, levels);
        }
        Assert.StartsWith("""{"List":[{"coord":{"x":0,"y":0},"color":"red"},{"coord":{"x":0,"y":1},"color":"purple"}""", text);
        Assert.EndsWith("\"item1\":3,\"item2\":1,\"item3\":3,\"item4\":3,\"point\":120,\"reborn\":0" + (levels ? ",\"level\":2}" : "}"), text);
        Assert.DoesNotContain("TileArray", text);

        using var again = new ColourWorld(levels, save: text);
        var q = again.Start();
        Assert.False(q.isPlay);
        Assert.Equal(("red", "red", ColourWorld.Quiet(5, 5)), (again.At(0, 0), again.At(1, 0), again.At(5, 5)));
        Assert.Equal((120, 1, 0), (q.entity.point, q.entity.item2, q.entity.reborn));
        Assert.Equal("0_0", q.Cell(0, 0)!.GameObject.Name);
        if (levels) Assert.Equal(2, again.Levels.LevelState.level);
    }

    [Theory]
    [InlineData(false, "minigame3p")]
    [InlineData(true, "minigame3")]
    public void The_mode_button_saves_the_board_and_starts_the_other_variant_and_a_replay_keeps_the_variant(bool levels, string other)
    {
        using var w = new ColourWorld(levels);
        var p = w.Start();
        w.Settle();
        var own = w.World.Scenes.ActiveScene;
        // Not while the board moves.
        p.isPlay = true;
        Assert.True(w.World.Input.TapPath(p.Name + "/content/up/buttonMode"));
        w.World.RunFrames(3);
        Assert.Equal(own, w.World.Scenes.ActiveScene);
        p.isPlay = false;

        Assert.True(w.World.Input.TapPath(p.Name + "/content/up/buttonMode"));
        w.World.RunFrames(3);
        Assert.Equal(other, w.World.Scenes.ActiveScene);
        Assert.Equal(100, JsonMapper.FromJson<PanelMG3.Entity>(Saved(w, levels)).List.Count);

        // A replay from the quit dialog starts the variant it was asked in.
        var next = GameObject.Find(levels ? "PanelMG3" : "PanelMG3P")!.GetComponent<PanelMG3>()!;
        w.World.RunFrames(3);
        for (var k = 0; k < 1800 && next.isPlay; k++) w.World.Frame();
        next.onQuit();
        w.World.RunFrames(30);
        w.Dialog<PanelMGQuit>()!.onButtonReplay();
        w.World.RunFrames(3);
        Assert.Equal(other, w.World.Scenes.ActiveScene);
        // No points yet, so the replay loaded the scene again: a new panel of the same variant.
        Assert.True(next.GameObject.IsDestroyed);
        Assert.NotNull(GameObject.Find(levels ? "PanelMG3" : "PanelMG3P"));
    }

    /// <summary>
    /// Endless, then the levels, a group removed there, then endless again: each variant finds its
    /// own game as it was left, and neither starts from the other's board or score.
    /// </summary>
    [Fact]
    public void Switching_variants_keeps_each_game_apart()
    {
        using var w = new ColourWorld();
        var endless = w.Start();
        w.Settle();
        endless.entity.point = 450;
        Assert.True(w.World.Input.TapPath(endless.Name + "/content/up/buttonMode"));
        w.World.RunFrames(3);
        var endlessBoard = Saved(w);

        var levels = GameObject.Find("PanelMG3P")!.GetComponent<PanelMG3P>()!;
        w.World.RunFrames(3);
        for (var k = 0; k < 1800 && levels.isPlay; k++) w.World.Frame();
        Assert.Equal(0, levels.entity.point);
        Assert.False(LobbyShown(levels.GameObject, "content/board/tongguan"));
        w.Lay("RRGG------");
        w.Tap(0, 0);
        w.Settle();
        Assert.Equal(10, levels.entity.point);
        Assert.True(w.World.Input.TapPath(levels.Name + "/content/up/buttonMode"));
        w.World.RunFrames(3);

        var again = GameObject.Find("PanelMG3")!.GetComponent<PanelMG3>()!;
        w.World.RunFrames(3);
        Assert.Equal(450, again.entity.point);
        Assert.Equal(endlessBoard, Saved(w));
        var levelsGame = JsonMapper.FromJson<PanelMG3P.Entity>(Saved(w, levels: true));
        Assert.Equal((10, 98), (levelsGame.point, levelsGame.List.Count));
    }

    /// <summary>A levels game left under the endless key by an earlier build is the levels game's, not lost and not played as endless.</summary>
    [Fact]
    public void A_levels_game_under_the_endless_key_moves_to_the_levels_key()
    {
        var store = new KeyValueStore(Path.Combine(Path.GetTempPath(), "xq-mg3-" + Guid.NewGuid().ToString("N"), KeyValueStore.FileName));
        store.SetString(PanelMG3.EndlessSaveKey, """{"List":[],"item1":3,"item2":3,"item3":3,"item4":3,"point":700,"reborn":1,"level":3}""");
        PanelMG3.SeparateLevelsGame(store);
        Assert.Equal("", store.GetString(PanelMG3.EndlessSaveKey, ""));
        Assert.Contains("\"level\":3", store.GetString(PanelMG3.LevelsSaveKey, ""));

        var endless = """{"List":[],"item1":3,"item2":3,"item3":3,"item4":3,"point":5,"reborn":1}""";
        store.SetString(PanelMG3.EndlessSaveKey, endless);
        PanelMG3.SeparateLevelsGame(store);
        Assert.Equal(endless, store.GetString(PanelMG3.EndlessSaveKey, ""));
    }

    static bool LobbyShown(GameObject root, string path) => root.FindChild(path)?.ActiveInHierarchy == true;

    [Fact]
    public void A_quit_during_a_removal_waits_for_the_board_to_rest_and_saves_a_full_board()
    {
        using var w = new ColourWorld();
        var p = w.Start();
        w.Settle();
        w.Lay("RRR-------");
        w.Tap(0, 0);
        Assert.True(p.isPlay);
        // The quit button has no lock: the dialog opens while the blocks fall.
        p.onQuit();
        w.World.RunFrames(2);
        w.Dialog<PanelMGQuit>()!.onButtonQuit();
        w.World.RunFrames(1);
        Assert.True(p.isPlay);
        Assert.Equal("", Saved(w));
        w.RunUntil(() => GameObject.Find("Home") is not null, "the way home");
        var board = p.ReadSave(Saved(w));
        Assert.NotNull(board);
        Assert.Equal(100, board!.List.Count);
        Assert.Equal(3, board.point);
    }

    public static TheoryData<bool, string> BrokenSaves => new()
    {
        { false, "not json" },
        { false, """{"List":[{"coord":{"x":0,"y":0},"color":"red"}],"point":5}""" },
        { false, """{"List":[{"coord":{"x":12,"y":0},"color":"red"}]}""" },
        { false, """{"List":[{"coord":{"x":0,"y":0},"color":"pink"}]}""" },
        // A block floating above an empty cell is no board at rest.
        { true, """{"List":[{"coord":{"x":0,"y":1},"color":"red"}],"level":2}""" },
        // A column with blocks right of an empty one.
        { true, """{"List":[{"coord":{"x":1,"y":0},"color":"red"}],"level":2}""" },
    };

    [Theory]
    [MemberData(nameof(BrokenSaves))]
    public void A_save_that_is_no_board_at_rest_starts_a_new_game(bool levels, string text)
    {
        using var w = new ColourWorld(levels, save: text);
        var p = w.Start();
        w.Settle();
        Assert.Equal(100, p.Tiles().Count());
        Assert.Equal(0, p.entity.point);
    }

    [Fact]
    public void The_first_start_shows_the_tutorial_on_the_first_group_and_its_tap_removes_that_group()
    {
        using var w = new ColourWorld(tutorialSeen: false);
        var p = w.Start();
        Assert.Equal("1", w.World.Store.GetString("MiniGame3_hint", ""));
        w.RunUntil(() => p.maskType == PanelMG3.MODE_HINT, "the tutorial");
        var group = p.checkAll()!;
        Assert.True(p.hint!.ActiveSelf);
        var outside = p.Tiles().First(t => !group.Contains(t));
        Assert.False(outside.GetComponent<BoxCollider>()!.Enabled);
        Assert.All(group, t => Assert.True(t.GetComponent<BoxCollider>()!.Enabled));
        var c = group[0].getCoord();
        w.Tap(c.x, c.y);
        Assert.False(p.hint.ActiveSelf);
        Assert.Equal(0, p.maskType);
        w.Settle();
        Assert.Equal(group.Count, p.entity.point);
        Assert.All(p.Tiles(), t => Assert.True(t.GetComponent<BoxCollider>()!.Enabled));

        using var second = new ColourWorld(tutorialSeen: false);
        second.World.Store.SetString("MiniGame3_hint", "1");
        var q = second.Start();
        second.Settle();
        Assert.Equal(0, q.maskType);
    }

    static void UseItem(ColourWorld w, string item, string title)
    {
        Assert.True(w.World.Input.TapPath((w.Panel is PanelMG3P ? "PanelMG3P" : "PanelMG3") + "/content/items/" + item), item);
        w.World.RunFrames(30);
        var offer = w.Dialog<PanelItem>()!;
        Assert.Equal(title, w.Text(offer.GameObject, "content/info"));
        offer.onButton();
        w.Base.Host.Send("onChangeVideoState", "reward");
        w.World.RunFrames(3);
    }

    [Fact]
    public void The_hammer_removes_one_block_the_column_refills_and_nothing_scores()
    {
        using var w = new ColourWorld();
        var p = w.Start();
        w.Settle();
        w.Lay();
        p.entity.item2 = 1;
        UseItem(w, "hammer", "消除一个方块\n（剩余1次）");
        Assert.Equal((0, -1), (p.entity.item2, p.maskType));
        string above = w.At(4, 5);
        w.Tap(4, 4);
        w.Settle();
        Assert.Equal(above, w.At(4, 4));
        Assert.Equal(100, p.Tiles().Count());
        Assert.Equal((0, 0), (p.entity.point, p.maskType));
    }

    [Fact]
    public void The_recolour_gives_the_block_another_colour_and_a_board_without_groups_goes_to_the_dead_check()
    {
        using var w = new ColourWorld();
        var p = w.Start();
        w.Settle();
        w.Lay();
        UseItem(w, "add", "变更一个方块的颜色\n（剩余3次）");
        Assert.Equal(1, p.maskType);
        string before = w.At(4, 4);
        w.Tap(4, 4);
        w.RunFor(0.3f);
        Assert.NotEqual(before, w.At(4, 4));
        Assert.Equal(p.checkAll() is null, w.Dialog<PanelMGReborn>() is not null);
    }

    /// <summary>A save from an earlier quit goes as soon as the game ends, before the result panel is answered.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ended_game_leaves_no_save_behind_while_its_result_shows(bool levels)
    {
        using var w = new ColourWorld(levels);
        var p = w.Start();
        w.Settle();
        p.onSave();
        Assert.NotEqual("", Saved(w, levels));
        p.entity.reborn = 0;
        if (levels) w.Lay(ColourLevelsTests.WithEmptyColumns());
        else w.Lay();
        p.isPlay = true;
        p.createMove(true);
        w.RunFor(0.2f);
        Assert.NotNull(w.Dialog<PanelMGResult>());
        Assert.Equal("", Saved(w, levels));
    }

    [Fact]
    public void A_dead_board_offers_one_revive_that_recolours_and_the_next_dead_board_ends_the_game()
    {
        using var w = new ColourWorld();
        var p = w.Start();
        w.Settle();
        w.Lay();
        p.isPlay = true;
        p.createMove(true);
        w.RunFor(0.2f);
        Assert.Equal("没有可消除的方块，是否立即复活\n（剩余1次）", w.Text(w.Dialog<PanelMGReborn>()!.GameObject, "content/info"));
        w.AcceptRevive();
        w.Settle();
        Assert.Equal(0, p.entity.reborn);
        Assert.NotNull(p.checkAll());

        w.Lay();
        p.isPlay = true;
        p.createMove(true);
        w.RunFor(0.2f);
        Assert.Null(w.Dialog<PanelMGReborn>());
        var result = w.Dialog<PanelMGResult>()!;
        Assert.NotNull(result);
        result.onButtonReplay();
        w.RunUntil(() => GameObject.Find("PanelMG3") is { } g && g.GetComponent<PanelMG3>() != p, "the fresh game");
        Assert.Equal("", Saved(w));
    }
}
