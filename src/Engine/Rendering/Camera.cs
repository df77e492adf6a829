using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>
/// The orthographic camera: 100 pixels per unit at the native height of 1920 pixels, so the view
/// is always 19.2 units high and as wide as the window's aspect allows (fit by height).
/// </summary>
public sealed class Camera
{
    public const float PixelsPerUnit = 100f;
    public const float NativeHeight = 1920f;
    public const float ViewHeight = NativeHeight / PixelsPerUnit;

    readonly World world;

    internal Camera(World world) { this.world = world; Refresh(); }

    public Vector2 Position { get; set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Window pixels per world unit.</summary>
    public float ScreenPixelsPerUnit => ScreenHeight / ViewHeight;
    public float ViewWidth => ScreenWidth / ScreenPixelsPerUnit;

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

/// <summary>The window's size and safe area, for code written against statics.</summary>
public static class Screen
{
    public static int Width => World.Current.Camera.ScreenWidth;
    public static int Height => World.Current.Camera.ScreenHeight;

    /// <summary>In pixels from the bottom-left corner.</summary>
    public static Rect SafeArea => World.Current.Backend.SafeArea;
}
