using System.Collections;
using System.Globalization;
using Xiangqi.Engine;

namespace Xiangqi.Desktop;

/// <summary>A setting that cannot be used; the program names it and ends with exit code 2.</summary>
public sealed class SettingsException(string message) : Exception(message);

/// <summary>
/// The program's settings, from the command line and from XIANGQI_* environment variables; a
/// command-line option wins over its variable.
/// </summary>
public sealed record DesktopSettings
{
    public static readonly string[] Editions = ["dumeo", "felan", "gorvik"];

    /// <summary>The game server ("http://host:port"); null starts the local one in this process.</summary>
    public string? GameServer { get; init; }
    /// <summary>The server of the in-app pages; null uses the game server.</summary>
    public string? WebServer { get; init; }
    public required string DataDirectory { get; init; }
    public string Edition { get; init; } = "dumeo";
    public bool VideosUnavailable { get; init; }
    public bool Debug { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>The account identity used off the phones; null keeps the built-in one.</summary>
    public string? TestIdentity { get; init; }
    public string? CaptureDirectory { get; init; }
    /// <summary>Steps for the window driver ("tap PATH", "seconds S", "capture NAME", ...).</summary>
    public IReadOnlyList<string>? Script { get; init; }
    public int? Frames { get; init; }
    /// <summary>Logs frame-time percentiles and memory for each scene shown.</summary>
    public bool FrameStats { get; init; }
    /// <summary>The console shows every log line and the native libraries' own output; otherwise only warnings and errors.</summary>
    public bool Verbose { get; init; }
    public bool ShowHelp { get; init; }
    /// <summary>A developer tool opened instead of the game: "endgame", "lesson" or "steps"; null plays the game.</summary>
    public string? Editor { get; init; }
    /// <summary>The move string the viewer replays instead of its "steps" resource.</summary>
    public string? Steps { get; init; }

    public static readonly string[] Editors = ["endgame", "lesson", "steps"];

    /// <summary>Whether the program ends by itself once the script and the frames have run.</summary>
    public bool IsScripted => Script != null || Frames != null;


    public static string HelpText => $$"""
        Usage: Xiangqi [options]

        A Chinese chess game in a window that plays the part of a phone: Escape or A is the
        phone's back key.

        Options (each also read from the environment variable in brackets):
          --game-server URL    game server, http(s)://host:port [XIANGQI_GAME_SERVER]
                               default: a local server started on a free loopback port,
                               with its database in the data directory
          --web-server URL     server of the in-app pages [XIANGQI_WEB_SERVER]
                               default: the game server
          --data-dir DIR       store, database, log and patches [XIANGQI_DATA_DIR]
                               default: $XDG_DATA_HOME/xiangqi (~/.local/share/xiangqi),
                               %LOCALAPPDATA%\xiangqi, ~/Library/Application Support/xiangqi
          --edition NAME       dumeo, felan or gorvik [XIANGQI_EDITION] default: dumeo
          --no-videos          rewarded videos are unavailable [XIANGQI_NO_VIDEOS=1]
          --debug              debug mode: no host calls, no analytics [XIANGQI_DEBUG=1]
          --window WxH         window size in pixels [XIANGQI_WINDOW] default: 540x960
          --test-identity ID   the account identity used off the phones [XIANGQI_TEST_IDENTITY]
                               default: the built-in 28-character one
          --capture DIR        folder for the pictures a script takes [XIANGQI_CAPTURE]
                               default: DATA/captures (DATA: the data directory)
          --script STEPS       a script file, or steps separated by ';' [XIANGQI_SCRIPT]
        {{ScriptStepsHelp}}
          --frames N           run N frames (after the script), then end [XIANGQI_FRAMES]
          --editor TOOL        a developer tool instead of the game [XIANGQI_EDITOR]:
                               endgame (layout editor), lesson (lesson editor) or
                               steps (move-string viewer)
          --steps MOVES        the viewer's move string, "r,x,y,x,y|b,x,y,x,y|..."
                               [XIANGQI_STEPS] default: the "steps" resource
          --frame-stats        log frame-time percentiles and memory per scene [XIANGQI_FRAME_STATS=1]
          --verbose            print every log line on the console, not only warnings
                               and errors [XIANGQI_VERBOSE=1]
          --help               show this text

        With --script or --frames the program ends by itself when they are done; with --capture
        and --frames but no script, it saves "final.png" at the end. Ctrl+C, SIGTERM, SIGHUP and
        SIGQUIT end it as closing the window does.

        Exit codes: 0 the program ended normally; 1 a script step could not be played (a tap on
        a missing, hidden or covered object, a tap whose click did not land, an object that never
        came, a picture that could not be saved); 2 a bad setting, a file, folder or display the
        program cannot use (named on stderr), or the display lost while the game ran. After the
        restart that adopts a patch, the program started again gives its exit code.
        """;

    /// <summary>The script steps for the help, wrapped under the --script option.</summary>
    static string ScriptStepsHelp
    {
        get
        {
            // A step's words stay on one line: they are joined by no-break spaces until the lines are made.
            var text = $"steps: {string.Join(", ", Driver.Usages.Select(u => u.Replace(' ', '\u00a0')))} (X Y: window pixels from the top-left corner; "
                + $"until PATH: frames until the object can be tapped and holds still, at most {Driver.UntilSeconds:0} s; "
                + $"key NAME: {string.Join(", ", Driver.KeyNames)})";
            const string indent = "                       ";
            var lines = new List<string>();
            var line = indent;
            foreach (var word in text.Split(' '))
            {
                if (line.Length > indent.Length && line.Length + 1 + word.Length > 92) { lines.Add(line); line = indent; }
                line += (line.Length > indent.Length ? " " : "") + word;
            }
            lines.Add(line);
            return string.Join('\n', lines).Replace('\u00a0', ' ');
        }
    }

    /// <summary>Reads the settings; throws <see cref="SettingsException"/> for an unknown option or a bad value.</summary>
    public static DesktopSettings Parse(IReadOnlyList<string> args, IDictionary environment)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // A value is named as it was given: an option as the option, a variable's as the variable.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (option, variable) in Variables)
            if (environment[variable] is string v && v.Length > 0) (values[option], names[option]) = (v, variable);
        var given = new HashSet<string>(StringComparer.Ordinal);

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) (arg, inline) = (arg[..eq], arg[(eq + 1)..]);
            if (arg is "--help" or "-h") return Defaults(environment) with { ShowHelp = true };
            if (!Variables.ContainsKey(arg)) throw new SettingsException($"unknown option '{args[i]}' (see --help)");
            // Which of two values was meant cannot be known.
            if (!given.Add(arg)) throw new SettingsException($"option {arg} is given twice");
            names[arg] = arg;
            if (Flags.Contains(arg))
            {
                values[arg] = inline ?? "1";
                continue;
            }
            if (inline == null)
            {
                if (i + 1 >= args.Count) throw new SettingsException($"option {arg} needs a value");
                inline = args[++i];
            }
            values[arg] = inline;
        }
        return Build(values, names, environment);
    }

    static readonly HashSet<string> Flags = ["--no-videos", "--debug", "--frame-stats", "--verbose"];

    static readonly Dictionary<string, string> Variables = new(StringComparer.Ordinal)
    {
        ["--game-server"] = "XIANGQI_GAME_SERVER",
        ["--web-server"] = "XIANGQI_WEB_SERVER",
        ["--data-dir"] = "XIANGQI_DATA_DIR",
        ["--edition"] = "XIANGQI_EDITION",
        ["--no-videos"] = "XIANGQI_NO_VIDEOS",
        ["--debug"] = "XIANGQI_DEBUG",
        ["--window"] = "XIANGQI_WINDOW",
        ["--test-identity"] = "XIANGQI_TEST_IDENTITY",
        ["--capture"] = "XIANGQI_CAPTURE",
        ["--script"] = "XIANGQI_SCRIPT",
        ["--frames"] = "XIANGQI_FRAMES",
        ["--editor"] = "XIANGQI_EDITOR",
        ["--steps"] = "XIANGQI_STEPS",
        ["--frame-stats"] = "XIANGQI_FRAME_STATS",
        ["--verbose"] = "XIANGQI_VERBOSE",
    };

    static DesktopSettings Defaults(IDictionary environment) => new() { DataDirectory = DefaultDataDirectory(environment) };

    static DesktopSettings Build(Dictionary<string, string> v, Dictionary<string, string> names, IDictionary environment)
    {
        string? Get(string option) => v.TryGetValue(option, out var s) ? s : null;
        string N(string option) => names.GetValueOrDefault(option, option);
        var settings = Defaults(environment);
        var editor = Get("--editor") is { } tool ? OneOf(N("--editor"), tool, Editors) : null;
        if (Get("--steps") != null && editor != "steps") throw new SettingsException($"{N("--steps")} is for the move-string viewer: give it with --editor steps");
        var (width, height) = Get("--window") is { } window ? WindowSize(N("--window"), window) : (settings.WindowWidth, settings.WindowHeight);
        return settings with
        {
            GameServer = Get("--game-server") is { } game ? ServerAddress(N("--game-server"), game) : null,
            WebServer = Get("--web-server") is { } web ? ServerAddress(N("--web-server"), web) : null,
            DataDirectory = Get("--data-dir") is { } dir ? Folder(N("--data-dir"), dir) : settings.DataDirectory,
            Edition = Get("--edition") is { } edition ? OneOf(N("--edition"), edition, Editions) : settings.Edition,
            VideosUnavailable = Get("--no-videos") is { } nv && Switch(N("--no-videos"), nv),
            Debug = Get("--debug") is { } debug && Switch(N("--debug"), debug),
            FrameStats = Get("--frame-stats") is { } stats && Switch(N("--frame-stats"), stats),
            Verbose = Get("--verbose") is { } verbose && Switch(N("--verbose"), verbose),
            WindowWidth = width,
            WindowHeight = height,
            TestIdentity = Get("--test-identity") is { } id ? Identity(N("--test-identity"), id) : null,
            CaptureDirectory = Get("--capture") is { } capture ? Folder(N("--capture"), capture) : null,
            Script = Get("--script") is { } script ? ParseScript(N("--script"), script) : null,
            Frames = Get("--frames") is { } frames ? FrameCount(N("--frames"), frames) : null,
            Editor = editor,
            Steps = Get("--steps"),
        };
    }

    /// <summary>$XDG_DATA_HOME/xiangqi when set, else the platform's folder for application data.</summary>
    public static string DefaultDataDirectory(IDictionary environment) => Xiangqi.Server.DataFolder.Default(environment);

    static string ServerAddress(string option, string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new SettingsException($"{option} must be an http(s) address like http://127.0.0.1:5000, not '{value}'");
        return uri.GetLeftPart(UriPartial.Authority);
    }

    static string Folder(string option, string value)
    {
        try { return Path.GetFullPath(value); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new SettingsException($"{option}: '{value}' is not a usable folder ({ex.Message})");
        }
    }

    /// <summary>The value, trimmed and in lower case, when it is one of <paramref name="names"/>.</summary>
    static string OneOf(string option, string value, string[] names) =>
        names.Contains(value.Trim().ToLowerInvariant()) ? value.Trim().ToLowerInvariant()
        : throw new SettingsException($"{option} must be one of {string.Join(", ", names)}, not '{value}'");

    static bool Switch(string option, string value) => value.Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => throw new SettingsException($"{option} takes 1/true/yes/on or 0/false/no/off, not '{value}'"),
    };

    static (int, int) WindowSize(string option, string value)
    {
        var parts = value.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 180 and <= 8192 && h is >= 320 and <= 8192)
            return (w, h);
        throw new SettingsException($"{option} must be WIDTHxHEIGHT, at least 180x320 and at most 8192x8192, not '{value}'");
    }

    static string Identity(string option, string value) =>
        value.Length > 0 && value.Length <= 64 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-')
            ? value
            : throw new SettingsException($"{option} must be 1 to 64 letters, digits, '_' or '-', not '{value}'");

    static int FrameCount(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new SettingsException($"{option} must be a positive whole number, not '{value}'");

    /// <summary>Whether <paramref name="step"/> starts with the name of a script step.</summary>
    static bool IsStep(string step)
    {
        var name = step.Split(' ', 2)[0].ToLowerInvariant();
        return Driver.Usages.Any(u => u.Split(' ')[0] == name);
    }

    /// <summary>A script file's lines, or the steps of a ';'-separated text; each step's name is checked here.</summary>
    static List<string> ParseScript(string option, string value)
    {
        IEnumerable<string> lines;
        if (File.Exists(value))
        {
            try { lines = File.ReadAllLines(value); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new SettingsException($"{option}: cannot read '{value}' ({ex.Message})");
            }
        }
        else if (!value.Contains(';') && !value.Trim().Contains(' ') && !IsStep(value.Trim()))
            // One word that is no step: a script file's name, most likely, of a file that is not there.
            throw new SettingsException($"{option}: there is no script file '{value}' (give a file, or steps separated by ';': {string.Join(", ", Driver.Usages)})");
        else lines = value.Split(';');
        var steps = lines.Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        foreach (var step in steps)
        {
            if (!IsStep(step))
                throw new SettingsException($"{option}: unknown step '{step}' (steps: {string.Join(", ", Driver.Usages)})");
            if (Driver.Problem(step) is { } problem) throw new SettingsException($"{option}: " + problem);
        }
        if (steps.Count == 0) throw new SettingsException($"{option}: no steps in '{value}'");
        return steps;
    }
}
