using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Xiangqi.Engine.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY, else an Xvfb of our own on a free display
/// number, started once and stopped when the test process ends.
/// </summary>
public static partial class WindowEnvironment
{
    static readonly object Gate = new();
    static Process? xvfb;
    static string? failure;

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason =>
        !OperatingSystem.IsLinux() && !HasDisplay ? null
        : HasDisplay || XvfbPath != null ? null
        : "no DISPLAY and no Xvfb installed";

    /// <summary>
    /// Makes sure a display is set (starting Xvfb when needed); throws when none can be had, or when
    /// called off the window-test thread (a test that opens a window must be a [WindowFact]).
    /// </summary>
    public static void EnsureDisplay()
    {
        WindowThread.Check();
        lock (Gate)
        {
            if (failure != null) throw new InvalidOperationException(failure);
            if (HasDisplay || !OperatingSystem.IsLinux()) return;
            (xvfb, var display) = StartXvfb();
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { xvfb?.Kill(); } catch (InvalidOperationException) { } };
            // Native code (GLFW) reads the process environment, not .NET's copy of it.
            SetEnv("DISPLAY", display, 1);
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }

    /// <summary>
    /// Opens a window for a test. A window opened right after the one before it closed is now and then
    /// refused by a busy display; one more try after a pause opens it.
    /// </summary>
    public static Backends.Raylib.GameWindow OpenWindow(int width, int height, string title)
    {
        EnsureDisplay();
        try { return Backends.Raylib.GameWindow.Open(width, height, title, withAudio: false); }
        catch (InvalidOperationException)
        {
            Thread.Sleep(500);
            return Backends.Raylib.GameWindow.Open(width, height, title, withAudio: false);
        }
    }

    /// <summary>
    /// Starts an Xvfb that picks a free display itself and names it once it accepts clients, so
    /// lock files left by earlier runs never matter. Throws when it does not come up in 10 s.
    /// <paramref name="options"/> are further Xvfb options ("-extension GLX").
    /// </summary>
    public static (Process Process, string Display) StartXvfb(string options = "")
    {
        var exe = XvfbPath ?? throw new InvalidOperationException("Xvfb is not installed");
        var process = Process.Start(new ProcessStartInfo(exe, $"-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp {options}")
        {
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out var n)) return (process, $":{n}");
        try { process.Kill(); } catch (InvalidOperationException) { }
        failure = "Xvfb did not start";
        throw new InvalidOperationException(failure);
    }
}

