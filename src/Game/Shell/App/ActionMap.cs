using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>
/// Callbacks by action name, one per owner object in registration order: the shape of the app's,
/// the ads' and the account's registries and of the host's reply routes. An owner that has been
/// destroyed is dropped when a dispatch meets it.
/// </summary>
public class ActionMap<T> : Dictionary<string, OrderedDictionary<GameObject, Action<T>>>
{
    public ActionMap() : base(StringComparer.Ordinal) { }

    /// <summary>Adds <paramref name="act"/> for <paramref name="owner"/>, behind the callback it already has there.</summary>
    public void Add(string method, GameObject owner, Action<T> act)
    {
        if (!TryGetValue(method, out var owners)) this[method] = owners = new();
        owners[owner] = owners.TryGetValue(owner, out var earlier) ? earlier + act : act;
    }

    /// <summary>Calls every live owner's callback for <paramref name="method"/> with <paramref name="value"/>; drops the dead ones.</summary>
    public void Answer(string method, T value)
    {
        if (TryGetValue(method, out var owners)) Answer(owners, method, value);
    }

    static void Answer(OrderedDictionary<GameObject, Action<T>> owners, string method, T value)
    {
        if (owners.Count == 0) return;
        foreach (var (owner, act) in owners.ToArray())
        {
            if (GameObject.IsGone(owner)) { owners.Remove(owner); continue; }
            // One failing screen must not keep the answer from the others.
            try { act(value); }
            catch (Exception ex) { Log.Exception($"callback of '{owner.Name}' for '{method}'", ex); }
        }
    }

    /// <summary>
    /// Registers <paramref name="act"/> in <paramref name="once"/> or <paramref name="standing"/>;
    /// nothing without a callback or an owner.
    /// </summary>
    public static void Bind(ActionMap<T> standing, ActionMap<T> once, string method, GameObject? go, Action<T>? act, bool isOnce)
    {
        if (act is null) return;
        if (go is null) { Log.Warn($"'{method}': a callback without an owner object is not registered"); return; }
        (isOnce ? once : standing).Add(method, go, act);
    }

    /// <summary>
    /// Answers the standing registrations of <paramref name="method"/>, then uses up its one-shot
    /// registrations, those made while they run included.
    /// </summary>
    public static void Send(ActionMap<T> standing, ActionMap<T> once, string method, T value)
    {
        standing.Answer(method, value);
        if (!once.TryGetValue(method, out var owners)) return;
        Answer(owners, method, value);
        owners.Clear();
        once.Remove(method);
    }
}

/// <summary>The registries whose answers are texts ("1"/"0", ad state names, the host's reply).</summary>
public sealed class ActionMap : ActionMap<string>
{
    public static void Send(ActionMap standing, ActionMap once, string method, string? v) =>
        ActionMap<string>.Send(standing, once, method, v ?? "");
}
