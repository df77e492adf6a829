using System.Collections;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>
/// The skeleton of every screen: a start in two phases with an optional pop-in, a place in the
/// back-key chain, owner callbacks, string-keyed arguments, closing from inside or outside, and
/// waits in real time.
/// </summary>
public abstract class PanelBase : Behaviour
{
    /// <summary>Alpha out of 255 the backdrop "mask" reaches at the end of the pop-in.</summary>
    public float maskDoneAlpha = 136;

    /// <summary>The panel body that pops in; children are found under it or under the panel's object.</summary>
    public GameObject? Content;

    /// <summary>Whether the panel pops in.</summary>
    public bool isAnimation;

    /// <summary>The back-key receiver that was current when this panel started.</summary>
    public GameObject? callback;

    /// <summary>One-argument owner callbacks: they hear the first <see cref="OnAction"/> only.</summary>
    public Action<ORBE_AGENT>? ac;

    /// <summary>Two-argument owner callbacks: they hear every <see cref="OnAction"/>.</summary>
    public Action<ORBE_AGENT, object?>? ac2;

    /// <summary>The arguments; null until the first <see cref="SetArgument"/>.</summary>
    public Dictionary<string, object>? paras;

    /// <summary>The back key reached this panel.</summary>
    protected virtual void onKeyCodeBack() { }

    /// <summary>Called with false, then with true once the pop-in (if any) has ended.</summary>
    protected virtual void onStart(bool isAnimationDone) { }

    public PanelBase SetAgent(Action<ORBE_AGENT> a) { ac += a; return this; }

    public PanelBase SetAgent(Action<ORBE_AGENT, object?> a) { ac2 += a; return this; }

    /// <summary>Copies every entry in; a key already present is overwritten.</summary>
    public PanelBase SetArgument(Dictionary<string, object> arguments)
    {
        paras ??= new Dictionary<string, object>();
        foreach (var (key, value) in arguments) paras[key] = value;
        return this;
    }

    public Dictionary<string, object>? GetArgument() => paras;

    /// <summary>Closes the panel from outside; the owners hear DESTROY with no payload.</summary>
    public void SetDestroy() => Close(null);

    /// <summary>
    /// The close path of every panel: tell the owners, hand the back key back, destroy the object.
    /// A panel that is already closing does nothing, so no owner hears DESTROY twice.
    /// </summary>
    protected void Close(object? payload)
    {
        if (GameObject.IsGone(GameObject)) return;
        OnAction(ORBE_AGENT.DESTROY, payload);
        onDestroy();
        GameObject.Destroy(GameObject);
    }

    /// <summary>A button's close: the button sound, then <see cref="Close"/>.</summary>
    protected void CloseByButton(object? payload)
    {
        AudioManagerScript.getInstance().playButton(0);
        Close(payload);
    }

    /// <summary>Tells the owners: the one-argument callbacks once, then the two-argument ones.</summary>
    public void OnAction(ORBE_AGENT ua, object? ob)
    {
        // Cleared before the calls, so a callback that closes the panel again is not heard twice.
        var once = ac;
        ac = null;
        once?.Invoke(ua);
        ac2?.Invoke(ua, ob);
    }

    /// <summary>Hands the back key back to the receiver before this panel; destroys nothing.</summary>
    public void onDestroy() => keyMonitor.getInstance().CurrentReceiver = callback;

    /// <summary>True while no panel opened after this one is still open.</summary>
    public bool IsFocus() => keyMonitor.getInstance().CurrentReceiver == GameObject;

    /// <summary>Calls <paramref name="done"/> after <paramref name="t"/> seconds of real time, unless the panel is gone by then.</summary>
    public void WaitForSeconds(float t, Action done) => StartCoroutine(_waitTime(t, done));

    public IEnumerator _waitTime(float t, Action done)
    {
        yield return Wait.RealSeconds(t);
        done();
    }

    /// <summary>Calls <paramref name="done"/> at the end of the current frame.</summary>
    public void WaitForEndOfFrame(Action done) => StartCoroutine(_wait(done));

    public IEnumerator _wait(Action done)
    {
        yield return Wait.EndOfFrame;
        done();
    }

    /// <summary>The target of the "onKeyCode" message.</summary>
    public void onKeyCode(Key kc)
    {
        if (kc == Key.Escape) onKeyCodeBack();
    }

    protected sealed override void Start()
    {
        var mask = isAnimation ? GameObject.FindChild("mask") : null;
        if (isAnimation && (Content is null || mask?.GetComponent<SlicedSprite>() is null))
            throw new InvalidOperationException($"panel '{Name}' pops in but lacks its Content or its \"mask\" sliced sprite");

        var monitor = keyMonitor.getInstance();
        // A receiver destroyed without closing (its scene was left) can never take the key again. Kept
        // here, it would keep its own scene alive, and through its own receiver the scene before, so
        // every scene ever visited.
        callback = GameObject.IsGone(monitor.CurrentReceiver) ? null : monitor.CurrentReceiver;
        monitor.CurrentReceiver = GameObject;
        onStart(false);
        if (!isAnimation)
        {
            onStart(true);
            return;
        }
        PopIn.Grow(Content!).OnComplete(() => onStart(true));
        PopIn.FadeMask(mask!, maskDoneAlpha);
    }
}
