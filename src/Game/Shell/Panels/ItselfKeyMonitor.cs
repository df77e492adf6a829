using Xiangqi.Engine;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>
/// Reads the back key (Escape or A) each frame and passes it down the receiver chain, and passes
/// the taps of the full-screen item it is bound to; both are held back while the tap lock is on.
/// It lives for the whole run.
/// </summary>
public sealed class ItselfKeyMonitor : Behaviour
{
    protected override void Start() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (LockScreen.getInstance().isLocking()) return;
        if (World.Input.BackPressed) keyMonitor.getInstance().receiverKeyCode(Key.Escape);
    }

    /// <summary>The tap handler of the scene's UI item.</summary>
    public void onTouchClick()
    {
        if (LockScreen.getInstance().isLocking()) return;
        keyMonitor.getInstance().receiverTouchDown();
    }
}
