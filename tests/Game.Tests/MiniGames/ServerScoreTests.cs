using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Tests.Account;
using Xiangqi.Game.Tests.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.MiniGames;

/// <summary>The merge game's score, best and ranks against the local game server.</summary>
[Collection(PanelCollection.Name)]
public class ServerScoreTests : IAsyncLifetime
{
    LocalServer server = null!;

    public async Task InitializeAsync() => server = await LocalServer.StartAsync();
    public async Task DisposeAsync() => await server.DisposeAsync();

    MergeWorld Registered()
    {
        var w = new MergeWorld(server.Handle.BaseUrl);
        var answers = new List<bool>();
        w.User.Init(new GameObject(w.World, "boot"), answers.Add);
        WaitReal(w, () => answers.Count > 0, "the registration");
        Assert.True(answers[0]);
        return w;
    }

    /// <summary>Runs frames with short sleeps, as the replies come from another thread.</summary>
    static void WaitReal(MergeWorld w, Func<bool> done, string what)
    {
        ReplyWaits.Until(w.World, done, what);
        w.World.RunFrames(3);
    }

    [Fact]
    public void The_result_posts_the_score_shows_the_best_and_marks_every_first_rank_as_improved()
    {
        using var w = Registered();
        var result = GameObject.Instantiate(MiniGameTemplates.Result).GetComponent<PanelMGResult>()!;
        result.SetArgument(new() { ["game"] = "1", ["point"] = "120" });
        WaitReal(w, () => result.isNewRank, "the posted score's ranks");
        Assert.Equal("最高分:120", w.Text(result.Content!, "point2"));
        Assert.Equal(result.ui.minigame.rank_day + "\n日排名", w.Text(result.GameObject, "content/rank1"));
        Assert.True(result.Content!.FindChild("new")!.ActiveSelf);
        Assert.True(result.arrow1!.ActiveSelf && result.arrow3!.ActiveSelf);
        Assert.StartsWith("日排名 ", w.Text(result.Content!, "new/content/rank1"));

        // The quit button first takes the notice away, then answers.
        w.World.RunFrames(40);
        result.onButtonQuit();
        w.World.RunFrames(2);
        Assert.False(result.isNewRank);
        Assert.True(GameObject.IsGone(result.Content!.FindChild("new")) || !result.Content!.FindChild("new")!.ActiveSelf);
    }

    /// <summary>
    /// A game saved at the revive offer comes back with the offer at launch, whose best score is the
    /// game's record from the server: the record held at launch has no mini-game block yet.
    /// </summary>
    [Fact]
    public void The_revive_offer_restored_at_launch_shows_the_best_score_of_the_record()
    {
        string atOffer;
        using (var played = new MergeWorld())
        {
            var p = played.Start();
            played.LayQuiet();
            (p.entity.point, p.entity.life, p.entity.reborn) = (40, 0, 1);
            p.onSave();
            atOffer = played.World.Store.GetString("MiniGame1", "");
        }

        using var w = Registered();
        var posted = new List<bool>();
        w.User.PostMiniGame(new GameObject(w.World, "poster"), posted.Add, 1, 57);
        WaitReal(w, () => posted.Count > 0, "the post");
        w.User.entity.minigame = new();
        w.World.Store.SetString("MiniGame1", atOffer);

        w.Start();
        WaitReal(w, () => w.Dialog<PanelMGReborn>() is not null, "the restored offer");
        var offer = w.Dialog<PanelMGReborn>()!;
        Assert.Equal(("40", "最高分:57"), (w.Text(offer.Content!, "point"), w.Text(offer.Content!, "point2")));
    }

    [Fact]
    public void The_game_screen_shows_the_servers_best_and_ranks_and_the_toplist_the_players_row()
    {
        using var w = Registered();
        var answers = new List<bool>();
        w.User.PostMiniGame(new GameObject(w.World, "poster"), answers.Add, 1, 250);
        WaitReal(w, () => answers.Count > 0, "the post");

        var p = w.Start();
        // The posted score's reply already holds the best, so the screen's own request is waited for by what it shows.
        WaitReal(w, () => w.Text(p.Content!, "up/point/best") == "最高分:250", "the mini-game record");
        Assert.Equal("最高分:250", w.Text(p.Content!, "up/point/best"));
        var ranks = w.Text(p.Content!, "up/buttonToplist/rank").Split('\n');
        Assert.Equal(3, ranks.Length);
        Assert.All(ranks, r => Assert.DoesNotContain("-", r));
        Assert.StartsWith("日排名: ", ranks[0]);

        Assert.True(w.World.Input.TapPath("PanelMG1/content/up/buttonToplist"));
        w.World.RunFrames(3);
        var list = w.Dialog<PanelMGToplist>()!;
        WaitReal(w, () => list.GameObject.FindChild("up/buttonDay")!.ActiveSelf, "the toplists");
        Assert.True(list.p1!.ActiveSelf);
        Assert.False(list.p2!.ActiveSelf);
        Assert.Equal("250", w.Text(list.Head1Instantiate!, "num"));
        list.onButtonBack();
        w.World.RunFrames(2);
        Assert.True(list.GameObject.IsDestroyed);
    }
}
