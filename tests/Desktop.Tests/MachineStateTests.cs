using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Server;

namespace Xiangqi.Desktop.Tests;

/// <summary>
/// The program on a machine whose files cannot be used: it names the file and the cause, ends with
/// exit code 2 and leaves what was on disk as it was. Each fault is one that holds for root too
/// (a folder where a file goes, a file where a folder goes, a location under /proc), or the
/// program runs as an unprivileged user.
/// </summary>
[Collection(ProgramRuns.Name)]
public sealed class MachineStateTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "xq-machine-" + Guid.NewGuid().ToString("N"));
    string Store => Path.Combine(data, KeyValueStore.FileName);
    const string Progress = "{\"ints\":{\"APP_PRIVACY\":1}}";

    public MachineStateTests() => Directory.CreateDirectory(data);

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static TheoryData<string> LaunchFaults =>
        ["data directory under /proc", "store is a folder", "store read fails", "store cannot be written", "capture is a file", "no display", "display that does not exist"];

    [Theory]
    [MemberData(nameof(LaunchFaults))]
    public void A_file_the_program_cannot_use_at_launch_is_named_and_the_program_ends_with_2(string fault)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dataDir = data;
        var args = new List<string>();
        string named;
        string? display = null;
        switch (fault)
        {
            case "data directory under /proc":
                // /proc takes no new files, whoever asks.
                dataDir = named = "/proc/self";
                break;
            case "store is a folder":
                Directory.CreateDirectory(Path.Combine(Store, "inner"));
                named = Store;
                break;
            case "store read fails":
                File.CreateSymbolicLink(Store, "/proc/self/mem");
                named = Store;
                break;
            case "store cannot be written":
                File.WriteAllText(Store, Progress);
                Directory.CreateDirectory(Store + ".tmp");
                named = Store;
                break;
            case "no display":
                named = "DISPLAY";
                break;
            case "display that does not exist":
                // Nothing listens there: the window library would crash the process.
                display = ":" + (60000 + Environment.ProcessId % 5000);
                named = display;
                break;
            default:
                named = Path.Combine(data, "picture.png");
                File.WriteAllText(named, "not a folder");
                args.AddRange(["--capture", named]);
                break;
        }
        // No display: these faults end the program before its window would open.
        using var program = ChildProgram.Start(null, ["--data-dir", dataDir, "--frames", "30", .. args], displayName: display);

        Assert.Equal(DesktopProgram.CannotGoOn, program.WaitForExit(TimeSpan.FromSeconds(60)));
        var errors = program.Errors;
        Assert.Contains(named, errors);
        Assert.DoesNotContain("Unhandled exception", errors);
        if (display != null) Assert.Contains(named, File.ReadAllText(Path.Combine(data, DesktopProgram.LogFile)));
        if (fault == "store cannot be written") Assert.Equal(Progress, File.ReadAllText(Store));
        if (fault == "store is a folder") Assert.True(Directory.Exists(Path.Combine(Store, "inner")));
        if (fault == "store read fails") Assert.Equal("/proc/self/mem", new FileInfo(Store).LinkTarget);
    }

    [WindowTheory]
    [InlineData("server.db", false)]
    [InlineData("server.db-wal", false)]
    public async Task A_game_database_file_that_cannot_be_written_is_named_on_screen_leaves_nothing_behind_and_the_program_ends_with_2(string faulty, bool garbage)
    {
        if (!OperatingSystem.IsLinux()) return;
        var database = Path.Combine(data, DesktopProgram.DatabaseFile);
        await (await GameServer.StartAsync(new GameServerOptions { DatabasePath = database, Logging = _ => { } })).StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.WriteAllText(Store, Progress);
        if (garbage) File.WriteAllBytes(database, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray());
        // A side file left read-only by an earlier fault; the database itself is fine.
        var file = Path.Combine(data, faulty);
        if (!File.Exists(file)) File.WriteAllBytes(file, []);
        var before = Directory.GetFiles(data).Order().ToArray();
        // Read-only for the program, which runs as an unprivileged user when the tests run as root.
        if (!garbage) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(data, (UnixFileMode)0b111_111_111);
        foreach (var f in Directory.GetFiles(data).Where(f => f != file || garbage)) File.SetUnixFileMode(f, (UnixFileMode)0b110_110_110);
        var captures = Path.Combine(data, "captures");

        // Run as another user, the program could not read the cookie of a display the tests were given
        // (xvfb-run's is root's own); an Xvfb of the test's own takes any local client.
        using var display = new TestDisplay(own: Environment.IsPrivilegedProcess && WindowEnvironment.XvfbPath != null);
        using (var program = ChildProgram.Start(display, ["--data-dir", data, "--capture", captures, "--script", "frames 40; capture problem"], unprivileged: true))
        {
            var exit = program.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(exit == DesktopProgram.CannotGoOn, $"exit {exit}: {program.Errors} {program.Output} {File.ReadAllText(Path.Combine(data, DesktopProgram.LogFile))}");
            var errors = program.Errors;
            // The file at fault, on one line, without a stack trace before it.
            Assert.Contains(file, errors);
            if (faulty != "server.db") Assert.DoesNotContain($"'{database}'", errors);
            Assert.DoesNotContain("   at ", errors);
            Assert.DoesNotContain("   at ", File.ReadAllText(Path.Combine(data, DesktopProgram.LogFile)));
        }
        Assert.True(new FileInfo(Path.Combine(captures, "problem.png")).Length > 10_000);
        Assert.Equal(1, new KeyValueStore(Store).GetInt("APP_PRIVACY"));
        // Nothing made by the failed start outlives it (the log, the device identifier and the
        // data directory's lock file aside).
        static bool Kept(string f) => f.EndsWith(".log") || f.EndsWith("device-id") || Path.GetFileName(f) == DataDirectoryLock.FileName;
        var after = Directory.GetFiles(data).Where(f => !Kept(f)).Order().ToArray();
        Assert.Equal(before.Where(f => !Kept(f)), after);
        if (garbage) return;

        // Mended, the next start goes on.
        File.SetUnixFileMode(file, (UnixFileMode)0b110_110_110);
        using var again = ChildProgram.Start(display, ["--data-dir", data, "--frames", "30"], unprivileged: true);
        Assert.True(again.WaitForExit(TimeSpan.FromSeconds(90)) == 0, again.Errors);
    }

    [WindowTheory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    public void A_quit_signal_closes_the_window_writes_the_store_stops_the_server_and_ends_with_0(string signal)
    {
        using var display = new TestDisplay();
        using var program = ChildProgram.Start(display, ["--data-dir", data]);
        var log = Path.Combine(data, DesktopProgram.LogFile);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(log) && ReadShared(log).Contains("local game server at")))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the program did not come up: " + program.Errors);
            Thread.Sleep(50);
        }
        var server = ReadShared(log).Split("local game server at ")[1].Split('\n')[0].Trim();

        program.Signal(signal);

        Assert.Equal(0, program.WaitForExit(TimeSpan.FromSeconds(30)));
        var written = ReadShared(log);
        Assert.Contains("quit signal", written);
        Assert.Contains("ended in scene", written);
        Assert.True(File.Exists(Store));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        Assert.ThrowsAny<HttpRequestException>(() => http.GetAsync(server + "/app/user.html").GetAwaiter().GetResult());
    }

    /// <summary>
    /// A quit signal that comes as early as it can reach the program's handlers, before the store, the
    /// window or the server exist, still ends the run as a later one does. The moment is taken from the
    /// process itself: the program takes its four quit signals at its first instruction, HUP last, so a
    /// caught HUP means all four are the program's. (Before that instruction, while the runtime loads,
    /// a signal ends the process by its default action, as the README says.)
    /// </summary>
    [WindowTheory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    public void A_quit_signal_before_the_first_frame_ends_the_program_with_0_and_the_store_written(string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var display = new TestDisplay();
        using var program = ChildProgram.Start(display, ["--data-dir", data]);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!CatchesHangUp(program.Id))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the program never took SIGHUP: " + program.Errors);
            Thread.Sleep(1);
        }

        program.Signal(signal);

        var exit = program.WaitForExit(TimeSpan.FromSeconds(60));
        var log = Path.Combine(data, DesktopProgram.LogFile);
        Assert.True(exit == 0, $"exit {exit}: {program.Errors}");
        Assert.True(File.Exists(Store), "the store was not written");
        Assert.Contains("quit signal", ReadShared(log));
    }

    /// <summary>
    /// The terminal the program runs in is closed: the program is hung up, and every later write to the
    /// terminal fails. It still ends as a quit signal ends it, its log kept in the file.
    /// </summary>
    [WindowFact]
    public void A_closed_terminal_ends_the_program_as_a_quit_signal_does()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/script")) return;
        using var display = new TestDisplay();
        var program = Path.Combine(AppContext.BaseDirectory, "Xiangqi.dll");
        // "script" gives the program a terminal of its own; ending it closes that terminal. It starts
        // with every signal at its default: a test run started with HUP ignored (under nohup) would
        // pass that on, and a program told to ignore the hang-up rightly does.
        var start = new System.Diagnostics.ProcessStartInfo("/usr/bin/env")
        {
            UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in new[] { "--default-signal", "/usr/bin/script", "-qfc", $"exec dotnet '{program}' --data-dir '{data}'", "/dev/null" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("XIANGQI_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(key);
        var log = Path.Combine(data, DesktopProgram.LogFile);
        using var terminal = System.Diagnostics.Process.Start(start)!;
        try
        {
            WaitForLog(log, "local game server at");
            terminal.Kill();
            WaitForLog(log, "ended in scene");
            Assert.Contains("quit signal SIGHUP", ReadShared(log));
        }
        finally { KillProgramsOn(data); }
    }

    static void WaitForLog(string log, string text)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(log) && ReadShared(log).Contains(text)))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), $"the log never said '{text}': {(File.Exists(log) ? ReadShared(log) : "no log")}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Ends any program still running on <paramref name="dataDir"/> (a test's own folder), which is not a child of the test.</summary>
    static void KillProgramsOn(string dataDir)
    {
        foreach (var proc in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(proc), out var pid)) continue;
            try
            {
                if (!File.ReadAllText(Path.Combine(proc, "cmdline")).Contains(dataDir)) continue;
                using var stray = System.Diagnostics.Process.GetProcessById(pid);
                stray.Kill();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException) { }
        }
    }

    /// <summary>Whether the process catches SIGHUP (bit 0 of its caught-signal mask).</summary>
    static bool CatchesHangUp(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("SigCgt:", StringComparison.Ordinal));
            return line != null && (Convert.ToUInt64(line["SigCgt:".Length..].Trim(), 16) & 1) != 0;
        }
        catch (IOException) { return false; }
    }

    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }
}
