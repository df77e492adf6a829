using System.Collections;
using Xiangqi.Engine;

namespace Xiangqi.Desktop.Tests;

public sealed class SettingsTests
{
    static readonly Hashtable NoEnvironment = new() { ["XDG_DATA_HOME"] = "/home/p/.data" };

    static DesktopSettings Parse(params string[] args) => DesktopSettings.Parse(args, NoEnvironment);

    [Fact]
    public void Defaults_start_the_local_server_in_the_xdg_data_folder_with_a_portrait_window()
    {
        var s = Parse();
        Assert.Null(s.GameServer);
        Assert.Null(s.WebServer);
        Assert.Equal("/home/p/.data/xiangqi", s.DataDirectory);
        Assert.Equal("dumeo", s.Edition);
        Assert.Equal((540, 960), (s.WindowWidth, s.WindowHeight));
        Assert.False(s.Debug || s.VideosUnavailable || s.IsScripted);
    }

    [Fact]
    public void Options_and_variables_are_read_and_an_option_wins_over_its_variable()
    {
        var env = new Hashtable
        {
            ["XIANGQI_GAME_SERVER"] = "http://127.0.0.1:7000/",
            ["XIANGQI_EDITION"] = "felan",
            ["XIANGQI_DEBUG"] = "1",
            ["XIANGQI_WINDOW"] = "720x1280",
            ["XIANGQI_FRAME_STATS"] = "yes",
            ["XIANGQI_VERBOSE"] = "1",
        };
        var s = DesktopSettings.Parse(
            ["--edition", "gorvik", "--no-videos", "--web-server=https://pages.example:8443", "--data-dir", "/tmp/xq",
             "--test-identity", "oAbc_123-x", "--script", "frames 3; capture a ;tap Panel/buttonOk", "--frames", "5", "--capture", "/tmp/cap"], env);
        Assert.Equal("http://127.0.0.1:7000", s.GameServer);
        Assert.Equal("https://pages.example:8443", s.WebServer);
        Assert.Equal("gorvik", s.Edition);
        Assert.True(s.Debug && s.VideosUnavailable && s.FrameStats && s.Verbose);
        Assert.Equal((720, 1280), (s.WindowWidth, s.WindowHeight));
        Assert.Equal("/tmp/xq", s.DataDirectory);
        Assert.Equal("oAbc_123-x", s.TestIdentity);
        Assert.Equal(["frames 3", "capture a", "tap Panel/buttonOk"], s.Script);
        Assert.Equal(5, s.Frames);
        Assert.Equal("/tmp/cap", s.CaptureDirectory);
    }

    [Fact]
    public void A_script_file_gives_its_lines_without_blanks_and_comments()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllLines(file, ["# boot", "frames 10", "", "capture boot"]);
            Assert.Equal(["frames 10", "capture boot"], Parse("--script", file).Script);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("--edition", "chess", "--edition")]
    [InlineData("--game-server", "ftp://127.0.0.1", "--game-server")]
    [InlineData("--game-server", "http://127.0.0.1/chess", "--game-server")]
    [InlineData("--web-server", "localhost", "--web-server")]
    [InlineData("--window", "540", "--window")]
    [InlineData("--window", "10x10", "--window")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--debug=maybe", null, "--debug")]
    [InlineData("--test-identity", "a b", "--test-identity")]
    [InlineData("--script", "frames 3;jump 4", "unknown step")]
    [InlineData("--script", "/no/such/boot.txt", "there is no script file '/no/such/boot.txt'")]
    [InlineData("--script", "frames", "write it as 'frames N'")]
    [InlineData("--script", "frames 0", "'0' is not a whole number of frames above 0")]
    [InlineData("--script", "frames 3; seconds -1", "'-1' is not a number of seconds above 0")]
    [InlineData("--script", "frames 3; key Foo", "unknown key 'Foo' (keys: backspace, enter, escape,")]
    [InlineData("--colour", "red", "unknown option")]
    [InlineData("--edition", null, "needs a value")]
    [InlineData("--editor", "board", "--editor")]
    [InlineData("--steps", "r,1,7,4,7", "--editor steps")]
    public void A_bad_setting_is_named_in_a_clear_error(string option, string? value, string named)
    {
        string[] args = value == null ? [option] : [option, value];
        var ex = Assert.Throws<SettingsException>(() => Parse(args));
        Assert.Contains(named, ex.Message);
    }

    [Theory]
    [InlineData("XIANGQI_WINDOW", "300x300")]
    [InlineData("XIANGQI_FRAMES", "0")]
    [InlineData("XIANGQI_EDITION", "chess")]
    [InlineData("XIANGQI_DEBUG", "maybe")]
    [InlineData("XIANGQI_SCRIPT", "seconds -1")]
    [InlineData("XIANGQI_GAME_SERVER", "localhost")]
    public void A_bad_variable_is_named_as_the_variable_that_was_read(string variable, string value)
    {
        var ex = Assert.Throws<SettingsException>(() => DesktopSettings.Parse([], new Hashtable { [variable] = value }));
        Assert.StartsWith(variable + " ", ex.Message.Replace(":", " "));
        Assert.DoesNotContain("--", ex.Message.Split(' ')[0]);
    }

    [Theory]
    [InlineData("--frames", "3", "--frames", "4")]
    [InlineData("--window", "540x960", "--window=600x960")]
    [InlineData("--verbose", "--verbose")]
    public void An_option_given_twice_is_refused(params string[] args)
    {
        var ex = Assert.Throws<SettingsException>(() => Parse(args));
        Assert.Contains("given twice", ex.Message);
    }

    [Fact]
    public void A_developer_tool_is_opened_only_when_asked_for_and_the_viewer_takes_its_move_string()
    {
        Assert.Null(Parse().Editor);
        Assert.Equal("lesson", DesktopSettings.Parse([], new Hashtable { ["XIANGQI_EDITOR"] = "Lesson" }).Editor);
        var viewer = Parse("--editor", "steps", "--steps", "r,1,7,4,7|b,7,0,6,2");
        Assert.Equal(("steps", "r,1,7,4,7|b,7,0,6,2"), (viewer.Editor, viewer.Steps));
        Assert.Null(Parse("--editor", "endgame").Steps);
    }

    [Fact]
    public void Help_is_asked_for_and_lists_every_setting()
    {
        Assert.True(Parse("--edition", "felan", "--help").ShowHelp);
        foreach (var option in new[] { "--game-server", "--web-server", "--data-dir", "--edition", "--no-videos", "--debug", "--window", "--test-identity", "--capture", "--script", "--frames", "--editor", "--steps", "--frame-stats", "--verbose" })
            Assert.Contains(option, DesktopSettings.HelpText);
        // What a script author and a player need without the README: every step, the back key, the exit codes, the defaults.
        var help = DesktopSettings.HelpText.ReplaceLineEndings(" ");
        foreach (var step in Driver.Usages) Assert.Contains(step, help);
        foreach (var text in new[] { "Escape or A is the", "back key", "Exit codes: 0", "1 a script step could not be played", "2 a bad setting",
                     "default: DATA/captures", "default: the built-in 28-character one" })
            Assert.Contains(text, help);
    }
}
