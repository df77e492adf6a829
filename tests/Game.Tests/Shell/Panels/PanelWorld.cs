using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Tests.Shell.Panels;

/// <summary>The receiver chain and the tap lock are process-wide, so the tests that use them run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PanelCollection
{
    public const string Name = "panels";
}

/// <summary>A headless world with fresh chain singletons and a boot object as the first receiver.</summary>
sealed class PanelWorld
{
    public readonly World World;
    public readonly HeadlessBackend Backend;
    public readonly GameObject Boot;

    public PanelWorld(int width = 540, int height = 960)
    {
        (World, Backend) = HeadlessWorld.Create(width, height);
        keyMonitor.km = null;
        LockScreen.ls = null;
        Boot = new GameObject(World, "boot");
        keyMonitor.getInstance().CurrentReceiver = Boot;
    }

    public GameObject? Receiver => keyMonitor.getInstance().CurrentReceiver;

    /// <summary>A panel object built like a dialog template: "content" under it and, when it pops in, a "mask".</summary>
    public T Open<T>(string name, bool popIn = false, Action<T>? configure = null) where T : PanelBase, new()
    {
        var go = new GameObject(World, name);
        var content = new GameObject("content", go.Transform);
        var mask = new GameObject("mask", go.Transform);
        mask.AddComponent<SlicedSprite>(s => s.SpriteName = "mask");
        mask.Transform.LocalPosition = new Vector3(0, 0, 5);
        return go.AddComponent<T>(p =>
        {
            p.Content = content;
            p.isAnimation = popIn;
            configure?.Invoke(p);
        });
    }

    /// <summary>A locker object with a box collider, tagged as the lock looks it up.</summary>
    public BoxCollider AddLocker(bool locking)
    {
        var go = new GameObject(World, "locker") { Tag = "locker" };
        go.Transform.LocalPosition = new Vector3(0, 0, 50);
        return go.AddComponent<BoxCollider>(b => { b.Size = new Vector2(100, 100); b.Enabled = locking; });
    }
}

/// <summary>A panel that records what the base does to it.</summary>
class ProbePanel : PanelBase
{
    public readonly List<(bool done, long frame)> Starts = [];
    public int BackKeys;
    public int TouchDowns;

    protected override void onStart(bool isAnimationDone) => Starts.Add((isAnimationDone, World.Clock.FrameCount));
    protected override void onKeyCodeBack() => BackKeys++;
    public void onTouchDown() => TouchDowns++;

    public void CloseWith(object? payload) => Close(payload);
}
