using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.MiniGames;

[Collection(WindowCollection.Name)]
public class MiniGameLooksWindowTests
{
    [WindowFact]
    public void The_three_games_are_captured_with_their_hearts_score_labels_items_and_mode_button_in_place()
    {
        // MG_CAPTURE_DIR keeps the pictures for a look; otherwise they go to a temporary folder.
        using var captures = new CaptureFolder("MG_CAPTURE_DIR", "mg-looks-window-");
        var dir = captures.Path;
        using var window = WindowEnvironment.OpenWindow(540, 960, "mini games");
        var world = window.World;
        world.DataDirectory = dir;
        world.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
        foreach (var game in new[] { "MiniGame1", "MiniGame2", "MiniGame3" })
        {
            world.Store.SetString(game + "_hint", "1");
            world.Store.SetString(game, "");
        }
        world.Random = new Random(5);
        DialogTemplates.Register(world);
        MiniGame1Scene.Register(world);
        MiniGame2Scene.Register(world);
        MiniGame3Scene.Register(world);
        var account = new GameObject(world, "AppState").AddComponent<Xiangqi.Game.Account.UserInfo>();
        account.Links.GameServer = "http://127.0.0.1:9";
        GameObject.DontDestroyOnLoad(account.GameObject);
        var previous = AppInstance.ad.user;
        AppInstance.ad.user = account;
        void Shot(string name) => Assert.True(window.Driver.Capture(Path.Combine(dir, name + ".png")), "no capture of " + name);
        try
        {
            world.Scenes.Load(SCENE_NAME.MINIGAME1);
            window.Driver.RunFrames(60);
            var merge = GameObject.Find("PanelMG1")!;
            var heart = merge.FindChild("content/life/1")!.GetComponent<SpriteRenderer>()!;
            var tray = merge.FindChild("content/board/tray")!.GetComponent<SlicedSprite>()!;
            var heartBottom = heart.Transform.Position.Y - heart.SpriteSize.Y * heart.Transform.LossyScale.Y / 2;
            var trayTop = tray.Transform.Position.Y + tray.Height / 100 * tray.Transform.LossyScale.Y / 2;
            Assert.True(heartBottom > trayTop, $"the hearts reach down to {heartBottom}, the tray up to {trayTop}");
            // Score labels over tiles of their own colour and over the light ones.
            // On the rows of the board: over tiles of the labels' own colours and over the light ones.
            (string colour, Vector2 at)[] labels = [("orange", new(-3.4f, 3.2f)), ("yellow", new(0, 1.2f)), ("red", new(1.7f, -0.9f)), ("blue", new(-1.7f, -2.8f))];
            for (var k = 0; k < labels.Length; k++)
                GameObject.Instantiate(MiniGameTemplates.Point).GetComponent<MGPoint>()!.init(labels[k].colour, 10 + k * 20, labels[k].at, Vector2.Zero, null, false);
            window.Driver.RunFrames(10);
            Shot("merge");

            world.Scenes.Load(SCENE_NAME.MINIGAME2);
            window.Driver.RunFrames(40);
            var hammer = GameObject.Find("PanelMG2")!.FindChild("content/items/hammer")!;
            var built = hammer.Transform.LocalScale;
            var centre = hammer.GetComponent<BoxCollider>()!.WorldCenter;
            world.Input.InjectPress(centre);
            window.Driver.RunFrames(1);
            Assert.True(hammer.Transform.LocalScale.X < built.X, $"{world.Input.HitTest(centre)?.GameObject.Transform.Path} took the press");
            world.Input.InjectRelease(centre);
            window.Driver.RunFrames(1);
            Assert.Equal(built, hammer.Transform.LocalScale);
            window.Driver.RunFrames(30);
            Assert.Equal(built, hammer.Transform.LocalScale);
            Shot("blocks-items");

            world.Scenes.Load(SCENE_NAME.MINIGAME3);
            window.Driver.RunFrames(60);
            Assert.True(GameObject.Find("PanelMG3")!.FindChild("content/up/buttonMode")!.ActiveInHierarchy);
            Shot("colour-mode");
        }
        finally
        {
            AppInstance.ad.user = previous;
        }
    }
}
