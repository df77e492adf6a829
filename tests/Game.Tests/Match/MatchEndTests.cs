using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Selection;
using Xiangqi.Game.Tests.Shell;
using static Xiangqi.Game.Shell.ConstantValue;

namespace Xiangqi.Game.Tests.Match;

/// <summary>The end of a game in every mode, the screen's buttons and the rank notice, with the real result panels.</summary>
[Collection(HostBridgeStatics.Name)]
public class MatchEndTests : IDisposable
{
    readonly Func<int, int, int> random = GameRandom.Source;

    /// <summary>Red mates in one with the chariot to (0, 0); a quiet king step first leaves black one reply that cannot stop it.</summary>
    const string MateAhead =
        """
        {"state":[{"c":"r","n":"jiang","pos":"49"},{"c":"r","n":"che","pos":"05"},{"c":"r","n":"che","pos":"81"},
                  {"c":"b","n":"jiang","pos":"30"},{"c":"b","n":"bing","pos":"78"}]}
        """;

    public void Dispose()
    {
        GameRandom.Source = random;
        (Exchange.CanJuNum, Exchange.CanJuMap, Exchange.IsTrain, Exchange.Level, Exchange.Num) = (0, 0, false, 1, 0);
        (Exchange.IsAuto, Exchange.IsManual, Exchange.IsUploadStep) = (false, false, false);
    }

    /// <summary>A selection world that also has the real match scene, the lobby overlays and the player's names.</summary>
    static SelectionWorld WithMatch(SelectionWorld w)
    {
        w.Shell.WriteResource("names", """{"names":[{"n":"棋友甲"},{"n":"棋友乙"}]}""");
        w.Shell.App.Init(DialogTemplates.Toast);
        LobbyTemplates.Register(w.World);
        SelectScenes.Register(w.World);
        GameScene.Register(w.World, SCENE_NAME.GAME);
        w.World.Templates.Register(LobbyScenes.Toplist, ToplistScene.BuildToplist2);
        w.World.Scenes.Register(SCENE_NAME.SELECT3, world => new GameObject(world, "scene " + SCENE_NAME.SELECT3));
        return w;
    }

    static PanelGame Game(SelectionWorld w) => w.Panel<PanelGame>();

    static void Play(SelectionWorld w, int x0, int y0, int x1, int y1)
    {
        var panel = Game(w);
        foreach (var (x, y) in new[] { (x0, y0), (x1, y1) })
        {
            var view = panel.ChessArray[x, y]!;
            w.World.Input.Tap(new System.Numerics.Vector2(view.Transform.Position.X, view.Transform.Position.Y));
            w.World.RunFrames(2);
        }
    }

    static List<string> Toasts(SelectionWorld w) =>
        w.World.AllObjects().Where(g => g.Name == DialogTemplates.Toast && !g.IsDestroyed)
            .Select(g => g.FindChild("content/info")?.GetComponent<TextLabel>()?.Text ?? "").ToList();

    static int Alive<T>(SelectionWorld w) where T : PanelBase =>
        w.World.AllObjects().Count(g => !g.IsDestroyed && g.GetComponent<T>() is not null);

    /// <summary>Plays the quiet step, waits for black's reply, then mates.</summary>
    static void PlayMate(SelectionWorld w)
    {
        var panel = Game(w);
        Play(w, 4, 9, 4, 8);
        w.RunUntil(() => panel.stepRecords.Count == 2 && !panel.isPlaying, "black's reply");
        Play(w, 0, 5, 0, 0);
        w.RunUntil(() => panel.isDone, "the end of the game");
    }

    [Fact]
    public async Task A_competition_from_the_tier_to_the_result_escrows_pays_and_records_the_win_once()
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = WithMatch(s.W);
        w.VideoReady(false);
        w.Shell.WriteResource("canju9", MateAhead);
        w.User.SaveGameTool(GAME_RETRY, 9, 0);
        w.User.SaveGameTool(GAME_HINT, 9, 0);
        var (dou, win) = (w.Record.dou1, w.Record.win);

        w.Load(SCENE_NAME.SELECT);
        w.Tap("PanelSelect/content/g1");
        w.World.RunFrames(3);
        Assert.Equal(SCENE_NAME.GAME, w.Scene);
        Assert.Equal(-500, w.User.GetDou("dou1", false));
        w.RunFor(5);
        Assert.Equal(0, Alive<PanelReady>(w));
        var panel = Game(w);
        Assert.NotEqual("", SelectionWorld.Text(panel.GameObject, "content/players/black/name"));
        Assert.Equal("底分500", SelectionWorld.Text(panel.GameObject, "content/players/difen"));

        // The opening would take a long game against the search: the board is reset to a short forced line.
        Exchange.CanJuNum = 9;
        panel.onRestart();
        Exchange.CanJuNum = 0;
        PlayMate(w);

        var done = w.Panel<PanelDone>();
        var arguments = done.GetArgument()!;
        Assert.Equal((true, 500, 0, ""), ((bool)arguments["isWin"], (int)arguments["num"], (int)arguments["CanJuNum"], (string)arguments["Json"]));
        w.RunUntil(() => w.Record.win == win + 1, "the opening report");
        w.RunFor(1);
        w.Tap(MatchDialogs.Done + "/content/win/buttonClose");
        w.RunUntil(() => !done.isLoading, "the closing report");
        w.Back();
        w.RunFor(1);

        Assert.True(panel.isDoneShown);
        Assert.StartsWith("对弈共3步，红方胜\n弈于", SelectionWorld.Text(panel.GameObject, "content/players/bg/title"));
        Assert.Equal(PanelGame.AgainSprite, SelectionWorld.Sprite(panel.GameObject, "rejoin"));
        Assert.True(panel.GameObject.IsShown("content/players/vs"));
        Assert.True(panel.BoardObject!.Transform.LocalScale.X < 1);
        // Whatever asks for another end changes nothing on the server.
        panel.onDefeat("红方认输");
        panel.onWin("红方胜");
        w.RunFor(1);
        Assert.Equal(0, Alive<PanelDone>(w));
        Assert.Equal((dou + 500, win + 1), (w.Record.dou1, w.Record.win));

        // The new-rank notice, when the win raised a place, takes the back key first.
        if (panel.GameObject.IsShown("new")) w.Back();
        w.Back();
        w.World.RunFrames(2);
        Assert.Equal(SCENE_NAME.SELECT, w.Scene);
    }

    [Fact]
    public async Task The_first_endgame_cleared_advances_the_progress_once_and_rejoin_opens_the_next()
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = WithMatch(s.W);
        Assert.Equal(1, w.Record.canju);
        w.Shell.WriteResource("canju1", MateAhead);
        (Exchange.CanJuNum, Exchange.CanJuMap) = (1, 1);
        w.Load(SCENE_NAME.GAME);
        PlayMate(w);
        w.RunUntil(() => Alive<PanelCanjuResult>(w) == 1, "the endgame's result");
        w.RunUntil(() => w.Record.canju == 2, "the clear's report");
        var panel = Game(w);
        Assert.Equal(PanelGame.NextEndgameSprite, SelectionWorld.Sprite(panel.GameObject, "rejoin"));
        w.RunFor(1);
        w.Tap(MatchDialogs.CanjuResult + "/content/buttonBack");
        panel.onWin("红方胜");
        w.RunFor(1);
        Assert.Equal(0, Alive<PanelCanjuResult>(w));

        w.Tap("PanelGame/rejoin");
        w.World.RunFrames(3);
        Assert.Equal((2, 1, 2), (Exchange.CanJuNum, Exchange.CanJuMap, w.Record.canju));
        Assert.NotSame(panel, Game(w));
    }

    [Fact]
    public async Task Training_plays_at_the_level_of_the_win_count_and_claims_its_reward_once()
    {
        await using var s = await ServerSelectionWorld.StartAsync();
        var w = WithMatch(s.W);
        w.Shell.WriteResource("canju9", MateAhead);
        GameRandom.Source = (_, max) => max - 1;
        w.Record.win = 25;
        // As the home menu chooses it: above 20 wins the search plays at 3 or 4.
        (Exchange.IsTrain, Exchange.CanJuNum, Exchange.Level) = (true, 0, Exchange.GetRandomLevelNum(w.Record.win, w.Record.lose));
        Assert.Equal(4, Exchange.Level);
        w.Load(SCENE_NAME.GAME);
        w.RunFor(5);
        var panel = Game(w);
        Assert.Equal("训练场", SelectionWorld.Text(panel.GameObject, "content/players/difen"));
        Assert.Equal(0, w.User.GetDou("dou1", false));
        Exchange.CanJuNum = 9;
        panel.onRestart();
        Exchange.CanJuNum = 0;
        var dou = w.Record.dou1;
        PlayMate(w);
        w.RunUntil(() => Alive<PanelTrainResult>(w) == 1, "the training reward");
        w.RunFor(1);
        w.Tap(MatchDialogs.TrainResult + "/content/buttonOff");
        var train = w.Panel<PanelTrainResult>();
        w.RunUntil(() => !train.isOffLine, "the claim's answer");
        w.Back();
        w.RunFor(0.5f);
        Assert.Equal(dou + 200, w.Record.dou1);
        Assert.Equal(0, Alive<PanelTrainResult>(w));
        Assert.Equal(0, Alive<PanelDone>(w));
    }

    [Theory]
    [InlineData(0, false, 3, "现在退出将判负，扣除1500金豆，\n确定要认输吗？")]
    [InlineData(0, false, 9, "现在退出将判负，扣除500金豆，\n确定要认输吗？")]
    [InlineData(0, true, 2, "现在退出将判负，训练场不扣除金豆，\n确定要认输吗？")]
    [InlineData(7, false, 1, "确定要退出吗？")]
    public void The_resign_question_names_the_stake_of_the_mode(int canJu, bool train, int level, string question)
    {
        using var w = WithMatch(new SelectionWorld());
        w.Shell.WriteResource("canju7", MateAhead);
        (Exchange.CanJuNum, Exchange.IsTrain, Exchange.Level) = (canJu, train, level);
        w.Load(SCENE_NAME.GAME);
        w.RunFor(5);
        w.Tap("PanelGame/content/defeat");
        Assert.Equal(question, SelectionWorld.Text(w.World.Find(DialogTemplates.Back)!, "content/info"));
    }

    [Fact]
    public void Resigning_ends_once_whatever_asks_again_and_cancel_changes_nothing()
    {
        using var w = WithMatch(new SelectionWorld());
        w.Shell.WriteResource("canju7", MateAhead);
        (Exchange.CanJuNum, Exchange.IsTrain) = (0, true);
        w.Load(SCENE_NAME.GAME);
        w.RunFor(5);
        var panel = Game(w);
        var pawn = panel.ChessArray[0, 6]!;
        w.World.Input.Tap(new System.Numerics.Vector2(pawn.Transform.Position.X, pawn.Transform.Position.Y));
        w.World.RunFrames(2);
        Assert.Same(pawn, panel.current_chess);

        w.Tap("PanelGame/content/defeat");
        Assert.Null(panel.current_chess);
        w.RunFor(0.5f);
        w.Tap(DialogTemplates.Back + "/content/buttonCancel");
        w.RunFor(0.5f);
        Assert.False(panel.isEnding);

        w.Back();
        w.RunFor(0.5f);
        w.Tap(DialogTemplates.Back + "/content/buttonBack");
        Assert.True(panel.isEnding);
        // A hint without a move, a second resign and the back key during the short wait are all ignored.
        panel.onDefeat("黑方胜");
        panel.onButtonBack();
        w.Back();
        Assert.Equal(0, Alive<PanelBack>(w));
        w.RunFor(1.5f);
        Assert.True(panel.isDoneShown);
        Assert.Equal("红方认输", panel.ResultText);
        Assert.StartsWith("对弈共0步，红方认输\n弈于", SelectionWorld.Text(panel.GameObject, "content/players/bg/title"));
        Assert.Equal(0, Alive<PanelTrainResult>(w));
        Play(w, 0, 6, 0, 5);
        Assert.Empty(panel.stepRecords);
    }

    [Fact]
    public void A_competition_resign_opens_one_loss_result()
    {
        using var w = WithMatch(new SelectionWorld());
        (Exchange.CanJuNum, Exchange.IsTrain, Exchange.Num, Exchange.Level) = (0, false, 1000, 2);
        w.Load(SCENE_NAME.GAME);
        w.RunFor(5);
        var panel = Game(w);
        panel.onButtonBack();
        w.RunFor(0.5f);
        w.Tap(DialogTemplates.Back + "/content/buttonBack");
        panel.onDefeat("黑方胜");
        panel.onWin("红方胜");
        w.RunFor(1);
        var done = w.Panel<PanelDone>();
        Assert.Equal(1, Alive<PanelDone>(w));
        Assert.Equal((false, 1000, false), ((bool)done.GetArgument()!["isWin"], (int)done.GetArgument()!["num"], done.GetArgument()!.ContainsKey("Json")));
        Assert.False(panel.isDoneShown);
    }

    [Fact]
    public void The_dispatcher_refuses_while_a_tool_or_black_is_moving()
    {
        using var w = WithMatch(new SelectionWorld());
        Exchange.IsTrain = true;
        w.Load(SCENE_NAME.GAME);
        w.RunFor(5);
        var panel = Game(w);
        panel.ToolString = PanelGame.HintBusy;
        w.Tap("PanelGame/content/defeat");
        Assert.Contains(PanelGame.HintBusy, Toasts(w));
        panel.ToolString = "";
        panel.isPlaying = true;
        w.Tap("PanelGame/content/remove");
        Assert.Contains(PanelGame.OpponentMoving, Toasts(w));
        Assert.Equal(0, Alive<PanelBack>(w));
        Assert.Null(w.World.Find(LobbyTemplates.RemoveAD));
        panel.isPlaying = false;
        w.Tap("PanelGame/content/remove");
        Assert.NotNull(w.World.Find(LobbyTemplates.RemoveAD));
    }

    /// <summary>With the bottom ad switched off the match no longer offers to switch it off; while it shows, it does.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_ad_removal_is_offered_only_while_the_bottom_ad_is_on(bool removed, bool offered)
    {
        using var w = WithMatch(new SelectionWorld());
        Exchange.IsTrain = true;
        w.Shell.Ads.MuteNative(removed);
        w.Load(SCENE_NAME.GAME);
        w.RunFor(5);
        Assert.Equal(offered, w.World.Find("PanelGame/content/remove")?.ActiveInHierarchy == true);
    }

    [Fact]
    public void The_player_card_opens_read_only_and_closes_at_the_end()
    {
        using var w = WithMatch(new SelectionWorld());
        Exchange.IsTrain = true;
        w.Load(SCENE_NAME.GAME);
        w.RunFor(5);
        var panel = Game(w);
        // The player's own name plate opens the card.
        Assert.True(w.World.Input.TapPath("PanelGame/content/players/red"));
        w.World.RunFrames(3);
        var card = w.Panel<Xiangqi.Game.Lobby.PanelInfo>();
        Assert.Equal(false, card.GetArgument()!["editable"]);
        Assert.Same(card, panel.panel_info);
        panel.onDefeat("红方认输");
        w.RunFor(1.5f);
        Assert.Equal(0, Alive<Xiangqi.Game.Lobby.PanelInfo>(w));
        panel.onButtonInfo();
        w.World.RunFrames(2);
        Assert.Equal(0, Alive<Xiangqi.Game.Lobby.PanelInfo>(w));
    }

    [Theory]
    [InlineData(25, true, 26, 2)]
    [InlineData(26, true, 27, 2)]
    [InlineData(100, true, 100, 4)]
    [InlineData(10, false, 10, 1)]
    public void Rejoin_after_an_endgame_opens_the_next_or_the_same(int number, bool win, int next, int map)
    {
        using var w = WithMatch(new SelectionWorld());
        w.Shell.WriteResource("canju" + number, MateAhead);
        w.Record.canju = 100;
        (Exchange.CanJuNum, Exchange.CanJuMap) = (number, SelectPanels.ChapterOf(number));
        w.Load(SCENE_NAME.GAME);
        var panel = Game(w);
        if (win) panel.onWin("红方胜"); else panel.onDefeat("黑方胜");
        w.RunFor(1.5f);
        Assert.Equal(0, Alive<PanelCanjuResult>(w));
        w.Tap("PanelGame/rejoin");
        w.World.RunFrames(2);
        Assert.Equal((next, map), (Exchange.CanJuNum, Exchange.CanJuMap));
        Assert.NotSame(panel, Game(w));
    }

    [Theory]
    [InlineData(3, false, "select3")]
    [InlineData(0, true, "home")]
    [InlineData(0, false, "select")]
    public void Leaving_after_the_end_goes_back_to_where_the_game_was_chosen(int canJu, bool train, string scene)
    {
        using var w = WithMatch(new SelectionWorld());
        w.Shell.WriteResource("canju3", MateAhead);
        (Exchange.CanJuNum, Exchange.IsTrain, Exchange.IsAuto, Exchange.IsManual) = (canJu, train, true, true);
        w.Load(SCENE_NAME.GAME);
        w.RunFor(5);
        var panel = Game(w);
        panel.onDefeat("黑方胜");
        w.RunFor(1.5f);
        if (w.Open<PanelDone>() is { } done) done.SetDestroy();
        w.RunFor(1);
        w.Tap("PanelGame/quit");
        w.World.RunFrames(2);
        Assert.Equal((scene, false, false), (w.Scene, Exchange.IsAuto, Exchange.IsManual));
    }

    [Theory]
    [InlineData(true, false, "PanelFree")]
    [InlineData(false, false, SelectScenes.ToCanju)]
    [InlineData(false, true, "")]
    public void Rejoin_after_a_competition_needs_the_stake(bool video, bool enough, string opened)
    {
        using var w = WithMatch(new SelectionWorld());
        w.VideoReady(video);
        (w.Record.dou1, w.Record.canju) = (enough ? 600 : 100, 30);
        (Exchange.CanJuNum, Exchange.IsTrain, Exchange.Num) = (0, false, 500);
        w.Load(SCENE_NAME.GAME);
        w.RunFor(5);
        var panel = Game(w);
        panel.onDone("红方胜", true);
        w.RunFor(1);
        w.Tap("PanelGame/rejoin");
        if (opened == "")
        {
            Assert.NotSame(panel, Game(w));
            return;
        }
        Assert.NotNull(w.World.Find(opened));
        if (opened != SelectScenes.ToCanju) return;
        Assert.Equal(PanelGame.NoBeansText, SelectionWorld.Text(w.World.Find(opened)!, "content/info"));
        w.Tap(opened + "/content/buttonBack");
        w.World.RunFrames(2);
        Assert.Equal((SCENE_NAME.SELECT3, 2), (w.Scene, Exchange.CanJuMap));
    }

    [Theory]
    [InlineData("", "", "98", "98\n日排名", true)]
    [InlineData("120", "", "98", "98\n日排名", true)]
    [InlineData("90", "", "98", "98\n日排名", false)]
    [InlineData("9", "50", "12000", "9999+\n日排名", false)]
    public void A_competition_win_shows_improved_places(string dayBefore, string weekBefore, string dayNow, string label, bool improved)
    {
        using var w = WithMatch(new SelectionWorld());
        w.World.Store.SetInt(TOPLIST_DOT, 0);
        w.Load(SCENE_NAME.GAME);
        w.RunFor(5);
        var panel = Game(w);
        (panel.rank_day, panel.rank_week) = (dayBefore, weekBefore);
        (w.User.entity.rank.rank_day, w.User.entity.rank.rank_week) = (dayNow, weekBefore);
        panel.onNewRank();
        var notice = panel.GameObject.FindChild("new")!;
        Assert.Equal(label, SelectionWorld.Text(notice, "content/rank/rank1"));
        Assert.Equal(improved, notice.ActiveSelf);
        Assert.Equal(improved, notice.FindChild("content/rank/up1")!.ActiveSelf);
        Assert.False(notice.FindChild("content/rank/up2")!.ActiveSelf);
        Assert.Equal(improved ? 1 : 0, w.World.Store.GetInt(TOPLIST_DOT, 0));
        if (!improved) return;
        w.RunFor(1);
        w.Tap("PanelGame/new/content/buttonToplist");
        Assert.Equal("game", w.Panel<Xiangqi.Game.Lobby.PanelToplist2>().GetArgument()!["from"]);
    }

    [Theory]
    [InlineData(4, true, true, "r,4,9,4,8|b,7,8,7,9")]
    [InlineData(3, true, true, "")]
    [InlineData(4, false, true, "")]
    [InlineData(4, true, false, "")]
    public void The_move_string_goes_only_with_a_top_tier_win_while_uploads_are_on(int level, bool upload, bool isWin, string expected)
    {
        using var m = new MatchWorld(canJu: 8, level: level);
        m.WriteLayout("canju8", MateAhead);
        var panel = m.Open();
        Exchange.IsUploadStep = upload;
        panel.stepRecords.Add(Record(Xiangqi.Rules.XQ.Player.RED, 4, 9, 4, 8));
        panel.stepRecords.Add(Record(Xiangqi.Rules.XQ.Player.BLACK, 7, 8, 7, 9));
        Assert.Equal(expected, panel.MoveString(isWin));
        Assert.Equal("", PanelGame.FormatMoves([new Xiangqi.Rules.XQ.StepRecord()]));
        Assert.Equal("", PanelGame.FormatMoves([]));
    }

    static Xiangqi.Rules.XQ.StepRecord Record(Xiangqi.Rules.XQ.Player side, int x0, int y0, int x1, int y1) => new()
    {
        activer = new Xiangqi.Rules.XQ.StepRecordInfo
        {
            color = side,
            state_old = new Xiangqi.Rules.XQ.ChessInfo { color = side, coordinate = new(x0, y0) },
            state_new = new Xiangqi.Rules.XQ.ChessInfo { color = side, coordinate = new(x1, y1) },
        },
    };
}
