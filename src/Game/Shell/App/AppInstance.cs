using Xiangqi.Engine;
using Xiangqi.Game.Account;

namespace Xiangqi.Game.Shell;

/// <summary>The process-wide way to the app state and the account client on "AppState".</summary>
#pragma warning disable IDE1006
public sealed class AppInstance
{
    /// <summary>The one instance.</summary>
    public static readonly AppInstance ad = new();

    public App? app;
    public UserInfo? user;

    public static AppInstance GetInstance() => ad;

    public App App() => app ?? throw new InvalidOperationException("the app state is not set up yet (AppInstance.Init)");
    public UserInfo User() => user ?? throw new InvalidOperationException("the account client is not set up yet (AppInstance.Init)");

    /// <summary>Takes the two components of <paramref name="go"/> and runs the app state's set-up.</summary>
    public void Init(GameObject go, string ToastInstantiate)
    {
        app = go.GetComponent<App>() ?? throw new InvalidOperationException($"'{go.Name}' has no App component");
        user = go.GetComponent<UserInfo>();
        app.Init(ToastInstantiate);
    }
}
#pragma warning restore IDE1006
