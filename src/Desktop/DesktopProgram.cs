using System.Diagnostics;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Raylib;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Host;
using Xiangqi.Server;

namespace Xiangqi.Desktop;

/// <summary>
/// The program a player starts: the data directory, the game server (the local one unless another
/// is given), the window playing the part of a phone with the host stand-in, and the boot scene.
/// </summary>
public static class DesktopProgram
{
    public const string LogFile = "xiangqi.log";
    public const string DatabaseFile = "server.db";

    public static async Task<int> RunAsync(DesktopSettings settings, string[] args)
    {
        try { Directory.CreateDirectory(settings.DataDirectory); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"cannot use the data directory '{settings.DataDirectory}': {ex.Message}");
        }
        Log.OpenFile(Path.Combine(settings.DataDirectory, LogFile));
        var launched = Stopwatch.StartNew();

        // The local server starts while the window opens; the chain first needs it after the consent.
        var localServer = settings.GameServer == null
            ? GameServer.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(settings.DataDirectory, DatabaseFile), Port = 0 })
            : null;
        try
        {
            using var window = GameWindow.Open(settings.WindowWidth, settings.WindowHeight, "中国象棋");
            var world = window.World;
            world.DataDirectory = settings.DataDirectory;
            world.Platform = RuntimePlatform.Android;

            ApplyGameSettings(settings);
            Bootstrap.Library = new Loader(settings.DataDirectory);
            var host = DesktopHost.Install(world, new HostSettings { VideosAvailable = !settings.VideosUnavailable });
            host.TextEntry = new WindowTextEntry(world);
            host.Restart = () =>
            {
                Relaunch(args);
                world.Quit();
            };

            if (settings.FrameStats) FrameStats.Attach(world);
            BootScene.Register(world);
            world.Scenes.Load(BootScene.Name);
            var startup = StartupTimes.Attach(world, launched, () => window.Backend.FramesPresented > 0);
            window.Driver.RunFrames(1);
            // The boot art is painted on worker threads while the server starts; until the server is
            // known no game frame runs (the chain's first request needs its address), only the first
            // frame's picture is drawn once its sprites are ready.
            while (localServer is { IsCompleted: false } && !world.QuitRequested)
            {
                window.Backend.Render(world.LastDrawCommands, world);
                startup.Check();
            }

            string gameServer;
            try { gameServer = settings.GameServer ?? (await localServer!).BaseUrl; }
            catch (Exception ex)
            {
                Log.Exception("the local game server did not start", ex);
                Console.Error.WriteLine($"Xiangqi: the local game server did not start ({ex.Message}); give one with --game-server");
                return 1;
            }
            if (localServer != null) Log.Info($"local game server at {gameServer}");
            ApplyServers(settings, gameServer);

            Run(window.Driver, settings);
            world.Quit();
            Log.Info($"ended in scene '{world.Scenes.ActiveScene}'");
            return 0;
        }
        finally
        {
            NativeControl.Host = null;
            if (localServer is { IsCompletedSuccessfully: true }) await localServer.Result.StopAsync();
        }
    }

    /// <summary>The game's process-wide settings read when the boot scene starts: edition, debug, identity.</summary>
    public static void ApplyGameSettings(DesktopSettings settings)
    {
        Exchange.IsDebug = settings.Debug;
        App.PackageIdentifier = "com.tavin." + settings.Edition;
        if (settings.TestIdentity != null) App.TestIdentity = settings.TestIdentity;
    }

    /// <summary>The two servers; needed first by the registration, after the consent.</summary>
    public static void ApplyServers(DesktopSettings settings, string gameServer)
    {
        GameController.Links.GameServer = gameServer;
        HTTP_URL.Configure(new HTTP_URL.Pages { Server = settings.WebServer ?? gameServer });
    }

    static void Run(Driver driver, DesktopSettings settings)
    {
        if (!settings.IsScripted)
        {
            driver.RunUntilQuit();
            return;
        }
        var captures = settings.CaptureDirectory ?? Path.Combine(settings.DataDirectory, "captures");
        if (settings.Script != null)
        {
            Directory.CreateDirectory(captures);
            driver.RunScript(settings.Script, captures);
        }
        if (settings.Frames is { } frames)
        {
            driver.RunFrames(frames);
            if (settings.Script == null && settings.CaptureDirectory != null)
            {
                Directory.CreateDirectory(captures);
                driver.Capture(Path.Combine(captures, "final.png"));
            }
        }
    }

    /// <summary>Logs when the first frame is drawn and when the home scene first shows, for the start-up figures.</summary>
    sealed class StartupTimes : Behaviour
    {
        Stopwatch launched = new();
        Func<bool> presented = () => true;
        bool firstFrameSeen;

        public static StartupTimes Attach(World world, Stopwatch launched, Func<bool> presented)
        {
            var watcher = new GameObject(world, "StartupTimer");
            GameObject.DontDestroyOnLoad(watcher);
            return watcher.AddComponent<StartupTimes>(t => { t.launched = launched; t.presented = presented; });
        }

        public void Check()
        {
            if (firstFrameSeen || !presented()) return;
            firstFrameSeen = true;
            Log.Info($"first frame drawn {launched.ElapsedMilliseconds} ms after launch");
        }

        protected override void Update()
        {
            Check();
            if (World.Scenes.ActiveScene != SCENE_NAME.HOME) return;
            using var process = Process.GetCurrentProcess();
            var memory = process.WorkingSet64 / (1024 * 1024);
            var managed = GC.GetTotalMemory(forceFullCollection: false) / (1024 * 1024);
            Log.Info($"home scene {launched.ElapsedMilliseconds} ms after launch; resident memory {memory} MB (managed heap {managed} MB)");
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>Starts the program again with the same options; the host's restart after a patch.</summary>
    static void Relaunch(string[] args)
    {
        if (Environment.ProcessPath is not { } exe) return;
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Under "dotnet Xiangqi.dll" the program's own file goes first.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet" && Environment.GetCommandLineArgs() is [var dll, ..])
            start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        try { Process.Start(start); }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Exception("restart", ex);
        }
    }
}
