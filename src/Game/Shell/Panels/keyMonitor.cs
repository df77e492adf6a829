using Xiangqi.Engine;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>
/// Holds the object that receives the back key and screen taps: the panel opened last. Each panel
/// remembers the receiver before it and gives it back when it closes, so the chain is a stack kept
/// in the panels themselves.
/// </summary>
public sealed class keyMonitor
{
    /// <summary>The one instance, made on first use.</summary>
    public static keyMonitor? km;

    GameObject? currentReceiver;

    public static keyMonitor getInstance() => km ??= new keyMonitor();

    public GameObject? CurrentReceiver
    {
        get => currentReceiver;
        set => currentReceiver = value;
    }

    /// <summary>Sends "onKeyCode" to the receiver when <paramref name="kc"/> is the back key and the receiver still exists.</summary>
    public void receiverKeyCode(Key kc)
    {
        if (kc != Key.Escape || GameObject.IsGone(currentReceiver)) return;
        currentReceiver!.SendMessage("onKeyCode", kc);
    }

    /// <summary>Sends "onTouchDown" to the receiver when it still exists.</summary>
    public void receiverTouchDown()
    {
        if (GameObject.IsGone(currentReceiver)) return;
        currentReceiver!.SendMessage("onTouchDown");
    }
}
