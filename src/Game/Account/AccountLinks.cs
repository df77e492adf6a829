namespace Xiangqi.Game.Account;

/// <summary>
/// What the account client takes from the app state, the host and the ads: the edition and version
/// values sent with every request, the device's advertising id, the offline beans on offer, the host's
/// tempid and the ad switches. The app state fills it in when it creates the client; until then it
/// holds the desktop values and switches nothing.
/// </summary>
public sealed class AccountLinks
{
    /// <summary>The game server: scheme, host and port, without a trailing slash (a setting).</summary>
    public string GameServer { get; set; } = "http://127.0.0.1";

    public Func<string> FROM { get; set; } = () => "app_dumeo";
    public Func<string> VERSION { get; set; } = () => "1.0.9";
    public Func<string> CHANNEL { get; set; } = () => "tt1";
    public Func<int> VERSION_ASSET { get; set; } = () => 100;
    public Func<int> VERSION_CODE { get; set; } = () => 109;

    /// <summary>The device's advertising id; "none" when the device gives none.</summary>
    public Func<string> OAID { get; set; } = () => "none";

    /// <summary>Where the offline beans on offer go (<c>App.offlineSum</c>).</summary>
    public Action<int> SetOfflineSum { get; set; } = _ => { };

    /// <summary>The host's synchronous answer to "GetVeskerUID"; null or empty when there is none.</summary>
    public Func<string?> GetVeskerUID { get; set; } = () => null;

    public Action<bool> MuteNative { get; set; } = _ => { };
    public Action ClearADS { get; set; } = () => { };
    public Action RecoverADS { get; set; } = () => { };
    public Action EnterReSplash { get; set; } = () => { };
    public Action ShowReSplash { get; set; } = () => { };

    /// <summary>The avatar address of a restored identity without one (a setting).</summary>
    public string DefaultHeadImage { get; set; } = "http://127.0.0.1/app/head.png";

    /// <summary>The identity that sign-in takes on a device without a host (settings).</summary>
    public string TestUnionId { get; set; } = "o0000000000000000000000test1";
    public string TestNickname { get; set; } = "test";
    public string TestDisplayNickname { get; set; } = "测试用户";
}
