using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Merge;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;
using Xiangqi.Game.Tests.Shell.Panels;

namespace Xiangqi.Game.Tests.MiniGames;

[Collection(PanelCollection.Name)]
public class MergeFlowTests
{
    static string Saved(MergeWorld w) => w.World.Store.GetString("MiniGame1", "");

    static void Press(MergeWorld w, string path)
    {
        Assert.True(w.World.Input.TapPath(path), path);
        w.World.RunFrames(3);
    }

    static PanelMGQuit OpenQuit(MergeWorld w)
    {
        w.Panel.onQuit();
        w.World.RunFrames(30);
        return w.Dialog<PanelMGQuit>()!;
    }

    [Fact]
    public void A_quit_saves_the_board_in_field_order_and_the_next_start_restores_it()
    {
        string text;
        using (var w = new MergeWorld())
        {
            var p = w.Start();
            w.LayQuiet((4, 4, 77));
            (p.entity.point, p.entity.life, p.entity.item2, p.entity.reborn) = (120, 2, 1, 0);
            OpenQuit(w);
            Press(w, "PanelMGQuit/content/buttonQuit");
            w.World.RunFrames(2);
            Assert.NotNull(GameObject.Find("Home"));
            text = Saved(w);
        }
        Assert.StartsWith("""{"List":[{"coord":{"x":0,"y":0},"num":30},{"coord":{"x":0,"y":1},"num":31}""", text);
        Assert.EndsWith("""{"coord":{"x":4,"y":4},"num":77}],"item1":3,"item2":1,"item3":3,"point":120,"life":2,"reborn":0}""", text);
        Assert.DoesNotContain("TileArray", text);

        using var again = new MergeWorld(save: text);
        var q = again.Start();
        Assert.Equal(77, again.Number(4, 4));
        Assert.Equal(30, again.Number(0, 0));
        Assert.Equal((120, 2, 1, 0), (q.entity.point, q.entity.life, q.entity.item2, q.entity.reborn));
        Assert.Equal("120", again.Text(q.Content!, "up/point/num"));
        var hearts = Enumerable.Range(1, 5).Select(k => q.life!.FindChild(k.ToString())!.GetComponent<SpriteRenderer>()!.Color).ToList();
        Assert.Equal([q.c2, q.c2, q.c1, q.c1, q.c1], hearts);
    }

    [Fact]
    public void A_quit_during_a_merge_waits_for_the_board_to_rest_and_saves_a_whole_board()
    {
        using var w = new MergeWorld();
        var p = w.Start();
        w.LayQuiet((2, 2, 1), (2, 3, 2), (3, 2, 2));
        w.Tap(2, 2);
        // The quit button has no lock: the dialog opens while the tiles walk.
        p.onQuit();
        w.World.RunFrames(2);
        var quit = w.Dialog<PanelMGQuit>()!;
        Assert.True(p.isPlay);
        quit.onButtonQuit();
        w.World.RunFrames(1);
        Assert.Equal("", Saved(w));
        w.RunUntil(() => GameObject.Find("Home") is not null, "the way home");
        var board = PanelMG1.ReadSave(Saved(w));
        Assert.NotNull(board);
        Assert.Contains(board!.List, t => t.coord.x == 2 && t.coord.y == 2 && t.num == 3);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"List":[{"coord":{"x":0,"y":0},"num":3}],"point":5}""")]
    public void A_save_that_is_no_whole_board_starts_a_new_game(string text)
    {
        using var w = new MergeWorld(save: text);
        var p = w.Start();
        Assert.Equal(0, p.entity.point);
        Assert.Equal(25, Enumerable.Range(0, 25).Count(k => p.Cell(k / 5, k % 5) is not null));
    }

    [Theory]
    [InlineData(0, "minigame1")]
    [InlineData(15, "result")]
    public void Replay_clears_the_save_then_reloads_or_shows_the_result(int score, string outcome)
    {
        using var w = new MergeWorld(save: "");
        var p = w.Start();
        w.World.Store.SetString("MiniGame1", "{}");
        p.entity.point = score;
        OpenQuit(w).onButtonReplay();
        w.World.RunFrames(3);
        Assert.Equal("", Saved(w));
        if (outcome == "result") Assert.NotNull(w.Dialog<PanelMGResult>());
        else Assert.NotSame(p, w.Panel);
    }

    [Fact]
    public void The_tutorial_shows_once_and_its_tap_merges_into_the_first_tile_without_a_life()
    {
        using var w = new MergeWorld(tutorialSeen: false);
        var p = w.Start();
        Assert.Equal(MiniGamePanel.MODE_HINT, p.maskType);
        Assert.True(p.hint!.ActiveSelf);
        Assert.Equal([1, 2, 3, 2], Enumerable.Range(0, 4).Select(y => w.Number(0, y)));
        Assert.Equal(2, w.Number(1, 0));
        Assert.False(p.Cell(0, 0)!.GameObject.FindChild("mask")!.ActiveSelf);
        Assert.True(p.Cell(1, 1)!.GameObject.FindChild("mask")!.ActiveSelf);
        w.Tap(0, 0);
        w.RunUntil(() => p.entity.point > 0, "the tutorial merge");
        Assert.Equal((3, 3, 5), (w.Number(0, 0), p.entity.point, p.entity.life));
        Assert.False(p.hint.ActiveSelf);
        Assert.Equal("1", w.World.Store.GetString("MiniGame1_hint"));
        w.Settle();

        using var later = new MergeWorld(tutorialSeen: false);
        later.World.Store.SetString("MiniGame1_hint", "1");
        Assert.Equal(0, later.Start().maskType);
    }

    [Theory]
    [InlineData("reflesh", "重新排列所有数字\n（剩余3次）")]
    [InlineData("hammer", "消除一个数字\n（剩余3次）")]
    [InlineData("add", "数字+1\n（剩余3次）")]
    public void An_item_offers_a_video_with_its_count_before_use_and_a_watched_video_uses_it(string item, string title)
    {
        using var w = new MergeWorld();
        var p = w.Start();
        w.LayQuiet();
        Press(w, "PanelMG1/content/items/" + item);
        w.World.RunFrames(30);
        var offer = w.Dialog<PanelItem>()!;
        Assert.Equal(title, w.Text(offer.GameObject, "content/info"));
        offer.onButton();
        w.Host.Send("onChangeVideoState", "reward");
        w.World.RunFrames(3);
        Assert.Equal(2, item switch { "reflesh" => p.entity.item1, "hammer" => p.entity.item2, _ => p.entity.item3 });
        Assert.Equal(item switch { "hammer" => -1, "add" => 1, _ => 0 }, p.maskType);
    }

    [Fact]
    public void An_item_with_no_uses_left_only_toasts()
    {
        using var w = new MergeWorld();
        var p = w.Start();
        p.entity.item3 = 0;
        Press(w, "PanelMG1/content/items/add");
        Assert.Equal("道具使用次数为0", w.Toast);
        Assert.Null(w.Dialog<PanelItem>());
    }

    /// <summary>Spends the last life on a tap with no merge.</summary>
    static void LoseLastLife(MergeWorld w)
    {
        w.LayQuiet();
        w.Panel.entity.life = 1;
        w.Tap(2, 2);
        w.RunUntil(() => !w.Panel.isPlay, "the tap's end");
        w.World.RunFrames(30);
    }

    [Fact]
    public void At_no_lives_the_revive_offer_counts_down_and_a_watched_video_restores_five_lives_once()
    {
        using var w = new MergeWorld();
        var p = w.Start();
        LoseLastLife(w);
        var offer = w.Dialog<PanelMGReborn>()!;
        Assert.Equal("生命为零，是否立即复活\n（剩余1次）", w.Text(offer.GameObject, "content/info"));
        w.RunFor(5.2f);
        Assert.Equal(1, w.Host.CountOf("ShowVideo"));
        w.Host.Send("onChangeVideoState", "reward");
        w.World.RunFrames(3);
        Assert.Equal((5, 0), (p.entity.life, p.entity.reborn));
        Assert.Null(w.Dialog<PanelMGReborn>());

        LoseLastLife(w);
        Assert.Null(w.Dialog<PanelMGReborn>());
        Assert.NotNull(w.Dialog<PanelMGResult>());
    }

    /// <summary>
    /// A run that ends while the revive offer shows (no quit) resumes at the offer, on the board
    /// as it stood; once the revive is taken, a run that ends resumes the revived game, never the
    /// offer again nor an older saved game with the lives it had then.
    /// </summary>
    [Fact]
    public void A_run_that_ends_around_the_revive_offer_resumes_the_offer_or_the_revived_game()
    {
        string atOffer, afterRevive;
        using (var w = new MergeWorld(save: null))
        {
            var p = w.Start();
            w.LayQuiet();
            // An older game saved by a quit, with lives left.
            p.entity.life = 2;
            p.onSave();
            LoseLastLife(w);
            Assert.NotNull(w.Dialog<PanelMGReborn>());
            atOffer = w.World.Store.GetString("MiniGame1", "");
            w.Dialog<PanelMGReborn>()!.onButton();
            w.Host.Send("onChangeVideoState", "show");
            w.Host.Send("onChangeVideoState", "reward");
            w.World.RunFrames(3);
            afterRevive = w.World.Store.GetString("MiniGame1", "");
        }
        Assert.Contains("\"life\":0,\"reborn\":1", atOffer);
        Assert.Contains("\"life\":5,\"reborn\":0", afterRevive);

        using (var w = new MergeWorld(save: atOffer))
        {
            var p = w.Start();
            // The offer waits for the game's record; with the server out of reach, for its failure.
            ReplyWaits.Until(w.World, () => w.Dialog<PanelMGReborn>() is not null, "the restored offer");
            Assert.Equal((0, 1), (p.entity.life, p.entity.reborn));
            Assert.False(p.isPlay, "the board is still locked under the offer");
        }
        using (var w = new MergeWorld(save: afterRevive))
        {
            var p = w.Start();
            w.World.RunFrames(3);
            Assert.Equal((5, 0), (p.entity.life, p.entity.reborn));
            Assert.Null(w.Dialog<PanelMGReborn>());
        }
    }

    /// <summary>
    /// A game that has ended is never resumed: its save (an older quit's, or the one written at the
    /// offer) is gone as soon as the result shows, before the player answers the result panel.
    /// </summary>
    [Theory]
    [InlineData(1)]   // the offer declined
    [InlineData(0)]   // no revive left, no offer
    public void An_ended_game_leaves_no_save_behind_while_its_result_shows(int reborn)
    {
        using var w = new MergeWorld();
        var p = w.Start();
        w.LayQuiet();
        p.entity.reborn = reborn;
        p.onSave();
        LoseLastLife(w);
        w.Dialog<PanelMGReborn>()?.onButtonClose();
        w.World.RunFrames(3);
        Assert.NotNull(w.Dialog<PanelMGResult>());
        Assert.Equal("", w.World.Store.GetString("MiniGame1", "x"));
    }

    [Theory]
    [InlineData("close", "请完整观看视频广告")]
    [InlineData("fail", "暂无视频广告，请稍后再试")]
    public void A_video_left_early_or_failing_keeps_the_offer_and_closing_it_shows_the_result(string state, string toast)
    {
        using var w = new MergeWorld();
        var p = w.Start();
        LoseLastLife(w);
        var offer = w.Dialog<PanelMGReborn>()!;
        offer.onButton();
        w.Host.Send("onChangeVideoState", state);
        w.World.RunFrames(3);
        Assert.Equal(toast, w.Toast);
        Assert.False(offer.GameObject.IsDestroyed);
        Assert.Equal(0, p.entity.life);
        offer.onButtonClose();
        w.World.RunFrames(3);
        Assert.NotNull(w.Dialog<PanelMGResult>());
        Assert.Equal(1, p.entity.reborn);
    }

    [Fact]
    public void The_back_key_opens_the_quit_dialog_only_when_at_rest_in_play_mode()
    {
        using var w = new MergeWorld();
        var p = w.Start();
        p.setMask(1);
        w.World.Input.InjectKey(Key.Escape);
        w.World.RunFrames(3);
        Assert.Null(w.Dialog<PanelMGQuit>());
        p.setMask(0);
        w.World.Input.InjectKey(Key.Escape);
        w.World.RunFrames(3);
        Assert.NotNull(w.Dialog<PanelMGQuit>());
    }
}
