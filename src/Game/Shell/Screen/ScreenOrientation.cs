namespace Xiangqi.Game.Shell;

/// <summary>The screen's orientation as the shell asks for it (the desktop window is always portrait).</summary>
public static class ScreenOrientation
{
    /// <summary>How many times portrait was asked for; the splash asks before and after its ad.</summary>
    public static int PortraitRequests { get; private set; }

    public static void Portrait() => PortraitRequests++;
}
