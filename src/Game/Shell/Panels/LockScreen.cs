using Xiangqi.Engine;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>
/// The tap lock: while the box collider of the object tagged "locker" is switched on, neither the
/// back key nor taps reach the receiver chain. The locker is looked up once, when the lock is first used.
/// </summary>
public sealed class LockScreen
{
    /// <summary>The one instance, made on first use.</summary>
    public static LockScreen? ls;

    /// <summary>The object tagged "locker", as found when the lock was made.</summary>
    public readonly GameObject? locker;

    LockScreen()
    {
        locker = GameObject.FindWithTag("locker");
        if (locker?.GetComponent<BoxCollider>() is null)
            Log.Warn("LockScreen: no object tagged \"locker\" with a box collider; taps are never locked");
    }

    public static LockScreen getInstance() => ls ??= new LockScreen();

    /// <summary>True while the locker's box collider is enabled.</summary>
    public bool isLocking() =>
        !GameObject.IsGone(locker) && locker!.GetComponent<BoxCollider>() is { Enabled: true };

    /// <summary>Does nothing: touching the lock once makes the lookup happen where the caller stands.</summary>
    public void init() { }
}
