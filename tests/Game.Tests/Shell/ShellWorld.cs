using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Shell;
using Xiangqi.Host;

namespace Xiangqi.Game.Tests.Shell;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostBridgeStatics
{
    public const string Name = "host bridge and app statics";
}

/// <summary>Records what the app asked of the sound facade.</summary>
sealed class SoundProbe : IAppSound
{
    public readonly List<string> Calls = [];
    public void playBG(bool isPlay) => Calls.Add($"bg:{isPlay}");
    public void muteall(bool isMute) => Calls.Add($"mute:{isMute}");
}

/// <summary>
/// A headless world with the three persistent shell objects, a scripted host, a fresh store and
/// a resources folder of its own; the shell's statics are reset.
/// </summary>
sealed class ShellWorld : IDisposable
{
    public readonly World World;
    public readonly ScriptedHost Host = new();
    public readonly SoundProbe Sound = new();
    public readonly GameObject Native, AppState, AdObject;
    public readonly App App;
    public readonly AdController Ads;
    readonly string dir;

    public ShellWorld(RuntimePlatform platform = RuntimePlatform.Android, bool debug = false)
    {
        (World, _) = HeadlessWorld.Create();
        World.Platform = platform;
        dir = Path.Combine(Path.GetTempPath(), "xq-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "resources"));
        World.DataDirectory = dir;
        World.Store = new KeyValueStore(Path.Combine(dir, KeyValueStore.FileName));
        World.Resources = new TextResources(Path.Combine(dir, "resources"));

        Exchange.IsDebug = debug;
        Exchange.Version = VERSION.V550_ORIGIN;
        NativeControl.list.Clear();
        App.list.Clear();
        App.list_once.Clear();
        AdController.list.Clear();
        AdController.list_once.Clear();
        App.Sound = Sound;
        App.OAID = "none";
        App.FROM = App.PKNAME = "";
        NativeControl.Host = Host;

        Native = new GameObject("NativeController");
        Native.AddComponent<NativeController>();
        NativeControl.Init(Native);
        AppState = new GameObject("AppState");
        App = AppState.AddComponent<App>();
        AppInstance.ad.app = App;
        AdObject = new GameObject("AdController");
        Ads = AdObject.AddComponent<AdController>();
        AdControl.Init(AdObject);
        World.Frame();
    }

    public void WriteResource(string name, string text) => File.WriteAllText(Path.Combine(dir, "resources", name + ".txt"), text);

    /// <summary>Registers a toast template with the child paths the app writes to.</summary>
    public void RegisterToastTemplate() => World.Templates.Register("Toast", w =>
    {
        var root = new GameObject(w, "Toast");
        var content = new GameObject("content", root.Transform);
        new GameObject("info", content.Transform).AddComponent<TextLabel>(l => l.FontSize = 40);
        new GameObject("bg2", content.Transform).AddComponent<SlicedSprite>(s => { s.Width = 600; s.Height = 100; });
        return root;
    });

    /// <summary>A callback that notes what it hears into <paramref name="heard"/>.</summary>
    public static Action<string> Into(List<string> heard, string tag = "") => v => heard.Add(tag + v);

    public void Dispose()
    {
        NativeControl.Host = null;
        Exchange.IsDebug = false;
        App.Sound = new SoundProbe();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
