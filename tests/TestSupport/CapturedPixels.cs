using Raylib_cs;

namespace Xiangqi.Engine.Tests;

/// <summary>The pixels of a captured PNG, one RGBA value each (red in the low byte), row by row from the top.</summary>
public static class CapturedPixels
{
    public static unsafe uint[] Read(string png, out int width, out int height)
    {
        var image = Raylib.LoadImage(png);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        width = image.Width;
        height = image.Height;
        var result = new uint[width * height];
        new ReadOnlySpan<uint>(image.Data, result.Length).CopyTo(result);
        Raylib.UnloadImage(image);
        return result;
    }
}
