using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>The base of the components that call the native host.</summary>
public abstract class MyBehaviour : Behaviour
{
    /// <summary>The host methods for which this component has already stored its reply route.</summary>
    public readonly List<string> list = [];

    /// <summary>Fire and forget.</summary>
    public void InvokeNativeControl(string method, params object[] args) => NativeControl.InvokeNativeControl(method, args);

    /// <summary>Synchronous: the host's result, or the type's default when no host is reached.</summary>
    public T? InvokeNativeControl<T>(string method, params object[] args) => NativeControl.InvokeNativeControl<T>(method, args);

    /// <summary>
    /// Calls the host; its later answer reaches <paramref name="act"/>. Only the first call per
    /// method stores a route: later calls reuse it, so callers pass callbacks that only relay.
    /// </summary>
    public void InvokeNativeControlAsync(string method, Action<string>? act, params object[] args)
    {
        if (list.Contains(method))
        {
            NativeControl.SafeCall(method, args);
            return;
        }
        list.Add(method);
        NativeControl.InvokeNativeControl(GameObject, method, act, args);
    }
}
