namespace Xiangqi.Game.Shell;

/// <summary>
/// The native host app as the bridge reaches it: one call by method name with typed arguments
/// (string, bool, int). A synchronous method gives its result; the others give null and, when
/// they answer, do so later with a one-string message to the receiver object named by "Init".
/// </summary>
public interface INativeHost
{
    object? Call(string method, object[] args);
}
