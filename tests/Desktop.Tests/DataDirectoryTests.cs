using Xiangqi.Engine;
using Xiangqi.Engine.Tests;

namespace Xiangqi.Desktop.Tests;

/// <summary>The program and what it keeps in its data directory: a store it cannot read, a second program on the same folder.</summary>
[Collection(ProgramRuns.Name)]
public sealed class DataDirectoryTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "xq-data-" + Guid.NewGuid().ToString("N"));
    string Store => Path.Combine(data, KeyValueStore.FileName);
    string Log => Path.Combine(data, DesktopProgram.LogFile);

    /// <summary>Taps the button of the host's notice of a machine fault; the script ends with 1 when there is none.</summary>
    const string CloseNotice = "tap HostOverlay/problem/panel/yes";

    public DataDirectoryTests() => Directory.CreateDirectory(data);

    public void Dispose()
    {
        try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowTheory]
    [InlineData("{\"ints\":{\"APP_PRIVACY\":1,\"dou")]
    [InlineData("\u0001\u0002garbled\u00ff")]
    [InlineData("")]
    public void A_store_that_cannot_be_read_is_kept_aside_and_the_player_is_told_once_on_screen_and_in_the_log(string content)
    {
        File.WriteAllText(Store, content);
        using var display = new TestDisplay();

        using (var first = ChildProgram.Start(display, ["--data-dir", data, "--script", $"until {CloseNotice[4..]}; {CloseNotice}; frames 10"]))
            Assert.True(first.WaitForExit(TimeSpan.FromSeconds(90)) == 0, first.Errors);

        var aside = Assert.Single(Directory.GetFiles(data, KeyValueStore.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var log = File.ReadAllText(Log);
        Assert.Contains("could not be read", log);
        Assert.Contains(aside, log);

        // The store is whole again: the next start tells nothing.
        using var second = ChildProgram.Start(display, ["--data-dir", data, "--script", $"frames 60; {CloseNotice}"]);
        Assert.Equal(1, second.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.Contains("problem", second.Errors);
    }

    /// <summary>Waits (bounded) until <paramref name="line"/> is in the log of the data directory.</summary>
    void WaitForLog(ChildProgram program, string line)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(Log) && ReadShared(Log).Contains(line)))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), $"no '{line}' in the log: {program.Errors}");
            Thread.Sleep(50);
        }
    }

    static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [WindowFact]
    public void A_second_program_on_the_same_data_directory_says_the_game_is_running_there_and_a_restarted_one_waits_for_the_first()
    {
        File.WriteAllText(Store, "{\"ints\":{\"APP_PRIVACY\":1}}");
        using var display = new TestDisplay();
        using var first = ChildProgram.Start(display, ["--data-dir", data]);
        WaitForLog(first, "local game server at");

        using (var second = ChildProgram.Start(display, ["--data-dir", data, "--frames", "30"]))
        {
            Assert.Equal(DesktopProgram.CannotGoOn, second.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Contains("already running", second.Errors);
            Assert.Contains(data, second.Errors);
        }

        // A restart after a patch: the new program is started while the old one is still ending.
        using var restarted = ChildProgram.Start(display, ["--data-dir", data, "--frames", "30"],
            environment: new Dictionary<string, string> { [DataDirectoryLock.RestartVariable] = first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        // The restarted program says so on the console: the log is the first one's until it ends.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!restarted.ErrorsSoFar.Contains("waiting for the program before this one"))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the restarted program never waited: " + restarted.ErrorsSoFar);
            Thread.Sleep(50);
        }
        first.Signal("TERM");
        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.True(restarted.WaitForExit(TimeSpan.FromSeconds(90)) == 0, restarted.Errors);
        Assert.Equal(1, new KeyValueStore(Store).GetInt("APP_PRIVACY"));
    }
}
