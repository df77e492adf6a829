using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Shell;

namespace Xiangqi.Host.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostStatics
{
    public const string Name = "desktop host and shell statics";
}

/// <summary>Typing and a clipboard a test controls.</summary>
sealed class TypedText : ITextEntry
{
    public string Typed = "";
    public bool PasteKey;
    public string Clipboard { get; set; } = "";
    public string TakeTyped() { var t = Typed; Typed = ""; return t; }
    public bool TakePaste() { var p = PasteKey; PasteKey = false; return p; }
}

/// <summary>A headless "phone": the shell objects of start-up with the desktop host installed.</summary>
sealed class HostWorld : IDisposable
{
    public readonly World World;
    public readonly Driver Driver;
    public readonly DesktopHost Host;
    public readonly HostSettings Settings;
    public readonly TypedText Keyboard = new();
    public readonly App App;
    public readonly AdController Ads;
    public readonly GameObject AppState;
    readonly string dir;

    public HostWorld(HostSettings? settings = null)
    {
        (World, _) = HeadlessWorld.Create();
        World.Platform = RuntimePlatform.Android;
        dir = Path.Combine(Path.GetTempPath(), "xq-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        World.DataDirectory = dir;
        World.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
        Driver = new Driver(World);
        Exchange.IsDebug = false;
        NativeControl.list.Clear();
        App.list.Clear();
        App.list_once.Clear();
        AdController.list.Clear();
        AdController.list_once.Clear();

        Settings = settings ?? new HostSettings();
        Host = DesktopHost.Install(World, Settings);
        Host.TextEntry = Keyboard;

        var native = new GameObject("NativeController");
        native.AddComponent<NativeController>();
        NativeControl.Init(native);
        var adObject = new GameObject("AdController");
        Ads = adObject.AddComponent<AdController>();
        AdControl.Init(adObject);
        AppState = new GameObject("AppState");
        App = AppState.AddComponent<App>();
        AppInstance.ad.app = App;
        World.Frame();
    }

    public string DataDirectory => dir;

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => Driver.RunSeconds(seconds);

    public void Tap(string path) => Assert.True(Driver.Tap("HostOverlay/" + path), $"nothing to tap at {path}");

    public void Dispose()
    {
        NativeControl.Host = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
