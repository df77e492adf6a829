using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Selection;
using Xiangqi.Game.Tests.Shell;
using static Xiangqi.Game.Shell.ConstantValue;

namespace Xiangqi.Game.Tests.Match;

/// <summary>
/// The match scene over the account client and a phone host with videos, in an endgame (so no
/// matchmaking overlay stands between the test and the board).
/// </summary>
sealed class ToolsWorld : IDisposable
{
    const string Scene = "match";
    public const int Endgame = 4;
    public readonly SelectionWorld W = new();
    public readonly PanelGame Panel;

    public ToolsWorld(string layout = MatchWorld.ChariotTakesHorse, int retry = 0, int hint = 0, int restart = 0)
    {
        Exchange.CanJuNum = Endgame;
        PanelGame.IsEditor = false;
        W.World.Random = new Random(5);
        W.VideoReady(true);
        foreach (var (key, n) in new[] { (GAME_RETRY, retry), (GAME_HINT, hint), (GAME_RESTART, restart) }) W.User.SaveGameTool(key, n, Endgame);
        W.Shell.WriteResource("canju" + Endgame, layout);
        GameScene.Register(W.World, Scene);
        // The shell's objects outlive scene loads, as after the boot.
        foreach (var kept in new[] { W.Shell.Native, W.Shell.AppState, W.Shell.AdObject }) GameObject.DontDestroyOnLoad(kept);
        W.World.Scenes.Load(Scene);
        W.World.RunFrames(3);
        Panel = GameObject.Find("PanelGame")!.GetComponent<PanelGame>()!;
    }

    public int Count(string key) => W.User.GetGameTool(key, Endgame);

    public GameObject Badge(string item) => Panel.GameObject.FindChild("content/buttons/" + item + "/num")!;

    public IReadOnlyCollection<string> Toasts => W.Shell.App.ToastList.Keys;

    public bool Settled(double seconds = 20)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (Panel.isPlaying && sw.Elapsed.TotalSeconds < seconds)
        {
            W.World.Frame();
            Thread.Sleep(1);
        }
        return !Panel.isPlaying;
    }

    /// <summary>Red's chariot takes the horse and black answers.</summary>
    public void PlayPair()
    {
        foreach (var (x, y) in new[] { (0, 5), (0, 3) })
        {
            var view = Panel.ChessArray[x, y]!;
            W.World.Input.Tap(new System.Numerics.Vector2(view.Transform.Position.X, view.Transform.Position.Y));
            W.World.RunFrames(2);
        }
        Assert.True(Settled());
        Assert.Equal(2, Panel.stepRecords.Count);
    }

    public void Dispose()
    {
        Exchange.CanJuNum = 0;
        W.Dispose();
    }
}

[Collection(HostBridgeStatics.Name)]
public class ToolsPaymentTests
{
    /// <summary>Red's king is boxed in by two chariots and has no move at all.</summary>
    const string RedStalemated =
        """
        {"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"b","n":"che","pos":"88"},{"c":"b","n":"che","pos":"40"},{"c":"b","n":"jiang","pos":"50"}]}
        """;

    /// <summary>Red's chariot faces the black king down an open file.</summary>
    const string KingOpen =
        """
        {"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"che","pos":"45"},{"c":"b","n":"shi","pos":"31"},{"c":"b","n":"jiang","pos":"40"}]}
        """;

    /// <summary>Red's horse on (8, 5) hangs to black's chariot down file 8.</summary>
    const string HorseHangs =
        """
        {"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"che","pos":"09"},{"c":"r","n":"ma","pos":"85"},{"c":"b","n":"che","pos":"80"},{"c":"b","n":"jiang","pos":"40"}]}
        """;

    static string Key(string item) => item switch { PanelGame.RETRY => GAME_RETRY, PanelGame.HINT => GAME_HINT, _ => GAME_RESTART };

    [Theory]
    [InlineData(PanelGame.RETRY)]
    [InlineData(PanelGame.HINT)]
    [InlineData(PanelGame.RESTART)]
    public void A_stored_counter_pays_the_tool_and_its_badge_counts_down(string item)
    {
        using var t = new ToolsWorld(retry: 2, hint: 2, restart: 2);
        foreach (var tool in new[] { PanelGame.RETRY, PanelGame.HINT, PanelGame.RESTART })
            Assert.Equal((true, ToolSprites.Count(2)), (t.Badge(tool).ActiveSelf, SelectionWorld.Sprite(t.Badge(tool), "pic")));
        t.PlayPair();

        t.Panel.onTool(item);
        Assert.True(t.Settled());

        Assert.Equal(1, t.Count(Key(item)));
        Assert.Equal(ToolSprites.Count(1), SelectionWorld.Sprite(t.Badge(item), "pic"));
        foreach (var other in new[] { PanelGame.RETRY, PanelGame.HINT, PanelGame.RESTART }.Where(o => o != item))
            Assert.Equal(2, t.Count(Key(other)));
        // Undo and restart take the pair back; the hint only shows a move.
        Assert.Equal(item == PanelGame.HINT ? 2 : 0, t.Panel.stepRecords.Count);
        Assert.Equal(0, t.W.Shell.Host.CountOf("ShowVideo"));
        Assert.Equal("", t.Panel.ToolString);
    }

    [Fact]
    public void An_undo_after_black_captured_brings_the_red_piece_back_and_empties_its_captured_area()
    {
        using var t = new ToolsWorld(HorseHangs, retry: 1);
        var horse = t.Panel.ChessArray[8, 5]!;
        var home = horse.Transform.LocalPosition;
        foreach (var (x, y) in new[] { (0, 9), (0, 8) })
        {
            var view = t.Panel.ChessArray[x, y]!;
            t.W.World.Input.Tap(new System.Numerics.Vector2(view.Transform.Position.X, view.Transform.Position.Y));
            t.W.World.RunFrames(2);
        }
        Assert.True(t.Settled());
        Assert.Equal(0, horse.info.state);
        var redDead = t.Panel.GameObject.FindChild("content/dead/red")!;
        Assert.Single(redDead.Transform.Children);

        t.Panel.onTool(PanelGame.RETRY);
        Assert.True(t.Settled());
        t.W.World.Frame();
        Assert.Empty(t.Panel.stepRecords);
        Assert.Same(horse, t.Panel.ChessArray[8, 5]);
        Assert.Equal((1, home), (horse.info.state, horse.Transform.LocalPosition));
        Assert.DoesNotContain(redDead.Transform.Children, c => !c.GameObject.IsDestroyed);
        Assert.Equal(0, t.Count(GAME_RETRY));
    }

    [Fact]
    public void The_last_counter_hides_its_badge()
    {
        using var t = new ToolsWorld(hint: 1);
        Assert.True(t.Badge(PanelGame.HINT).ActiveSelf);
        Assert.False(t.Badge(PanelGame.RETRY).ActiveSelf);
        t.Panel.onTool(PanelGame.HINT);
        Assert.False(t.Badge(PanelGame.HINT).ActiveSelf);
        Assert.Equal(0, t.Count(GAME_HINT));
        Assert.True(t.Settled());
    }

    [Theory]
    [InlineData(PanelGame.RETRY, PanelGame.NothingToUndo)]
    [InlineData(PanelGame.RESTART, PanelGame.NothingToRestart)]
    public void Before_the_first_move_undo_and_restart_are_refused_and_nothing_is_spent(string item, string toast)
    {
        using var t = new ToolsWorld(retry: 2, restart: 2);
        t.Panel.onTool(item);
        t.W.World.RunFrames(2);
        Assert.Contains(toast, t.Toasts);
        Assert.Equal(2, t.Count(Key(item)));
        Assert.Equal(0, t.W.Shell.Host.CountOf("ShowVideo"));
        Assert.False(t.Panel.isPlaying);
    }

    [Theory]
    [InlineData(PanelGame.RETRY)]
    [InlineData(PanelGame.RESTART)]
    [InlineData(PanelGame.HINT)]
    public void With_no_counter_a_full_video_runs_the_tool_and_leaves_the_counters_alone(string item)
    {
        using var t = new ToolsWorld();
        t.PlayPair();
        t.W.Shell.Sound.Calls.Clear();

        t.Panel.onTool(item);
        Assert.Equal(1, t.W.Shell.Host.CountOf("ShowVideo"));
        Assert.Equal(2, t.Panel.stepRecords.Count);
        t.W.FinishVideo("reward");
        Assert.True(t.Settled());

        Assert.Contains("mute:False", t.W.Shell.Sound.Calls);
        Assert.Equal(item == PanelGame.HINT ? 2 : 0, t.Panel.stepRecords.Count);
        Assert.Equal(0, t.Count(Key(item)));
        Assert.False(t.Badge(item).ActiveSelf);
    }

    [Theory]
    [InlineData("close", true, NoVideo.Abandoned)]
    [InlineData("reward", false, NoVideo.Unavailable)]
    public void A_video_closed_early_or_unavailable_toasts_and_grants_nothing(string end, bool ready, NoVideo why)
    {
        using var t = new ToolsWorld();
        t.PlayPair();
        t.W.VideoReady(ready);
        t.W.Shell.Sound.Calls.Clear();

        t.Panel.onTool(PanelGame.RETRY);
        if (ready) t.W.FinishVideo(end);
        t.W.World.RunFrames(2);

        Assert.Contains(why == NoVideo.Abandoned ? "请完整观看视频广告" : "暂无视频广告，请稍后再试", t.Toasts);
        Assert.Contains("mute:False", t.W.Shell.Sound.Calls);
        Assert.Equal(2, t.Panel.stepRecords.Count);
        Assert.False(t.Panel.isPlaying);
        Assert.Equal(0, t.Count(GAME_RETRY));
    }

    public enum NoVideo { Abandoned, Unavailable }

    [Theory]
    [InlineData(nameof(ADSTATE.CLOSE))]
    [InlineData(nameof(ADSTATE.LOADING))]
    [InlineData("")]
    public void Other_video_states_change_nothing(string state)
    {
        using var t = new ToolsWorld();
        t.PlayPair();
        t.W.Shell.Sound.Calls.Clear();
        t.Panel.onTool(PanelGame.RETRY);
        NativeController.send("ShowVideo", state);
        t.W.World.RunFrames(2);
        Assert.Empty(t.Toasts);
        Assert.DoesNotContain("mute:False", t.W.Shell.Sound.Calls);
        Assert.Equal(2, t.Panel.stepRecords.Count);
        Assert.False(t.Panel.isPlaying);
    }

    [Fact]
    public void The_hint_holds_the_turn_lock_with_its_busy_text_until_its_last_slide()
    {
        using var t = new ToolsWorld(hint: 3);
        t.Panel.onTool(PanelGame.HINT);
        Assert.True(t.Panel.isPlaying);
        Assert.Equal(PanelGame.HintBusy, t.Panel.ToolString);
        t.W.World.RunFrames(5);
        Assert.True(t.Panel.isPlaying);
        // The board takes no move while the hint holds the turn.
        var chariot = t.Panel.ChessArray[0, 5]!;
        t.W.World.Input.Tap(new System.Numerics.Vector2(chariot.Transform.Position.X, chariot.Transform.Position.Y));
        t.W.World.RunFrames(2);
        Assert.Null(t.Panel.current_chess);
        Assert.True(t.Settled());
        Assert.Equal("", t.Panel.ToolString);
        Assert.Empty(t.Panel.stepRecords);
    }

    [Fact]
    public void A_hint_when_red_can_take_the_king_shows_that_capture()
    {
        using var t = new ToolsWorld(KingOpen, hint: 1);
        var chariot = t.Panel.ChessArray[4, 5]!;
        var home = chariot.Transform.LocalPosition;
        t.Panel.onTool(PanelGame.HINT);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (chariot.Transform.LocalPosition == home && sw.Elapsed.TotalSeconds < 10)
        {
            t.W.World.Frame();
            Thread.Sleep(1);
        }
        var at = chariot.Transform.LocalPosition;
        Assert.Equal(home.X, at.X, 3);
        Assert.True(at.Y > home.Y, "the chariot slides up its file towards the king");
        Assert.True(t.Settled());
        Assert.Equal(home, chariot.Transform.LocalPosition);
    }

    [Fact]
    public void A_hint_that_finds_no_move_loses_the_game_once_and_frees_the_tools()
    {
        using var t = new ToolsWorld(RedStalemated, hint: 2);
        t.Panel.onTool(PanelGame.HINT);
        t.Panel.onHint();
        Assert.True(t.Settled());
        // The second search answers a little later.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 1)
        {
            t.W.World.Frame();
            Thread.Sleep(1);
        }
        Assert.True(t.Panel.isDone);
        Assert.Equal("黑方胜", t.Panel.ResultText);
        Assert.Equal("", t.Panel.ToolString);

        // After the end no tool is paid or run.
        t.Panel.onTool(PanelGame.HINT);
        Assert.Equal(1, t.Count(GAME_HINT));
        Assert.Equal("", t.Panel.ToolString);
    }

    [Fact]
    public void A_tool_button_goes_to_the_screens_dispatcher()
    {
        using var t = new ToolsWorld();
        var heard = t.Panel.GameObject.AddComponent<DispatcherProbe>();
        foreach (var item in new[] { PanelGame.RETRY, PanelGame.HINT, PanelGame.RESTART })
            t.W.Tap("PanelGame/content/buttons/" + item);
        Assert.Equal([PanelGame.RETRY, PanelGame.HINT, PanelGame.RESTART], heard.Items);
    }

    sealed class DispatcherProbe : Behaviour
    {
        public readonly List<string> Items = [];
        public void onButtonDown(GameObject item) => Items.Add(item.Name);
    }
}
