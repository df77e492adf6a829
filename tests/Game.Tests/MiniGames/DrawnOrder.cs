using Xiangqi.Engine;

namespace Xiangqi.Game.Tests.MiniGames;

/// <summary>The renderers a frame draws, first (lowest) to last, in the engine's drawing order.</summary>
static class DrawnOrder
{
    public static List<Renderer> Of(World world)
    {
        var drawn = new List<(DrawKey key, Renderer renderer)>();
        var tree = 0;
        void Collect(Transform t)
        {
            if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed) return;
            foreach (var c in t.GameObject.Components)
                if (c is Renderer r && r.IsActiveAndEnabled) drawn.Add((DrawKey.Of(r, t.Position.Z, tree++), r));
            foreach (var child in t.Children) Collect(child);
        }
        foreach (var root in world.Roots) Collect(root.Transform);
        return [.. drawn.OrderBy(d => d.key).Select(d => d.renderer)];
    }
}
