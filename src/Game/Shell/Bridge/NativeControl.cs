using System.Globalization;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>
/// The calls into the native host and the routes its answers take back. The host is reached only
/// on the phones and never in debug; elsewhere calls do nothing and results are the type's default.
/// </summary>
public static class NativeControl
{
    /// <summary>The scene object "NativeController" that receives the host's messages.</summary>
    public static GameObject? nativeGO;

    /// <summary>Reply routes: host method -> owner object -> callback. Dead owners are dropped at dispatch.</summary>
    public static readonly ActionMap list = new();

    /// <summary>The host app, installed once at start-up.</summary>
    public static INativeHost? Host { get; set; }

    /// <summary>Whether a call would reach the host now.</summary>
    public static bool IsReachable =>
        !Exchange.IsDebug && Host != null && World.Current.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>Makes <paramref name="go"/> the receiver and tells the host its name.</summary>
    public static void Init(GameObject go)
    {
        nativeGO = go;
        SafeCall("Init", go.Name);
    }

    public static void InvokeNativeControl(string method, params object[] args) => SafeCall(method, args);

    /// <summary>Stores <paramref name="act"/> as the route of <paramref name="go"/> for <paramref name="method"/>, then calls the host.</summary>
    public static void InvokeNativeControl(GameObject go, string method, Action<string>? act, params object[] args)
    {
        if (act != null) list.Add(method, go, act);
        SafeCall(method, args);
    }

    public static T? InvokeNativeControl<T>(string method, params object[] args) => SafeCall_Return<T>(method, args);

    public static void SafeCall(string method, params object[] args)
    {
        if (!IsReachable) return;
        Call(method, args);
    }

    public static T? SafeCall_Return<T>(string method, params object[] args)
    {
        if (!IsReachable) return default;
        var result = Call(method, args);
        switch (result)
        {
            case null: return default;
            case T t: return t;
        }
        try { return (T)Convert.ChangeType(result, typeof(T), CultureInfo.InvariantCulture); }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            Log.Error($"host method '{method}' gave {result.GetType().Name} '{result}', not {typeof(T).Name}");
            return default;
        }
    }

    static object? Call(string method, object[] args)
    {
        try { return Host!.Call(method, args ?? []); }
        catch (Exception ex)
        {
            // A failing host call behaves like an unanswered one instead of breaking the caller's step.
            Log.Exception($"host method '{method}'", ex);
            return null;
        }
    }
}
