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

    public void Dispose() => Backend.Dispose();
}
