using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Lobby;

namespace Xiangqi.Game.Tests.Shell;

/// <summary>Screens on windows of the design's shape and of the taller shape of most phones.</summary>
[Collection(HostBridgeStatics.Name)]
public class TallScreenTests
{
    [Theory]
    [InlineData(443, 960)]
    [InlineData(540, 960)]
    public async Task Every_part_of_the_home_the_match_and_a_mini_game_lies_inside_the_window(int width, int height)
    {
        var (world, _) = HeadlessWorld.Create(width, height);
        BootScene.FitPortrait(world);
        await using var w = await LobbyWorld.StartAsync(videoReady: true, world);
        GameScene.Register(world, SCENE_NAME.GAME);
        MatchDialogs.Register(world);
        MiniGame1Scene.Register(world);
        var window = world.Camera.ViewRect;
        Assert.Equal(10.8f, window.Width, 3);

        world.Scenes.Load(SCENE_NAME.HOME);
        w.RunUntil(() => world.Find("PanelSign/content/all")?.ActiveInHierarchy == true, "the sign-in");
        w.Tap("PanelSign/content/buttonClose");
        w.RunFor(1);
        Assert.True(AssertInside(world, "PanelHome") > 0);

        try
        {
            (Exchange.CanJuNum, Exchange.IsTrain) = (0, true);
            world.Scenes.Load(SCENE_NAME.GAME);
            w.RunUntil(() => world.Find("PanelGame/content/board/0 9")?.ActiveInHierarchy == true && world.Find("PanelReady") == null, "the board and the opponent");
            w.RunFor(1);
            AssertInside(world, "PanelGame");
            // The row of buttons at the lower edge shows once the game has ended.
            w.Tap("PanelGame/content/defeat");
            w.RunFor(1);
            var confirm = world.AllObjects().Single(g => g.ActiveInHierarchy && g.GetComponent<Xiangqi.Game.Shell.Panels.PanelBack>() != null);
            w.Tap(Path(confirm) + "/content/buttonBack");
            w.RunUntil(() => world.Find("PanelGame/quit")?.ActiveInHierarchy == true, "the end of the game");
            w.RunFor(1);
            Assert.True(AssertInside(world, "PanelGame") >= 3);
        }
        finally { Exchange.IsTrain = false; }

        world.Store.SetString("MiniGame1_hint", "1");
        world.Scenes.Load(SCENE_NAME.MINIGAME1);
        w.RunFor(1);
        Assert.True(AssertInside(world, "PanelMG1") > 0);
    }

    /// <summary>
    /// Every anchored object of the screen, and every button, text and panel of it, lies inside the
    /// window; backgrounds and backdrops, as large as the window or larger, may reach past it.
    /// Gives the number of anchored objects.
    /// </summary>
    static int AssertInside(World world, string screen)
    {
        var root = world.Find(screen);
        Assert.NotNull(root);
        var view = world.Camera.ViewRect;
        const float slack = 0.02f;
        bool Inside(Rect r) => r.X >= view.X - slack && r.XMax <= view.XMax + slack && r.Y >= view.Y - slack && r.YMax <= view.YMax + slack;
        var outside = new List<string>();
        var anchored = 0;
        foreach (var go in Subtree(root))
        {
            if (!go.ActiveInHierarchy) continue;
            if (go.GetComponent<ScreenAnchor>() != null)
            {
                anchored++;
                var p = go.Transform.Position;
                if (!Inside(new Rect(p.X, p.Y, 0, 0))) outside.Add(Path(go) + " (anchor)");
            }
            foreach (var r in Extents(go))
                if (!(r.Width >= view.Width - slack && r.Height >= view.Height - slack) && !Inside(r))
                    outside.Add($"{Path(go)} at {r.X:0.00},{r.Y:0.00} {r.Width:0.00}x{r.Height:0.00}");
        }
        Assert.True(outside.Count == 0, $"{screen} in a {view.Width:0.0} x {view.Height:0.0} view: " + string.Join("; ", outside));
        return anchored;
    }

    static IEnumerable<GameObject> Subtree(GameObject go)
    {
        yield return go;
        foreach (var child in go.Transform.Children)
            foreach (var d in Subtree(child.GameObject)) yield return d;
    }

    /// <summary>The world rectangles of the object's tap area, text and sliced panel.</summary>
    static IEnumerable<Rect> Extents(GameObject go)
    {
        var t = go.Transform;
        var scale = t.LossyScale;
        if (go.GetComponent<BoxCollider>() is { IsActiveAndEnabled: true } box && go.GetComponent<Clickable>() != null)
            yield return Box(t.TransformPoint(box.Center - box.Size / 2), t.TransformPoint(box.Center + box.Size / 2));
        if (go.GetComponent<SlicedSprite>() is { IsActiveAndEnabled: true } sliced && sliced.Color.A > 0)
        {
            var half = new Vector2(sliced.Width * Math.Abs(scale.X), sliced.Height * Math.Abs(scale.Y)) / 200;
            var c = new Vector2(t.Position.X, t.Position.Y);
            yield return Box(c - half, c + half);
        }
        if (go.GetComponent<TextLabel>() is { IsActiveAndEnabled: true, Text.Length: > 0 } label)
        {
            float w = label.WorldWidth, h = label.WorldHeight;
            var col = (int)label.Anchor % 3;
            var row = (int)label.Anchor / 3;
            var x = t.Position.X - w * col / 2;
            var y = t.Position.Y - h * (2 - row) / 2;
            yield return new Rect(x, y, w, h);
        }
    }

    static Rect Box(Vector2 a, Vector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

    static string Path(GameObject go) => go.Transform.Parent is { } p ? Path(p.GameObject) + "/" + go.Name : go.Name;
}
