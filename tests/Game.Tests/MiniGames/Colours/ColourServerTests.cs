using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Tests.Account;
using Xiangqi.Game.Tests.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.MiniGames.Colours;

/// <summary>The colour-group game's best, ranks and result against the local game server.</summary>
[Collection(PanelCollection.Name)]
public class ColourServerTests : IAsyncLifetime
{
    LocalServer server = null!;

    public async Task InitializeAsync() => server = await LocalServer.StartAsync();
    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>Runs frames with short sleeps, as the replies come from another thread.</summary>
    static void WaitReal(ColourWorld w, Func<bool> done, string what)
    {
        ReplyWaits.Until(w.World, done, what);
        w.World.RunFrames(3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_shows_its_own_best_and_its_result_posts_the_score_as_game_3(bool levels)
    {
        using var w = new ColourWorld(levels, server.Handle.BaseUrl);
        var answers = new List<bool>();
        w.Base.User.Init(new GameObject(w.World, "boot"), answers.Add);
        WaitReal(w, () => answers.Count > 0, "the registration");
        w.Base.User.PostMiniGame(new GameObject(w.World, "poster"), answers.Add, 3, 180);
        WaitReal(w, () => answers.Count > 1, "the post");

        var p = w.Start();
        // The record may be filled before its reply reaches the screen: wait for the screen.
        WaitReal(w, () => w.Text(p.Content!, "up/point/best") == "最高分:180", "the mini-game record on the screen");
        Assert.Equal("180", p.ui.minigame.score_all);
        Assert.DoesNotContain("-", w.Text(p.Content!, "up/buttonToplist/rank"));

        w.Settle();
        p.entity.point = 420;
        p.onResult();
        w.World.RunFrames(3);
        var result = w.Dialog<PanelMGResult>()!;
        WaitReal(w, () => w.Text(result.Content!, "point2") == "最高分:420", "the posted best");
    }
}
