using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>Moves screen-edge anchors out of the unsafe bands at the top and bottom of a phone screen.</summary>
public static class AnchorSafeArea
{
    /// <summary>Shifts the anchor's vertical offset by the unsafe band on its side (see <see cref="SetSafeArea"/>).</summary>
    public static void SafeArea(this ScreenAnchor anchor)
    {
        if (anchor.World.Platform is not (RuntimePlatform.IPhone or RuntimePlatform.Android or RuntimePlatform.WindowsEditor)) return;
        float height = Screen.Height, y = SA.GetRectY(), h = SA.GetRectHeight();
        if (height <= 0) return;
        var shift = 0;
        // The bands are converted to the camera's design units (the 1920-unit height, or the taller
        // view of a screen narrower than the design) and truncated toward zero.
        var viewHeight = anchor.World.Camera.ViewDesignHeight;
        if (anchor.IsUpper) shift = -(int)((height - y - h) * viewHeight / height);
        else if (anchor.IsLower) shift = (int)(y * viewHeight / height);
        if (shift != 0) anchor.PixelOffset += new Vector2(0, shift);
    }

    /// <summary>
    /// <see cref="SafeArea"/>, then the anchor moves at once. Each call shifts again, so a screen
    /// calls it once per start, from the offset its scene set.
    /// </summary>
    public static void SetSafeArea(this ScreenAnchor anchor)
    {
        anchor.SafeArea();
        anchor.UpdateNow();
    }
}
