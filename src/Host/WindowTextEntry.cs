using Xiangqi.Engine;

namespace Xiangqi.Host;

/// <summary>Typing and the clipboard of the program's window, as the engine reads them each frame.</summary>
public sealed class WindowTextEntry(World world) : ITextEntry
{
    long takenFrame = -1;

    /// <summary>This frame's typed text (a Ctrl+V paste included), handed out once per frame.</summary>
    public string TakeTyped()
    {
        if (takenFrame == world.Clock.FrameCount) return "";
        takenFrame = world.Clock.FrameCount;
        return world.Input.TypedText;
    }

    /// <summary>The engine already delivers the paste shortcut as typed text.</summary>
    public bool TakePaste() => false;

    public string Clipboard => world.Backend.ClipboardText;
}
