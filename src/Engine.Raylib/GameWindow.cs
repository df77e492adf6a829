namespace Xiangqi.Engine.Backends.Raylib;

/// <summary>A world in a real window, with its driver. Dispose closes the window.</summary>
public sealed class GameWindow : IDisposable
{
    GameWindow(RaylibBackend backend)
    {
        Backend = backend;
        World = new World(backend);
        // A window can stall (dragging, a slow disk); one frame never counts more than this as game time.
        World.Clock.MaxDeltaTime = 0.25f;
        Driver = new Driver(World);
    }

    public RaylibBackend Backend { get; }
    public World World { get; }
    public Driver Driver { get; }

    /// <summary>Opens a window of <paramref name="width"/> × <paramref name="height"/> (resizable).</summary>
    public static GameWindow Open(int width = 540, int height = 960, string title = "", bool withAudio = true) =>
        new(new RaylibBackend(width, height, title, withAudio));

    /// <summary>
    /// Called on the window's thread when the connection to the display is lost (Linux): it ends
    /// the program in order, and the process then ends with the code it returns. It is given the
    /// display's name. Nothing may draw in it: the window is gone.
    /// </summary>
    public static Func<string, int>? DisplayLost
    {
        get => XDisplay.Lost;
        set => XDisplay.Lost = value;
    }

    public void Dispose() => Backend.Dispose();
}
