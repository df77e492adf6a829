using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>The screen's safe area, in pixels from the bottom edge.</summary>
public sealed class SA : Behaviour
{
    public static float GetRectY() => Screen.SafeArea.Y;

    public static float GetRectHeight() => Screen.SafeArea.Height;
}
