using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Match;

[Collection(WindowCollection.Name)]
public class MatchLooksWindowTests
{
    const string LongName = "楚河汉界纵横天下无敌手棋王";

    [WindowFact]
    public void Matchmaking_a_capture_with_long_names_and_the_tool_pop_up_are_captured_within_their_room()
    {
        WindowEnvironment.EnsureDisplay();
        // MATCH_CAPTURE_DIR keeps the pictures for a look; otherwise they go to a temporary folder.
        using var captures = new CaptureFolder("MATCH_CAPTURE_DIR", "match-looks-window-");
        var dir = captures.Path;
        (Exchange.CanJuNum, Exchange.IsTrain, Exchange.Level, Exchange.Num) = (0, false, 2, 1000);
        using var window = WindowEnvironment.OpenWindow(540, 960, "match looks");
        var world = window.World;
        world.DataDirectory = dir;
        world.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
        DialogTemplates.Register(world);
        LobbyTemplates.Register(world);
        SelectScenes.Register(world);
        MatchDialogs.Register(world);
        GameScene.Register(world, SCENE_NAME.GAME);
        var account = new GameObject(world, "AppState").AddComponent<Xiangqi.Game.Account.UserInfo>();
        (account.entity.user.nickname, account.entity.user.headimgurl, account.entity.user.dou1, account.entity.user.win) = (LongName, "3", 12800, 60);
        GameObject.DontDestroyOnLoad(account.GameObject);
        var previous = AppInstance.ad.user;
        AppInstance.ad.user = account;
        void Shot(string name) => Assert.True(window.Driver.Capture(Path.Combine(dir, name + ".png")), "no capture of " + name);
        try
        {
            world.Scenes.Load(SCENE_NAME.GAME);
            window.Driver.RunFrames(40);
            var ready = GameObject.Find(MatchDialogs.Ready)!;
            NameFit.Fit(ready.FindChild("content/black/name"), LongName, PanelReady.NameRoom);
            window.Driver.RunFrames(1);
            Shot("matchmaking");
            var deadline = DateTime.Now.AddSeconds(15);
            while (GameObject.Find(MatchDialogs.Ready) != null && DateTime.Now < deadline) window.Driver.RunFrames(1);
            window.Driver.RunFrames(40);

            var panel = GameObject.Find("PanelGame")!.GetComponent<PanelGame>()!;
            PanelGame.ShowOpponent(panel.GameObject.FindChild("content/players/black"), "5", 2, LongName);
            // The red cannon takes the black horse over the black cannon.
            Assert.True(panel.moveStep(panel.ChessArray[1, 7]!, panel.ChessArray[1, 0]!, false));
            window.Driver.RunFrames(30);
            Shot("match-capture");
            foreach (var plate in new[] { "red", "black" })
            {
                var name = panel.GameObject.FindChild($"content/players/{plate}/name")!.GetComponent<TextLabel>()!;
                Assert.EndsWith(NameFit.Ellipsis, name.Text);
            }

            var tools = GameObject.Instantiate(MatchDialogs.Tools);
            window.Driver.RunFrames(30);
            var pop = tools.FindChild("pop")!;
            pop.SetActive(true);
            pop.FindChild("content/b1/info")!.GetComponent<TextLabel>()!.Text = "x1\n提示";
            pop.FindChild("content/b2/info")!.GetComponent<TextLabel>()!.Text = "x2\n悔棋";
            window.Driver.RunFrames(5);
            Shot("tools-claimed");
            // The captions end above the button.
            var caption = pop.FindChild("content/b1/info")!.GetComponent<TextLabel>()!;
            var button = pop.FindChild("content/buttonClosePop")!;
            var captionBottom = caption.Transform.Position.Y - caption.WorldHeight / 2;
            var buttonTop = button.Transform.Position.Y + button.GetComponent<SlicedSprite>()!.Height / 100 / 2;
            Assert.True(captionBottom > buttonTop + 0.2f, $"caption ends at {captionBottom}, the button starts at {buttonTop}");
            GameObject.Destroy(tools);

            world.Scenes.Load(SCENE_NAME.SELECT);
            window.Driver.RunFrames(30);
            Shot("tiers");
        }
        finally
        {
            (Exchange.Level, Exchange.Num, Exchange.CanJuNum) = (1, 0, 0);
            AppInstance.ad.user = previous;
        }
    }
}
