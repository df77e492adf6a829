using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.Shell;

namespace Xiangqi.Desktop.Tests;

/// <summary>How a running game ends when something outside it ends it: it always ends in order.</summary>
[Collection(ProgramRuns.Name)]
public sealed class RunEndingTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "xq-ending-" + Guid.NewGuid().ToString("N"));
    string Store => Path.Combine(data, KeyValueStore.FileName);
    string LogFile => Path.Combine(data, DesktopProgram.LogFile);

    public RunEndingTests()
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Store, "{\"ints\":{\"APP_PRIVACY\":1}}");
    }

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public void A_display_lost_while_playing_ends_the_run_in_order_with_2()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var display = TestDisplay.Own();
        using var program = ChildProgram.Start(display, ["--data-dir", data]);
        WaitForLog(program, "home scene");
        Assert.DoesNotContain(ConstantValue.OFFLINE_DATE, File.ReadAllText(Store));

        display.End();

        var exit = program.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exit == DesktopProgram.DisplayGone, $"exit {exit}: {program.Errors}");
        var log = ReadShared(LogFile);
        Assert.Contains($"the connection to the display '{display.Name}' was lost", log);
        Assert.Contains("ended in scene 'home'", log);
        // The quit step ran and the store was written; the server was stopped, its side files folded back.
        Assert.Contains(ConstantValue.OFFLINE_DATE, File.ReadAllText(Store));
        Assert.False(File.Exists(Path.Combine(data, DesktopProgram.DatabaseFile + "-wal")));
        Assert.False(File.Exists(Path.Combine(data, DesktopProgram.DatabaseFile + "-shm")));
    }

    void WaitForLog(ChildProgram program, string line)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(LogFile) && ReadShared(LogFile).Contains(line)))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), $"no '{line}' in the log: {program.ErrorsSoFar}");
            Thread.Sleep(50);
        }
    }

    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}
