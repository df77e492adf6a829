using System.Diagnostics;
using Xiangqi.Contract;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Raylib;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Host;
using Xiangqi.Server;
using Xiangqi.Server.Storage;

namespace Xiangqi.Desktop;

/// <summary>
/// The program a player starts: the data directory, the game server (the local one unless another
/// is given), the window playing the part of a phone with the host stand-in, and the boot scene.
/// </summary>
public static class DesktopProgram
{
    public const string LogFile = "xiangqi.log";
    public const string DatabaseFile = Xiangqi.Server.DataFolder.DatabaseFile;

    /// <summary>The exit code when the machine's state does not let the program go on (and for bad settings).</summary>
    public const int CannotGoOn = 2;

    /// <summary>The exit code when the display went away while the game ran (after an ending in order).</summary>
    public const int DisplayGone = CannotGoOn;

    /// <summary>The exit code when a script step could not be played as written.</summary>
    public const int ScriptStepFailed = 1;

    public static async Task<int> RunAsync(DesktopSettings settings, string[] args)
    {
        // One guard around the start-up's use of the data directory and the display: what the
        // machine hands the program that it cannot use ends in one line naming it and exit 2, never
        // a stack trace; the run's own ending has stopped the local server by then.
        try { return await StartAndPlayAsync(settings, args); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DisplayUnavailableException)
        {
            return CannotContinue(ex is UnusableFileException or StoreException or LockFileException or DisplayUnavailableException
                ? ex.Message
                : $"cannot use the data directory '{settings.DataDirectory}': {ex.Message}");
        }
    }

    static async Task<int> StartAndPlayAsync(DesktopSettings settings, string[] args)
    {
        var launched = Stopwatch.StartNew();
        Log.ConsoleLevel = settings.Verbose ? LogLevel.Info : LogLevel.Warning;
        // The quit signals are taken from the program's first instruction on (QuitSignals); each
        // stage of the start-up below looks whether one came and ends the run the same way.
        QuitSignals.Take();

        // Everything the run writes to is checked before the window opens: a fault found later
        // would lose the player's progress, or leave the start-up waiting for ever.
        if (FolderProblem("the data directory", settings.DataDirectory) is { } problem) return CannotContinue(problem);
        // The lock comes before the log: a second program must not write into the log of the one
        // that runs there (each writes at its own place in the file, over the other's lines).
        var restarted = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DataDirectoryLock.RestartVariable));
        using var dataLock = DataDirectoryLock.Take(settings.DataDirectory, restarted ? DataDirectoryLock.RestartWait : TimeSpan.Zero);
        if (dataLock is null)
            return CannotContinue($"the game is already running with the data directory '{settings.DataDirectory}' (another program holds '{Path.Combine(settings.DataDirectory, DataDirectoryLock.FileName)}')");
        // Each file the run keeps here is looked at before it is opened: a named pipe would hold the
        // start-up for ever. A folder in a file's place is named where the file is opened.
        foreach (var name in new[] { LogFile, KeyValueStore.FileName, DeviceIdentity.FileName, DatabaseFile })
            if (Path.Combine(settings.DataDirectory, name) is var file && !Directory.Exists(file) && FileKind.NotAFile(file) is { } why)
                return CannotContinue($"cannot use '{file}': {why}");
        if (LogFileProblem(settings.DataDirectory) is { } logProblem) return CannotContinue(logProblem);
        if (!settings.Verbose) Console.Error.WriteLine($"Xiangqi: the log is {Path.GetFullPath(Path.Combine(settings.DataDirectory, LogFile))}");
        if (CaptureFolder(settings) is { } pictures
            && FolderProblem(settings.CaptureDirectory is null ? "the capture folder" : "--capture", pictures) is { } captureProblem)
            return CannotContinue(captureProblem);
        var store = new KeyValueStore(Path.Combine(settings.DataDirectory, KeyValueStore.FileName));
        // Written once before the window opens, so that a data directory the store cannot be written in is told here.
        store.Save();
        store.Flush();
        if (store.WriteError is { } unwritable) return CannotContinue(unwritable);
        if (QuitSignalCame()) return 0;
        // Without a display the window library ends the process with a crash instead of an error.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return CannotContinue("there is no display to open the window on: DISPLAY is not set (run it under xvfb-run on a machine without one)");

        // The local server starts on a worker while the window opens (its set-up takes a good part
        // of a second); the chain first needs it after the consent.
        var database = Path.Combine(settings.DataDirectory, DatabaseFile);
        // The server may fail a write before the window's watch is made; it is told once the watch is there.
        MachineWatch? watcher = null;
        var localServer = settings.GameServer == null
            ? Task.Run(() => GameServer.StartAsync(new GameServerOptions
            {
                DatabasePath = database,
                Port = 0,
                SetAsideBroken = true,
                Logging = ConsoleOutput.ServerToLog,
                DatabaseUnwritable = (file, _) => Volatile.Read(ref watcher)?.TellDatabaseUnwritable(file),
            }))
            : null;
        // The display going away ends the run there and then, whether the window is still opening
        // or has long been up: the X library does not let the program go on once it has lost its
        // display. Nothing may draw then: the window is gone or never came.
        World? shown = null;
        GameWindow.DisplayLost = display =>
        {
            Log.Info($"ending: the display '{display}' is gone");
            shown?.Quit();
            if (localServer != null && Started(localServer).GetAwaiter().GetResult() is { } server) server.StopAsync().GetAwaiter().GetResult();
            if (shown != null) Log.Info($"ended in scene '{shown.Scenes.ActiveScene}'");
            Log.CloseFile();
            return DisplayGone;
        };
        try
        {
            using var window = GameWindow.Open(settings.WindowWidth, settings.WindowHeight, "中国象棋");
            var world = window.World;
            world.DataDirectory = settings.DataDirectory;
            world.Store = store;
            world.Platform = RuntimePlatform.Android;

            ApplyGameSettings(settings);
            InstallLoader(world);
            var host = DesktopHost.Install(world, new HostSettings { VideosAvailable = !settings.VideosUnavailable });
            host.TextEntry = new WindowTextEntry(world);
            host.Restart = () =>
            {
                Restart.Ask();
                world.Quit();
            };

            shown = world;

            var watch = new GameObject(world, "DesktopWatch");
            GameObject.DontDestroyOnLoad(watch);
            Volatile.Write(ref watcher, watch.AddComponent<MachineWatch>(w => { w.Host = host; w.StoreFile = store.FilePath; }));
            store.WriteFailed += watcher.Tell;
            if (store.SetAside is { } aside) watcher.TellSetAside(aside);

            if (settings.FrameStats) FrameStats.Attach(world);
            BootScene.Register(world);
            if (settings.Editor != null) EditorScenes.Register(world, settings.Steps);
            world.Scenes.Load(settings.Editor is { } editor ? EditorScenes.Tools[editor] : BootScene.Name);
            var startup = StartupTimes.Attach(world, launched, () => window.Backend.FramesPresented > 0);
            window.Driver.RunFrames(1);
            // The boot art is painted on worker threads while the server starts; until the server is
            // known no game frame runs (the chain's first request needs its address), only the first
            // frame's picture is drawn once its sprites are ready.
            while (localServer is { IsCompleted: false } && !world.QuitRequested && QuitSignals.Asked is null)
            {
                window.Backend.Render(world.LastDrawCommands, world);
                startup.Check();
            }
            if (QuitSignalCame())
            {
                world.Quit();
                return 0;
            }

            string gameServer;
            try { gameServer = settings.GameServer ?? (await localServer!).BaseUrl; }
            catch (Exception ex)
            {
                // One line names the file and the cause: a stack trace would bury it.
                var file = (ex as DatabaseFileException)?.FilePath ?? database;
                var message = ex is DatabaseFileException
                    ? $"the local game server cannot use its database: {ex.Message}"
                    : $"the local game server cannot use its database '{file}': {ex.Message}";
                Console.Error.WriteLine("Xiangqi: " + message);
                Log.ErrorTold(message);
                // The game stops under the notice, which stays until the player closes it (or a script ends).
                foreach (var root in world.Roots.ToArray())
                    if (root != watch && root.GetComponent<HostOverlay>() is null) GameObject.Destroy(root);
                host.ShowProblem("无法启动游戏", $"本地游戏服务器无法使用数据文件夹中的\n{Path.GetFileName(file)}，详情见日志 {LogFile}。", "退出", world.Quit);
                var failedStep = Play(window.Driver, settings);
                world.Quit();
                return failedStep ?? CannotGoOn;
            }
            if (localServer != null) Log.Info($"local game server at {gameServer}");
            if (localServer is { IsCompletedSuccessfully: true } && localServer.Result.DatabaseSetAside is { } databaseAside)
            {
                Log.Error($"the local game server's database '{database}' is not a database or is damaged; kept as '{databaseAside}', starting as a new player");
                watcher.TellDatabaseSetAside(databaseAside);
            }
            ApplyServers(settings, gameServer);
            // A server's first answer costs a good part of a second (its routes, the connection): a
            // page asked for now, while the boot screen shows, keeps that out of the registration.
            if (localServer != null) _ = Tarp.WebTransfer.Get(gameServer + Routes.UserPage);

            if (Play(window.Driver, settings) is { } failed)
            {
                world.Quit();
                return failed;
            }
            world.Quit();
            Log.Info($"ended in scene '{world.Scenes.ActiveScene}'");
            // The last write (at quit) failed: what the player did since the last good one is not on disk.
            if (store.WriteError is { } lost) return CannotContinue(lost);
            return 0;
        }
        finally
        {
            GameWindow.DisplayLost = null;
            NativeControl.Host = null;
            // A run that ends while the server still starts (a quit signal) waits for it, to stop it.
            if (localServer != null && await Started(localServer) is { } server) await server.StopAsync();
        }
    }

    /// <summary>The started server, or null when it did not start (the fault is named where it is awaited).</summary>
    static async Task<GameServerHandle?> Started(Task<GameServerHandle> starting)
    {
        try { return await starting; }
        catch (Exception) { return null; }
    }

    /// <summary>True (and a log line) when a quit signal came: the caller ends the run.</summary>
    static bool QuitSignalCame()
    {
        if (QuitSignals.Asked is not { } signal) return false;
        Log.Info($"quit signal {signal}: ending");
        return true;
    }

    /// <summary>Names the fault on stderr and in the log; the exit code for it.</summary>
    static int CannotContinue(string message)
    {
        Console.Error.WriteLine("Xiangqi: " + message);
        Log.ErrorTold(message);
        return CannotGoOn;
    }

    /// <summary>Opens the log in the data directory; why it cannot be written, or null when it can.</summary>
    static string? LogFileProblem(string dir)
    {
        try
        {
            Log.OpenFile(Path.Combine(dir, LogFile));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the log file '{Path.Combine(dir, LogFile)}': {ex.Message}";
        }
    }

    /// <summary>Why files cannot be written in <paramref name="dir"/> (made when missing), or null when they can.</summary>
    static string? FolderProblem(string what, string dir)
    {
        if (FileKind.NotAFolder(dir) is { } why) return $"{what} '{dir}' cannot be used: {why}";
        try
        {
            Directory.CreateDirectory(dir);
            using (new FileStream(Path.Combine(dir, $".write-test-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{what} '{dir}' cannot be written: {ex.Message}";
        }
    }

    /// <summary>
    /// Watches, on the window's thread, for what the program must answer between frames: a quit
    /// signal, and the faults of the machine the player is told of on screen, each kind once: a
    /// store that could not be read (kept aside), a failed write of the store, a game database
    /// that cannot be written. The log (and with it stderr) keeps each with its file and cause, as
    /// the store and the server write them; the screen says it in the game's language, with the file.
    /// </summary>
    public sealed class MachineWatch : Behaviour
    {
        public DesktopHost? Host;
        public string StoreFile = "";
        readonly System.Collections.Concurrent.ConcurrentQueue<(string title, string body)> untold = new();
        readonly HashSet<string> told = [];
        readonly Lock gate = new();

        /// <summary>The store could not be written (any thread); the store's log line names the file and the cause.</summary>
        public void Tell(string message)
        {
            if (!Once("store write")) return;
            untold.Enqueue(("无法保存进度", $"进度无法写入数据文件夹中的\n{Path.GetFileName(StoreFile)}，请检查磁盘空间和文件权限。"));
        }

        /// <summary>The saved progress could not be read and was kept as <paramref name="aside"/>; the game starts anew.</summary>
        public void TellSetAside(string aside)
        {
            if (!Once("store aside")) return;
            untold.Enqueue(("无法读取进度", $"保存的进度无法读取，游戏从头开始。\n原文件保留为数据文件夹中的\n{Path.GetFileName(aside)}"));
        }

        /// <summary>The game database could not be read and was kept as <paramref name="aside"/>; the server started a new one.</summary>
        public void TellDatabaseSetAside(string aside)
        {
            if (!Once("database aside")) return;
            untold.Enqueue(("无法读取游戏数据", $"游戏数据无法读取，游戏从头开始。\n原文件保留为数据文件夹中的\n{Path.GetFileName(aside)}"));
        }

        /// <summary>The local game server could not write <paramref name="file"/> (any thread); its log line has the cause.</summary>
        public void TellDatabaseUnwritable(string file)
        {
            if (!Once("database write")) return;
            untold.Enqueue(("无法保存进度", $"游戏数据无法写入数据文件夹中的\n{Path.GetFileName(file)}，磁盘可能已满，请清理后再试。"));
        }

        bool Once(string kind)
        {
            lock (gate) return told.Add(kind);
        }

        protected override void Update()
        {
            if (QuitSignalCame())
            {
                World.Quit();
                return;
            }
            // One notice at a time: a second waits until the first is closed.
            if (Host is { } host && !host.OpenViews.Contains("problem") && untold.TryDequeue(out var notice))
                host.ShowProblem(notice.title, notice.body, "知道了", () => { });
        }
    }

    /// <summary>The game's process-wide settings read when the boot scene starts: edition, debug, identity.</summary>
    public static void ApplyGameSettings(DesktopSettings settings)
    {
        Exchange.IsDebug = settings.Debug;
        App.PackageIdentifier = "com.tavin." + settings.Edition;
        if (settings.TestIdentity != null) App.TestIdentity = settings.TestIdentity;
    }

    /// <summary>The loader stand-in for <paramref name="world"/>'s data directory, with the patch it adopted earlier in use.</summary>
    public static Loader InstallLoader(World world)
    {
        var loader = new Loader(world.DataDirectory);
        loader.AdoptAtLaunch(world.Resources);
        Bootstrap.Library = loader;
        return loader;
    }

    /// <summary>The two servers; needed first by the registration, after the consent.</summary>
    public static void ApplyServers(DesktopSettings settings, string gameServer)
    {
        GameController.Links.GameServer = gameServer;
        HTTP_URL.Configure(new HTTP_URL.Pages { Server = settings.WebServer ?? gameServer });
    }

    /// <summary>The exit code of a script step that could not be played (named on stderr and in the log), or null when the run went through.</summary>
    static int? Play(Driver driver, DesktopSettings settings)
    {
        try
        {
            Run(driver, settings);
            return null;
        }
        catch (ScriptException ex)
        {
            // A script that cannot play as written must not pass for one that did.
            Console.Error.WriteLine("Xiangqi: script: " + ex.Message);
            Log.ErrorTold("script: " + ex.Message);
            return ScriptStepFailed;
        }
    }

    /// <summary>Where a run's captures go (a script's, and the last frame's with --capture), or null when it makes none.</summary>
    static string? CaptureFolder(DesktopSettings settings) =>
        settings.CaptureDirectory ?? (settings.Script != null ? Path.Combine(settings.DataDirectory, "captures") : null);

    static void Run(Driver driver, DesktopSettings settings)
    {
        if (!settings.IsScripted)
        {
            driver.RunUntilQuit();
            return;
        }
        var captures = CaptureFolder(settings) ?? "";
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
            var home = launched.ElapsedMilliseconds;
            // The memory is read off the window's thread, so the home screen's first frame does not pay for it.
            Task.Run(() => Log.Info($"home scene {home} ms after launch; {FrameStats.Memory()}"));
            GameObject.Destroy(GameObject);
        }
    }
}
