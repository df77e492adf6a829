using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Host;

/// <summary>One call the app made into the host.</summary>
public sealed record HostCall(string Method, object[] Args)
{
    public override string ToString() => $"{Method}({string.Join(", ", Args)})";
}

/// <summary>
/// A host for tests: it records every call, gives the synchronous results a test sets, and sends
/// the messages a test asks for, when it asks (or queues them to follow a call).
/// </summary>
public sealed class ScriptedHost : INativeHost
{
    readonly List<HostCall> calls = [];
    readonly Dictionary<string, object?> results = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<(string message, string value)>> followUps = new(StringComparer.Ordinal);
    readonly Queue<(string message, string value)> pending = new();

    public IReadOnlyList<HostCall> Calls => calls;

    /// <summary>The receiver's name from the last "Init" call.</summary>
    public string? Receiver { get; private set; }

    /// <summary>Makes synchronous calls of <paramref name="method"/> give <paramref name="value"/>.</summary>
    public ScriptedHost Returns(string method, object? value)
    {
        results[method] = value;
        return this;
    }

    /// <summary>Queues the message <paramref name="message"/>(<paramref name="value"/>) after every call of <paramref name="method"/>; <see cref="DeliverPending"/> sends it.</summary>
    public ScriptedHost RepliesTo(string method, string message, string value)
    {
        if (!followUps.TryGetValue(method, out var list)) followUps[method] = list = [];
        list.Add((message, value));
        return this;
    }

    public object? Call(string method, object[] args)
    {
        calls.Add(new HostCall(method, args));
        if (method == "Init" && args.Length > 0) Receiver = args[0] as string;
        if (followUps.TryGetValue(method, out var list)) foreach (var r in list) pending.Enqueue(r);
        return results.GetValueOrDefault(method);
    }

    public int CountOf(string method) => calls.Count(c => c.Method == method);
    public IEnumerable<HostCall> CallsOf(string method) => calls.Where(c => c.Method == method);
    public IEnumerable<string> Methods => calls.Select(c => c.Method);
    public void ClearCalls() => calls.Clear();

    /// <summary>Sends <paramref name="message"/>(<paramref name="value"/>) to the receiver now, as the host's later answer.</summary>
    public void Send(string message, string value)
    {
        var name = Receiver ?? "NativeController";
        if (World.Current.Find(name) is not { } receiver) throw new InvalidOperationException($"no active receiver object '{name}'");
        receiver.SendMessage(message, value);
    }

    /// <summary>Sends the queued follow-up messages in order; gives how many were sent.</summary>
    public int DeliverPending()
    {
        var n = 0;
        while (pending.TryDequeue(out var m)) { Send(m.message, m.value); n++; }
        return n;
    }
}
