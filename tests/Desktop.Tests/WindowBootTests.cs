using System.Diagnostics;
using Xiangqi.Engine;
using Xiangqi.Engine.Tests;
using Xiangqi.Game.Shell;

namespace Xiangqi.Desktop.Tests;

/// <summary>
/// A display for the program under test: the one in DISPLAY, else (or when <c>own</c> is asked for)
/// an Xvfb of the test's own, given to the program through its environment.
/// </summary>
sealed class TestDisplay : IDisposable
{
    readonly Process? xvfb;
    public readonly string Name;

    public TestDisplay(bool own = false)
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if ((!own && !string.IsNullOrEmpty(current)) || !OperatingSystem.IsLinux())
        {
            Name = current ?? "";
            return;
        }
        (xvfb, Name) = WindowEnvironment.StartXvfb();
    }

    TestDisplay((Process process, string name) started) => (xvfb, Name) = started;

    /// <summary>An Xvfb of the test's own, whatever DISPLAY says: one started with <paramref name="options"/>, or one the test ends.</summary>
    public static TestDisplay Own(string options = "") => new(WindowEnvironment.StartXvfb(options));

    /// <summary>Ends the display (its clients lose their connection).</summary>
    public void End()
    {
        if (xvfb is { HasExited: false }) xvfb.Kill();
        xvfb?.WaitForExit(10_000);
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false }) xvfb.Kill();
        xvfb?.Dispose();
    }
}

[Collection(ProgramRuns.Name)]
public sealed class WindowBootTests
{
    [WindowFact]
    public void A_script_tap_that_misses_its_object_ends_the_program_with_a_clear_error()
    {
        var data = Path.Combine(Path.GetTempPath(), "xq-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var display = new TestDisplay();
            using var program = ChildProgram.Start(display, ["--data-dir", data, "--capture", Path.Combine(data, "captures"), "--script", "frames 30; tap PanelPrivacy/content/nothingHere; capture never"]);
            Assert.Equal(1, program.WaitForExit(TimeSpan.FromSeconds(120)));
            Assert.Contains("no active object at 'PanelPrivacy/content/nothingHere'", program.Errors);
            // Said once, in the program's own words; the log has its line as well.
            Assert.Single(program.Errors.Split('\n'), line => line.Contains("no active object at"));
            Assert.False(File.Exists(Path.Combine(data, "captures", "never.png")));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [WindowFact]
    public void The_program_boots_from_a_fresh_data_directory_to_the_home_scene_with_the_local_server()
    {
        var data = Path.Combine(Path.GetTempPath(), "xq-window-" + Guid.NewGuid().ToString("N"));
        var captures = Path.Combine(data, "captures");
        try
        {
            using var display = new TestDisplay();
            const string script = "frames 90; capture consent; tap PanelPrivacy/content/buttonSure; frames 20; capture loading; frames 420; capture home";
            using var program = ChildProgram.Start(display, ["--data-dir", data, "--capture", captures, "--script", script]);
            var exit = program.WaitForExit(TimeSpan.FromSeconds(120));
            Assert.True(exit == 0, $"exit code {exit}: {program.Errors}");

            var log = File.ReadAllText(Path.Combine(data, DesktopProgram.LogFile));
            Assert.Contains($"ended in scene '{SCENE_NAME.HOME}'", log);
            Assert.DoesNotContain("nothing to tap", log);
            Assert.DoesNotContain("no active object with a collider", log);
            // The console names the log and says nothing else a player does not need; the
            // server's request lines and the sound library's complaints go to the log or nowhere.
            var console = (program.Output + program.Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(console.Length <= 3, "the console holds:\n" + string.Join("\n", console));
            Assert.Contains(console, line => line.Contains(Path.Combine(data, DesktopProgram.LogFile)));
            Assert.DoesNotContain(console, line => line.Contains("ALSA") || line.Contains("GameServer") || line.Contains("[Info]"));
            Assert.Contains("GameServer: new account", log);
            foreach (var picture in new[] { "consent", "loading", "home" })
                Assert.True(new FileInfo(Path.Combine(captures, picture + ".png")).Length > 10_000, picture + ".png missing or empty");

            var store = new KeyValueStore(Path.Combine(data, KeyValueStore.FileName));
            Assert.Equal(1, store.GetInt(ConstantValue.APP_PRIVACY));
            Assert.NotEqual("", store.GetString(ConstantValue.USER_UNIONID));
            Assert.True(File.Exists(Path.Combine(data, DesktopProgram.DatabaseFile)));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
