using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.MiniGames.Colours;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.MiniGames.Colours;

[Collection(WindowCollection.Name)]
public class ColourWindowTests
{
    [WindowFact]
    public void Both_variants_are_captured_mid_play()
    {
        // MG3_CAPTURE_DIR keeps the pictures for a look; otherwise they go to a temporary folder.
        using var captures = new CaptureFolder("MG3_CAPTURE_DIR", "mg3-window-");
        var dir = captures.Path;
        using var window = WindowEnvironment.OpenWindow(540, 960, "colours");
        var world = window.World;
        world.DataDirectory = dir;
        world.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
        world.Store.SetString("MiniGame3_hint", "1");
        world.Store.SetString("MiniGame3", "");
        DialogTemplates.Register(world);
        MiniGame3Scene.Register(world);
        var account = new GameObject(world, "AppState").AddComponent<Xiangqi.Game.Account.UserInfo>();
        GameObject.DontDestroyOnLoad(account.GameObject);
        var previous = AppInstance.ad.user;
        AppInstance.ad.user = account;
        try
        {
            void Run(float seconds) { var end = DateTime.UtcNow.AddSeconds(seconds); while (DateTime.UtcNow < end) window.Driver.RunFrames(1); }
            void Rest(PanelMG3 p)
            {
                var deadline = DateTime.UtcNow.AddSeconds(20);
                while (p.isPlay && DateTime.UtcNow < deadline) window.Driver.RunFrames(1);
                Assert.False(p.isPlay, "the board did not come to rest");
            }
            void PlayOne(PanelMG3 p)
            {
                Rest(p);
                // Recoloured blocks scale back in over 0.3 s; a tap on a shrunken block misses it.
                Run(0.4f);
                var group = p.checkAll()!;
                var at = group[0].Transform.Position;
                window.Driver.TapAt(new(at.X, at.Y));
                window.Driver.RunFrames(2);
                Rest(p);
            }

            world.Scenes.Load(SCENE_NAME.MINIGAME3);
            Run(0.7f);
            var endless = GameObject.Find("PanelMG3")!.GetComponent<PanelMG3>()!;
            PlayOne(endless);
            Assert.True(endless.entity.point >= 2);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "endless.png")));

            world.Scenes.Load(MiniGame3Scene.LevelsScene);
            Run(0.7f);
            var levels = GameObject.Find("PanelMG3P")!.GetComponent<PanelMG3P>()!;
            for (int k = 0; k < 3; k++) PlayOne(levels);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "levels.png")));
            levels.entity.point = 290;
            PlayOne(levels);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "levels-badge.png")));
            Run(1.5f);
            Assert.True(window.Driver.Capture(Path.Combine(dir, "levels-target.png")));
        }
        finally
        {
            AppInstance.ad.user = previous;
        }
    }
}
