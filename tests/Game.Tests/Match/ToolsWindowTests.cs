using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using static Xiangqi.Game.Shell.ConstantValue;

namespace Xiangqi.Game.Tests.Match;

[Collection(WindowCollection.Name)]
public class ToolsWindowTests
{
    [WindowFact]
    public void The_tool_bar_is_captured_with_its_badges_and_during_a_hint()
    {
        WindowEnvironment.EnsureDisplay();
        // MATCH_CAPTURE_DIR keeps the pictures for a look; otherwise they go to a temporary folder.
        using var captures = new CaptureFolder("MATCH_CAPTURE_DIR", "tools-window-");
        var dir = captures.Path;
        Exchange.CanJuNum = 0;
        Exchange.IsTrain = false;
        Exchange.Level = 1;
        using var window = WindowEnvironment.OpenWindow(540, 960, "tools");
        var world = window.World;
        world.DataDirectory = dir;
        world.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
        DialogTemplates.Register(world);
        GameScene.Register(world, SCENE_NAME.GAME);
        var account = new GameObject(world, "AppState").AddComponent<Xiangqi.Game.Account.UserInfo>();
        account.entity.user.nickname = "楚河棋手";
        account.entity.user.headimgurl = "3";
        GameObject.DontDestroyOnLoad(account.GameObject);
        foreach (var (key, n) in new[] { (GAME_RETRY, 2), (GAME_HINT, 9), (GAME_RESTART, 0) }) account.SaveGameTool(key, n, 0);
        var previous = AppInstance.ad.user;
        AppInstance.ad.user = account;
        try
        {
            world.Scenes.Load(SCENE_NAME.GAME);
            window.Driver.RunFrames(10);
            var panel = GameObject.Find("PanelGame")!.GetComponent<PanelGame>()!;
            Assert.True(panel.GameObject.FindChild("content/buttons/hint/num")!.ActiveInHierarchy);
            Assert.False(panel.GameObject.FindChild("content/buttons/restart/num")!.ActiveInHierarchy);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "tools.png")));

            panel.onTool(PanelGame.HINT);
            var deadline = DateTime.Now.AddSeconds(20);
            var moved = false;
            while (!moved && DateTime.Now < deadline)
            {
                window.Driver.RunFrames(1);
                moved = panel.ChessArray.Cast<Chess>().Any(c => c.IsPiece && c.Transform.LocalPosition != panel.Geometry.Position(c.info.coordinate));
            }
            window.Driver.RunFrames(6);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "hint.png")));
            Assert.Equal(8, account.GetGameTool(GAME_HINT, 0));
        }
        finally
        {
            AppInstance.ad.user = previous;
        }
    }
}
