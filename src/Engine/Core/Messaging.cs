using System.Collections.Concurrent;
using System.Reflection;

namespace Xiangqi.Engine;

/// <summary>Calls by method name, resolved once per type and name.</summary>
static class Messaging
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    static MethodInfo[] Candidates(Type type, string name) => Cache.GetOrAdd((type, name), key =>
    {
        var found = new List<MethodInfo>();
        for (var t = key.Item1; t != null; t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition
                    && !found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(m);
        return found.ToArray();
    });

    /// <summary>The parameterless method <paramref name="name"/> of <paramref name="type"/>, or null.</summary>
    public static MethodInfo? Parameterless(Type type, string name) =>
        Candidates(type, name).FirstOrDefault(m => m.GetParameters().Length == 0);

    /// <summary>
    /// Calls <paramref name="method"/> on every enabled behaviour of an active object; an inactive
    /// object or a switched-off behaviour hears nothing, as with updates.
    /// </summary>
    public static void Send(GameObject go, string method, object? argument)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        foreach (var c in go.Components.ToArray())
        {
            if (c.IsRemoved || !c.Enabled) continue;
            var m = Pick(c.GetType(), method, argument);
            if (m is null) continue;
            var args = m.GetParameters().Length == 0 ? null : new[] { argument };
            go.World.Guard(c, method, () => m.Invoke(c, args));
        }
    }

    static MethodInfo? Pick(Type type, string name, object? argument)
    {
        MethodInfo? none = null;
        foreach (var m in Candidates(type, name))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { none ??= m; continue; }
            var pt = ps[0].ParameterType;
            if (argument is null ? !pt.IsValueType || Nullable.GetUnderlyingType(pt) != null : pt.IsInstanceOfType(argument))
                return m;
        }
        return none;
    }
}
