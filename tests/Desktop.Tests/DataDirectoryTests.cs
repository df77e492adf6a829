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
}
