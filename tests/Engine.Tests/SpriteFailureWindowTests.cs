namespace Xiangqi.Engine.Tests;

[Collection(WindowCollection.Name)]
public class SpriteFailureWindowTests
{
    [WindowFact]
    public void A_sprite_whose_painting_fails_is_told_once_and_drawn_as_missing_while_the_rest_is_drawn()
    {
        var dir = Directory.CreateTempSubdirectory("engine-broken-sprite-").FullName;
        string[] broken = ["'huge'", "'half'"];
        var told = new List<string>();
        void Hear(LogLevel level, string text)
        {
            if (broken.Any(name => text.Contains(name, StringComparison.Ordinal))) lock (told) told.Add(text);
        }
        Log.Written += Hear;
        try
        {
            using var window = WindowEnvironment.OpenWindow(540, 960, "broken sprite");
            var world = window.World;
            world.Sprites.Register("plain", 200, 200, c => c.FillRect(0, 0, 200, 200, Color.FromBytes(40, 90, 200)));
            // Too large to hold its pixels even at the size it is shown: the painting fails before its drawing code runs.
            world.Sprites.Register("huge", 200_000, 200_000, _ => { });
            // Its drawing code throws halfway: what it had painted must not be shown.
            world.Sprites.Register("half", 600, 300, c =>
            {
                c.FillRect(0, 0, 300, 300, Color.FromBytes(255, 0, 0));
                throw new InvalidOperationException("the right half cannot be drawn");
            });
            new GameObject(world, "plain").AddComponent<SpriteRenderer>(r => r.SpriteName = "plain").Transform.LocalPosition = new System.Numerics.Vector3(0, -5, 0);
            foreach (var name in new[] { "huge", "half" })
                new GameObject(world, name).AddComponent<SpriteRenderer>(r => r.SpriteName = name);

            Assert.True(world.RunUntil(() => window.Backend.FramesPresented > 0, 600), "no frame was drawn");
            window.Driver.RunFrames(10);
            // A capture waits for every sprite of the frame, the failed ones included.
            var png = Path.Combine(dir, "broken.png");
            Assert.True(window.Driver.Capture(png));
            window.Driver.RunFrames(5);

            foreach (var name in broken)
                Assert.Contains("failed to paint", Assert.Single(told, t => t.Contains(name, StringComparison.Ordinal)));
            var pixels = WindowTests.Pixels(png, out _, out _);
            Assert.Contains(pixels, p => (p & 0xFF) < 80 && ((p >> 16) & 0xFF) > 160);
            Assert.DoesNotContain(pixels, p => (p & 0xFF) > 160 && ((p >> 8) & 0xFF) < 80 && ((p >> 16) & 0xFF) < 80);
        }
        finally
        {
            Log.Written -= Hear;
            Directory.Delete(dir, recursive: true);
        }
    }
}
