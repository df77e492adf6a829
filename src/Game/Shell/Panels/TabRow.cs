using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>A row of tab buttons of which one is chosen: it is drawn larger and, when the screen gives sprites for it, in the chosen look.</summary>
public static class TabRow
{
    /// <summary>Shows tab <paramref name="chosen"/> at <paramref name="scale"/> with <paramref name="on"/>, the others at 1 with <paramref name="off"/>.</summary>
    public static void Choose(IReadOnlyList<GameObject?> tabs, int chosen, float scale, string? on, string? off)
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            if (tabs[i] is not { } tab) continue;
            tab.Transform.LocalScale = i == chosen ? new Vector3(scale, scale, 1) : Vector3.One;
            if ((i == chosen ? on : off) is { } sprite && tab.GetComponent<SpriteRendererBase>() is { } look) look.SpriteName = sprite;
        }
    }
}
