using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>
/// The orthographic camera: 100 pixels per unit at the native height of 1920 pixels, so the view
/// is 19.2 units high and as wide as the window's aspect allows (fit by height), except in a window
/// narrower than <see cref="MinAspect"/>, which shows that aspect's whole width and more height.
/// </summary>
public sealed class Camera
{
    public const float PixelsPerUnit = 100f;
    public const float NativeHeight = 1920f;
    /// <summary>The view's height in units when it fits the window by height.</summary>
    public const float NativeViewHeight = NativeHeight / PixelsPerUnit;

    readonly World world;

    internal Camera(World world) { this.world = world; Refresh(); }

    public Vector2 Position { get; set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Window pixels per world unit.</summary>
    public float ScreenPixelsPerUnit => FitsByWidth ? ScreenWidth * PixelsPerUnit / NativeWidth : ScreenHeight / NativeViewHeight;
    public float ViewWidth => ScreenWidth / ScreenPixelsPerUnit;
    public float ViewHeight => ScreenHeight / ScreenPixelsPerUnit;

    /// <summary>
    /// The narrowest aspect (width / height) the view fits by height (0: always by height). A
    /// narrower, taller window shows this aspect's whole width, <see cref="NativeHeight"/> ×
    /// MinAspect pixels, and more height; anchors hold to the window's top and bottom.
    /// </summary>
    public float MinAspect { get; set; }

    /// <summary>The width in design pixels a window narrower than <see cref="MinAspect"/> shows whole (1080 for 9:16).</summary>
    public float NativeWidth => MathF.Round(NativeHeight * MinAspect);

    /// <summary>True when the window is narrower than <see cref="MinAspect"/>, so the view fits its width.</summary>
    public bool FitsByWidth => MinAspect > 0 && ScreenWidth < ScreenHeight * MinAspect;

    /// <summary>The view's height in design pixels (100 a unit): <see cref="NativeHeight"/>, or more when it fits by width.</summary>
    public float ViewDesignHeight => FitsByWidth ? NativeWidth * ScreenHeight / ScreenWidth : NativeHeight;

    /// <summary>
    /// The widest the game's own area may be, as width / height (0: the whole window). A wider
    /// window shows the area centred between bars: anchors hold to the area's edges, nothing is
    /// drawn or tapped outside it, and the bars show <see cref="BarColor"/>.
    /// </summary>
    public float MaxAspect { get; set; }

    /// <summary>The colour of the bars beside the game's area.</summary>
    public Color BarColor { get; set; } = Color.Black;

    /// <summary>The width of the game's area in window pixels.</summary>
    public int AreaPixelWidth => MaxAspect > 0 ? Math.Min(ScreenWidth, Math.Max(1, (int)MathF.Round(ScreenHeight * MaxAspect))) : ScreenWidth;

    /// <summary>True when the window is wider than the game's area.</summary>
    public bool HasBars => AreaPixelWidth < ScreenWidth;

    /// <summary>The game's area in window pixels (top-left origin).</summary>
    public Rect AreaScreenRect => new((ScreenWidth - AreaPixelWidth) / 2f, 0, AreaPixelWidth, ScreenHeight);

    /// <summary>The game's area in world units: the part of the view that anchors and taps use.</summary>
    public Rect AreaRect
    {
        get
        {
            var w = AreaPixelWidth / ScreenPixelsPerUnit;
            return new(Position.X - w / 2, Position.Y - ViewHeight / 2, w, ViewHeight);
        }
    }

    internal void Refresh()
    {
        ScreenWidth = Math.Max(1, world.Backend.ScreenWidth);
        ScreenHeight = Math.Max(1, world.Backend.ScreenHeight);
    }

    public Vector2 WorldToScreen(Vector2 p)
    {
        var k = ScreenPixelsPerUnit;
        return new Vector2(ScreenWidth / 2f + (p.X - Position.X) * k, ScreenHeight / 2f - (p.Y - Position.Y) * k);
    }

    public Vector2 ScreenToWorld(Vector2 s)
    {
        var k = ScreenPixelsPerUnit;
        return new Vector2((s.X - ScreenWidth / 2f) / k + Position.X, (ScreenHeight / 2f - s.Y) / k + Position.Y);
    }

    /// <summary>The visible world rectangle.</summary>
    public Rect ViewRect => new(Position.X - ViewWidth / 2, Position.Y - ViewHeight / 2, ViewWidth, ViewHeight);
}

/// <summary>The size of the game's area and the window's safe area, for code written against statics.</summary>
public static class Screen
{
    public static int Width => World.Current.Camera.AreaPixelWidth;
    public static int Height => World.Current.Camera.ScreenHeight;

    /// <summary>In pixels from the bottom-left corner.</summary>
    public static Rect SafeArea => World.Current.Backend.SafeArea;
}
