using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>What a frame's drawing is made of.</summary>
public enum DrawKind : byte { Sprite, Glyph, Solid }

/// <summary>
/// One quad in screen pixels (y down). <see cref="Origin"/> is the quad's top-left corner before
/// rotation and the pivot of <see cref="Rotation"/> (degrees, clockwise on screen). Two commands that
/// are equal draw the same pixels: the damage tracker compares them by their generated equality, so a
/// new member takes part in it by being declared here.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawKind Kind { get; init; }
    public string? Sprite { get; init; }
    public int Codepoint { get; init; }
    public Vector2 Origin { get; init; }
    public Vector2 Size { get; init; }
    public float Rotation { get; init; }
    /// <summary>Normalized texture rectangle, origin at the texture's top-left; a negative width or height mirrors.</summary>
    public Rect Source { get; init; }
    public Color Tint { get; init; }
    /// <summary>For glyphs: the em size in screen pixels.</summary>
    public float GlyphSize { get; init; }
    public bool Clipped { get; init; }
    /// <summary>Scissor rectangle in screen pixels (X, Y is the top-left), when <see cref="Clipped"/>; default otherwise.</summary>
    public Rect Clip { get; init; }
}

/// <summary>
/// Pointer and keys as read by the backend for one frame; <see cref="Text"/> is what was typed
/// (a paste included).
/// </summary>
public readonly record struct InputSnapshot(Vector2 PointerScreen, bool PointerDown, IReadOnlyList<Key> KeysPressed, bool CloseRequested = false, string Text = "")
{
    public static readonly InputSnapshot None = new(Vector2.Zero, false, []);
}

/// <summary>Keys the program reads; the values are the engine's key codes (Escape is 27).</summary>
public enum Key
{
    Backspace = 8, Enter = 13, Escape = 27, Space = 32,
    A = 97, D = 100, S = 115, W = 119,
    Left = 1001, Right = 1002, Up = 1003, Down = 1004,
}

/// <summary>Draws and reads input for a world. The core never calls a graphics library directly.</summary>
public interface IBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The safe area in pixels, measured from the bottom-left corner.</summary>
    Rect SafeArea { get; }

    /// <summary>Real seconds since the previous frame (a window waits here to keep its frame rate).</summary>
    float NextFrameDelta();

    InputSnapshot PollInput();

    /// <summary>Draws one frame's commands, in order.</summary>
    void Render(IReadOnlyList<DrawCommand> commands, World world);

    IAudioDevice Audio { get; }

    /// <summary>True while the program is in the background (a minimised window).</summary>
    bool IsInBackground { get; }

    /// <summary>The system clipboard's text, empty when there is none.</summary>
    string ClipboardText => "";

    /// <summary>Saves the next rendered frame to a PNG at <paramref name="path"/>.</summary>
    void RequestCapture(string path);

    /// <summary>Whether the last requested capture was written.</summary>
    bool LastCaptureSucceeded { get; }
}
