using System.Runtime.InteropServices;

namespace Xiangqi.Engine.Backends.Raylib;

/// <summary>The window cannot be opened: there is no display it could go on, which is named.</summary>
public sealed class DisplayUnavailableException(string display, string message) : InvalidOperationException(message)
{
    /// <summary>The display asked for (the DISPLAY variable), or empty when none was named.</summary>
    public string Display { get; } = display;
}

/// <summary>
/// A connection to the X display, made before the window library tries: when that library cannot
/// reach the display, or the display cannot give it OpenGL, it ends the process with a crash
/// instead of an error. It is kept until the
/// window is open, because a display whose last client leaves resets itself and refuses, for that
/// moment, the window library's own connection.
/// </summary>
sealed unsafe partial class XDisplay : IDisposable
{
    [LibraryImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    private static partial IntPtr SetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    /// <summary>The display the window went on, for the handler's words.</summary>
    static string connected = "";

    /// <summary>
    /// What the program does when the display goes away under the window (the server ends, the
    /// window is killed, the session logs out); its result is the exit code. The X library
    /// ends the process once its handler returns, so this runs the whole of the program's
    /// ending first. Null: the X library's own handler (exit 1).
    /// </summary>
    internal static Func<string, int>? Lost;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int OnConnectionLost(IntPtr display)
    {
        var code = 1;
        try
        {
            Log.Error($"the connection to the display '{connected}' was lost");
            if (Lost is { } lost) code = lost(connected);
        }
        catch (Exception ex) { Log.Exception("ending after the display was lost", ex); }
        Environment.Exit(code);
        return 0;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr OpenDisplay(string? name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int QueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    IntPtr display;

    XDisplay(IntPtr display) => this.display = display;

    /// <summary>
    /// Connects to the display DISPLAY names (Linux only; elsewhere nothing is done); throws
    /// <see cref="DisplayUnavailableException"/> when it cannot be reached.
    /// </summary>
    public static XDisplay Connect()
    {
        if (!OperatingSystem.IsLinux()) return new XDisplay(IntPtr.Zero);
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
        // From the first request on: a display that goes away while the window opens ends the program as later.
        connected = name;
        SetIOErrorHandler(&OnConnectionLost);
        // The window is drawn with OpenGL through the display's GLX extension; without it the
        // window library ends the process with a crash.
        if (QueryExtension(display, "GLX", out _, out _, out _) == 0)
        {
            CloseDisplay(display);
            throw new DisplayUnavailableException(name, $"the window cannot be opened: the display '{name}' has no GLX extension (OpenGL), which the window needs");
        }
        return new XDisplay(display);
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) CloseDisplay(display);
        display = IntPtr.Zero;
    }
}
