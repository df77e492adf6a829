using System.Diagnostics;
using Xiangqi.Engine;
using Xiangqi.Engine.Tests;

namespace Xiangqi.Desktop.Tests;

/// <summary>
/// Starts on a machine that gets in the way: every fault is one line naming the file or display and
/// the cause, with the exit code the README gives for it, never a stack trace or a crash.
/// </summary>
[Collection(ProgramRuns.Name)]
public sealed class UnusableStartTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "xq-unusable-" + Guid.NewGuid().ToString("N"));
    string LogFile => Path.Combine(data, DesktopProgram.LogFile);

    public UnusableStartTests() => Directory.CreateDirectory(data);

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("read-only")]
    public void A_lock_file_that_cannot_be_opened_is_named_with_its_cause_and_the_program_ends_with_2(string fault)
    {
        if (!OperatingSystem.IsLinux()) return;
        var lockFile = Path.Combine(data, DataDirectoryLock.FileName);
        if (fault == "a folder") Directory.CreateDirectory(lockFile);
        else
        {
            File.WriteAllText(lockFile, "");
            File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            File.SetUnixFileMode(data, (UnixFileMode)0b111_111_111);
        }
        // The lock is taken before the window opens: no display is needed.
        using var program = ChildProgram.Start(null, ["--data-dir", data, "--frames", "3"], unprivileged: fault == "read-only");

        Assert.Equal(DesktopProgram.CannotGoOn, program.WaitForExit(TimeSpan.FromSeconds(60)));
        var line = Assert.Single(program.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"'{lockFile}'", line);
        Assert.Contains(fault == "a folder" ? "is a folder" : "denied", line);
    }

    public static TheoryData<string, string, string> UnusableEntries => new()
    {
        { "device-id", "a folder", "it is a folder, not a file" },
        { "device-id", "a named pipe", "it is a named pipe (FIFO), not a file" },
        { "device-id", "unreadable", "denied" },
        { KeyValueStore.FileName, "a named pipe", "it is a named pipe (FIFO), not a file" },
        { "captures", "a file", "it is a file, not a folder" },
        { DataDirectoryLock.FileName, "a named pipe", "it is a named pipe (FIFO), not a file" },
        { DataDirectoryLock.FileName, "a dangling link", "it is a link to '/nonexistent/xiangqi.lock', which does not exist" },
    };

    /// <summary>
    /// What stands in the data directory in place of a file or folder the start-up uses is named
    /// with the cause in one line; the program ends with 2 and stops the local server (no
    /// write-ahead log left), without waiting on a named pipe.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(UnusableEntries))]
    public void What_stands_in_place_of_a_file_the_start_up_uses_is_named_and_the_program_ends_with_2(string name, string fault, string cause)
    {
        if (!OperatingSystem.IsLinux()) return;
        var entry = Path.Combine(data, name);
        switch (fault)
        {
            case "a folder": Directory.CreateDirectory(entry); break;
            case "a file": File.WriteAllText(entry, ""); break;
            case "a named pipe":
                using (var mkfifo = Process.Start("mkfifo", [entry])!) Assert.True(mkfifo.WaitForExit(30_000) && mkfifo.ExitCode == 0);
                break;
            case "a dangling link": File.CreateSymbolicLink(entry, "/nonexistent/xiangqi.lock"); break;
            default:
                File.WriteAllText(entry, new string('a', 32));
                File.SetUnixFileMode(entry, UnixFileMode.None);
                File.SetUnixFileMode(data, (UnixFileMode)0b111_111_111);
                break;
        }
        if (name != KeyValueStore.FileName) File.WriteAllText(Path.Combine(data, KeyValueStore.FileName), "{\"ints\":{\"APP_PRIVACY\":1}}");
        if (fault == "unreadable") File.SetUnixFileMode(Path.Combine(data, KeyValueStore.FileName), (UnixFileMode)0b110_110_110);
        // An own display: one the unprivileged user may reach too.
        using var display = TestDisplay.Own();
        using var program = ChildProgram.Start(display, ["--data-dir", data, "--script", "frames 5"], unprivileged: fault == "unreadable");

        var exit = program.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exit == DesktopProgram.CannotGoOn, $"exit {exit}: {program.Errors}");
        // The program's own lines (the native libraries print theirs too).
        var line = Assert.Single(program.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            l => l.StartsWith("Xiangqi: ", StringComparison.Ordinal) && !l.Contains("the log is", StringComparison.Ordinal));
        Assert.Contains($"'{entry}'", line);
        Assert.Contains(cause, line);
        Assert.False(File.Exists(Path.Combine(data, DesktopProgram.DatabaseFile + "-wal")), "the local server was not stopped");
    }

    [WindowFact]
    public void A_display_without_OpenGL_is_named_on_stderr_and_in_the_log_and_the_program_ends_with_2()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var display = TestDisplay.Own("-extension GLX");
        using var program = ChildProgram.Start(display, ["--data-dir", data, "--frames", "3"]);

        var exit = program.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exit == DesktopProgram.CannotGoOn, $"exit {exit}: {program.Errors}");
        Assert.Contains($"the display '{display.Name}' has no GLX extension", program.Errors);
        Assert.Contains($"the display '{display.Name}' has no GLX extension", File.ReadAllText(LogFile));
    }

    [WindowFact]
    public void A_script_step_that_fails_under_the_start_up_notice_ends_with_1()
    {
        // A folder where the database goes: the local server cannot start, whoever runs it.
        Directory.CreateDirectory(Path.Combine(data, DesktopProgram.DatabaseFile));
        using var display = new TestDisplay();
        using var program = ChildProgram.Start(display, ["--data-dir", data, "--script", "frames 5; tap PanelSign/content/buttonClose"]);

        var exit = program.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exit == DesktopProgram.ScriptStepFailed, $"exit {exit}: {program.Errors}");
        Assert.Contains("script: step 'tap PanelSign/content/buttonClose'", program.Errors);
        Assert.DoesNotContain("   at ", program.Errors);
        Assert.Contains("the local game server cannot use its database", File.ReadAllText(LogFile));
    }

    [WindowTheory]
    [InlineData("garbled")]
    [InlineData("cut short")]
    public async Task A_game_database_that_is_not_a_database_is_kept_aside_and_the_game_starts_anew_and_says_so(string fault)
    {
        var database = Path.Combine(data, DesktopProgram.DatabaseFile);
        byte[] broken;
        if (fault == "garbled") broken = [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251))];
        else
        {
            await (await Xiangqi.Server.GameServer.StartAsync(new Xiangqi.Server.GameServerOptions { DatabasePath = database, Logging = _ => { } })).StopAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var whole = File.ReadAllBytes(database);
            broken = whole[..(whole.Length / 2)];
        }
        File.WriteAllBytes(database, broken);
        File.WriteAllText(Path.Combine(data, KeyValueStore.FileName), "{\"ints\":{\"APP_PRIVACY\":1}}");
        var captures = Path.Combine(data, "captures");
        using var display = new TestDisplay();
        using var program = ChildProgram.Start(display, ["--data-dir", data, "--capture", captures,
            "--script", "until HostOverlay/problem/panel/yes; capture database-aside; tap HostOverlay/problem/panel/yes; until HostOverlay/identity/panel/yes"]);

        var exit = program.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(exit == 0, $"exit {exit}: {program.Errors}");
        var aside = Assert.Single(Directory.GetFiles(data, DesktopProgram.DatabaseFile + ".broken-*"));
        Assert.Equal(broken, File.ReadAllBytes(aside));
        var log = File.ReadAllText(LogFile);
        Assert.Contains($"'{database}' is not a database or is damaged; kept as '{aside}'", log);
        Assert.DoesNotContain("   at ", log);
        Assert.True(new FileInfo(Path.Combine(captures, "database-aside.png")).Length > 10_000);
    }

    /// <summary>
    /// A console that cannot be written (closed, full, a pipe whose reader has gone) loses its lines,
    /// not the run: the log keeps them and the program ends as it would have with its console.
    /// </summary>
    [WindowTheory]
    [InlineData("2>&-", "")]
    [InlineData("2>/dev/full", "")]
    [InlineData("2>&1", "| head -1")]
    public void A_console_that_cannot_be_written_costs_its_lines_and_not_the_run(string errors, string pipe)
    {
        using var display = new TestDisplay();
        var status = Path.Combine(data, "status");
        using var program = ChildProgram.Start(display, ["--data-dir", data, "--verbose", "--script", "frames 5; tap Missing/x"],
            shell: $"{{ \"$@\" {errors}; echo $? >'{status}'; }} {pipe}");

        Assert.Equal(0, program.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.Equal(DesktopProgram.ScriptStepFailed, int.Parse(File.ReadAllText(status), System.Globalization.CultureInfo.InvariantCulture));
        var log = File.ReadAllText(LogFile);
        Assert.Contains("script: step 'tap Missing/x': no active object at 'Missing/x'", log);
        Assert.DoesNotContain("   at ", log);
    }

    /// <summary>
    /// With --verbose the native libraries print on the program's stderr too. Sent to a file, their
    /// lines and the program's follow each other whole: none writes over another.
    /// </summary>
    [WindowFact]
    public void Verbose_output_sent_to_a_file_keeps_the_native_lines_and_every_log_line_whole()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var display = new TestDisplay();
        string[] args = ["--data-dir", data, "--frames", "30", "--verbose"];
        // Through a pipe, which has no offsets to get wrong: the lines the libraries print.
        List<string> native;
        using (var piped = ChildProgram.Start(display, args))
        {
            Assert.True(piped.WaitForExit(TimeSpan.FromSeconds(90)) == 0, piped.Errors);
            native = [.. piped.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !IsLogLine(l))];
        }
        File.Delete(LogFile);

        var errors = Path.Combine(data, "stderr.txt");
        var start = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "--default-signal", "sh", "-c", "exec dotnet \"$@\" 2>\"$0\"", errors, Path.Combine(AppContext.BaseDirectory, "Xiangqi.dll") }.Concat(args))
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("XIANGQI_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(key);
        using (var toFile = Process.Start(start)!)
        {
            _ = toFile.StandardOutput.ReadToEndAsync();
            if (!toFile.WaitForExit(TimeSpan.FromSeconds(90))) { toFile.Kill(entireProcessTree: true); Assert.Fail("the program did not end"); }
            Assert.Equal(0, toFile.ExitCode);
        }

        var lines = File.ReadAllLines(errors);
        foreach (var logged in File.ReadAllLines(LogFile)) Assert.Contains(logged, lines);
        Assert.Equal(native, lines.Where(l => !IsLogLine(l)).ToList());
    }

    /// <summary>Whether <paramref name="line"/> is one of the program's own ("11:22:38.335 [Info] ...").</summary>
    static bool IsLogLine(string line) => System.Text.RegularExpressions.Regex.IsMatch(line, @"^\d\d:\d\d:\d\d\.\d{3} \[");
}
