using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Tests.Account;
using Xiangqi.Game.Tests.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.MiniGames.Blocks;

/// <summary>The block puzzle's score, best and ranks against the local game server.</summary>
[Collection(PanelCollection.Name)]
public class BlocksServerTests : IAsyncLifetime
{
    LocalServer server = null!;

    public async Task InitializeAsync() => server = await LocalServer.StartAsync();
    public async Task DisposeAsync() => await server.DisposeAsync();

    static void WaitReal(BlocksWorld w, Func<bool> done, string what)
    {
        ReplyWaits.Until(w.World, done, what);
        w.World.RunFrames(3);
    }

    [Fact]
    public void The_screen_shows_the_best_of_game_two_and_a_finished_game_posts_its_score()
    {
        using var w = new BlocksWorld(server.Handle.BaseUrl);
        var answers = new List<bool>();
        w.Base.User.Init(new GameObject(w.World, "boot"), answers.Add);
        WaitReal(w, () => answers.Count > 0, "the registration");
        w.Base.User.PostMiniGame(new GameObject(w.World, "poster"), answers.Add, 2, 140);
        WaitReal(w, () => answers.Count > 1, "the post");

        var p = w.Start();
        // The screen holds the player's record, which the post has already filled before the
        // screen's own request is answered: wait for the screen.
        WaitReal(w, () => w.Base.Text(p.Content!, "up/point/best") == "最高分:140", "the mini-game record of game 2 on the screen");
        Assert.Equal("140", p.ui.minigame.score_all);

        p.entity.point = 320;
        p.onResult();
        var result = w.Base.Dialog<PanelMGResult>()!;
        WaitReal(w, () => w.Base.Text(result.Content!, "point2") == "最高分:320", "the posted score's best");
        Assert.Equal("320", w.Base.Text(result.Content!, "point"));
    }
}
