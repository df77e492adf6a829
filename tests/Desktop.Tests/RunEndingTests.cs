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

    /// <summary>
    /// The restart that adopts a patch: the program started again stays in the first one's process
    /// group, which waits for it, passes a quit signal on (one sent in the new program's first moments
    /// too) and ends with its exit code.
    /// </summary>
    [WindowTheory]
    [InlineData("TERM at once", 0)]
    [InlineData("TERM once running", 0)]
    [InlineData("a step that fails", DesktopProgram.ScriptStepFailed)]
    public async Task The_program_started_again_after_a_patch_stays_under_the_first_one_and_ends_with_its_code(string how, int expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var files = new PatchFiles(PatchFiles.Archive());
        var offer = files.Offer(101);
        await using var server = await Xiangqi.Server.GameServer.StartAsync(new Xiangqi.Server.GameServerOptions
        {
            DatabasePath = Path.Combine(data, "offer.db"), Logging = _ => { },
            PatchVersion = offer.version, PatchUrl = offer.url, PatchSha256 = offer.sha256,
        });
        var script = Path.Combine(data, "script.txt");
        File.WriteAllText(script, "until PanelRestart/content/buttonBack\ntap PanelRestart/content/buttonBack\n");
        using var display = new TestDisplay();
        using var first = ChildProgram.Start(display, ["--data-dir", data, "--game-server", server.BaseUrl, "--script", script]);
        // The first program has read its script once its log is open: the program started again reads this one.
        WaitForLog(first, "");
        File.WriteAllText(script, how == "a step that fails" ? "tap Missing/object\n" : "seconds 300\n");

        WaitForLog(first, "starting the program again");
        if (how == "TERM once running")
        {
            var again = WaitForChild(first.Id);
            Assert.Equal(StatField(first.Id, 2), StatField(again, 2));
            WaitForLog(first, "window shown");
        }
        if (how != "a step that fails") first.Signal("TERM");

        var exit = first.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exit == expected, $"exit {exit}: {first.Errors} {ReadShared(LogFile)}");
        var log = ReadShared(LogFile);
        if (how == "a step that fails") Assert.Contains("script: step 'tap Missing/object'", log);
        else Assert.Contains("quit signal SIGTERM: ending", log.Split("starting the program again")[1]);
    }

    /// <summary>The child process of <paramref name="parent"/> (bounded wait).</summary>
    static int WaitForChild(int parent)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            foreach (var proc in Directory.GetDirectories("/proc"))
                if (int.TryParse(Path.GetFileName(proc), out var pid) && StatField(pid, 1) == parent) return pid;
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the program started no other");
            Thread.Sleep(50);
        }
    }

    /// <summary>A field of the stat line of <paramref name="pid"/> after its name in brackets (0 the state, 1 the parent, 2 the process group); -1 when it is gone.</summary>
    static int StatField(int pid, int field)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            return int.TryParse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[field], System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : -1;
        }
        catch (IOException) { return -1; }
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
