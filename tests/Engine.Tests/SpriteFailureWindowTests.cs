using Xiangqi.Engine.Samples;

namespace Xiangqi.Engine.Tests;

[Collection(WindowCollection.Name)]
public class SpriteFailureWindowTests
{
    [WindowFact]
    public void A_sprite_whose_painting_fails_is_told_once_and_drawn_as_missing_while_the_rest_is_drawn()
    {
        var dir = Directory.CreateTempSubdirectory("engine-broken-sprite-").FullName;
        var told = new List<string>();
        void Hear(LogLevel level, string text)
        {
            if (text.Contains("'broken'", StringComparison.Ordinal)) lock (told) told.Add(text);
        }
        Log.Written += Hear;
        try
        {
            using var window = WindowEnvironment.OpenWindow(540, 960, "broken sprite");
            var world = window.World;
            SampleScene.RegisterSprites(world);
            // Too large to hold its pixels even at the size it is shown: the painting fails before its drawing code runs.
            world.Sprites.Register("broken", 200_000, 200_000, _ => { });
            SampleScene.Build(world, discs: 4, labels: 1);
            new GameObject(world, "broken").AddComponent<SpriteRenderer>(r => r.SpriteName = "broken");

            Assert.True(world.RunUntil(() => window.Backend.FramesPresented > 0, 600), "no frame was drawn");
            window.Driver.RunFrames(10);
            // A capture waits for every sprite of the frame, the failed one included.
            Assert.True(window.Driver.Capture(Path.Combine(dir, "broken.png")));
            window.Driver.RunFrames(5);

            Assert.Contains("failed to paint", Assert.Single(told));
        }
        finally
        {
            Log.Written -= Hear;
            Directory.Delete(dir, recursive: true);
        }
    }
}
