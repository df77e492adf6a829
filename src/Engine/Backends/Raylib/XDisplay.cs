using System.Runtime.InteropServices;

namespace Xiangqi.Engine.Backends.Raylib;

/// <summary>The window cannot be opened: there is no display it could go on, which is named.</summary>
public sealed class DisplayUnavailableException(string display, string message) : InvalidOperationException(message)
{
    /// <summary>The display asked for (the DISPLAY variable), or empty when none was named.</summary>
    public string Display { get; } = display;
}

/// <summary>
/// The X display is reached once before the window library tries: when it cannot reach it, that
/// library ends the process with a crash instead of an error.
/// </summary>
static partial class XDisplay
{
    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr OpenDisplay(string? name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);

    /// <summary>
    /// Throws <see cref="DisplayUnavailableException"/> when the display DISPLAY names cannot be opened
    /// (Linux only). The connection is handed back open, to be closed once the window is: a display
    /// whose last client leaves resets (as Xvfb does), and the window's own connection made during that
    /// reset is refused.
    /// </summary>
    public static IDisposable? EnsureReachable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        IntPtr display;
        try { display = OpenDisplay(name.Length > 0 ? name : null); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new DisplayUnavailableException(name, $"the window cannot be opened: the X library (libX11.so.6) is not installed ({ex.Message})");
        }
        if (display == IntPtr.Zero)
            throw new DisplayUnavailableException(name, name.Length > 0
                ? $"the window cannot be opened: the display '{name}' (DISPLAY) cannot be reached"
                : "the window cannot be opened: DISPLAY is not set");
        return new Connection(display);
    }

    sealed class Connection(IntPtr display) : IDisposable
    {
        IntPtr open = display;

        public void Dispose()
        {
            if (open == IntPtr.Zero) return;
            CloseDisplay(open);
            open = IntPtr.Zero;
        }
    }
}
