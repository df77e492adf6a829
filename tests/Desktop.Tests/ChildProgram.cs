using System.Diagnostics;
using System.Text;
using Xiangqi.Engine.Tests;

namespace Xiangqi.Desktop.Tests;

/// <summary>The runs of the whole program: each is a heavy process, so they run one at a time and alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProgramRuns
{
    public const string Name = "runs of the desktop program";
}

/// <summary>
/// The desktop program run as a child process on a display of the test's own, its output
/// collected; every wait on it is bounded, and it is killed when it outlives the test.
/// </summary>
sealed class ChildProgram : IDisposable
{
    readonly Process process;
    readonly Task<string> output;
    readonly StringBuilder errorLines = new();
    readonly Task errorsRead;

    ChildProgram(Process process)
    {
        this.process = process;
        output = process.StandardOutput.ReadToEndAsync();
        errorsRead = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync() is { } line)
                lock (errorLines) errorLines.AppendLine(line);
        });
    }

    /// <summary>
    /// Starts the program with <paramref name="args"/>; with <paramref name="unprivileged"/> and when the
    /// tests run as root, as the unprivileged user "nobody", for whom file permissions hold; with
    /// <paramref name="displayName"/>, on that display instead of <paramref name="display"/>'s; with
    /// <paramref name="shell"/>, through that shell command line, in which "$@" is the program's.
    /// </summary>
    public static ChildProgram Start(TestDisplay? display, IEnumerable<string> args, bool unprivileged = false, string? displayName = null,
        IReadOnlyDictionary<string, string>? environment = null, string? shell = null)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Xiangqi.dll");
        var asNobody = unprivileged && Environment.IsPrivilegedProcess;
        var start = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Every signal at its default: a test run started in the background has INT and QUIT
        // ignored, and a program started so never receives them.
        start.ArgumentList.Add("--default-signal");
        if (asNobody) foreach (var a in new[] { "setpriv", "--reuid=65534", "--regid=65534", "--clear-groups" }) start.ArgumentList.Add(a);
        if (shell != null) foreach (var a in new[] { "sh", "-c", shell, "sh" }) start.ArgumentList.Add(a);
        start.ArgumentList.Add("dotnet");
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display != null || displayName != null) start.Environment["DISPLAY"] = displayName ?? display!.Name;
        else { start.Environment.Remove("DISPLAY"); start.Environment.Remove("WAYLAND_DISPLAY"); }
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("XIANGQI_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(key);
        if (asNobody) start.Environment["HOME"] = Path.GetTempPath();
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        return new ChildProgram(Process.Start(start)!);
    }

    public int Id => process.Id;

    /// <summary>Waits for the end (at most <paramref name="limit"/>, else the test fails); the exit code.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not end within {limit.TotalSeconds} s; stderr: {Errors}");
        }
        return process.ExitCode;
    }

    /// <summary>What the program wrote to stderr (complete once it has ended).</summary>
    public string Errors
    {
        get
        {
            errorsRead.Wait(TimeSpan.FromSeconds(5));
            return ErrorsSoFar;
        }
    }

    /// <summary>What the program has written to stderr until now, while it runs.</summary>
    public string ErrorsSoFar
    {
        get { lock (errorLines) return errorLines.ToString(); }
    }
    public string Output => output.Wait(TimeSpan.FromSeconds(5)) ? output.Result : "";

    /// <summary>Sends a signal ("INT", "TERM") to the program.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", $"-{name} {process.Id}") { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}

/// <summary>A table of cases that each open a window: skipped when there is neither a display nor Xvfb.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowEnvironment.SkipReason is { } reason) Skip = reason;
    }
}
