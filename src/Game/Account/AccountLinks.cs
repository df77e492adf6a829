using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Account;

/// <summary>
/// What the account client takes from the app state, the host and the ads: the edition and version
/// values sent with every request, the device's advertising id, the offline beans on offer, the host's
/// tempid and the ad switches. By default they are the app state's, the host's and the ad
/// controller's own; a test puts its own in their place.
/// </summary>
public sealed class AccountLinks
{
    /// <summary>The game server: scheme, host and port, without a trailing slash (a setting).</summary>
    public string GameServer { get; set; } = "http://127.0.0.1";

    public Func<string> FROM { get; set; } = () => App.FROM;
    public Func<string> VERSION { get; set; } = () => App.VERSION;
    public Func<string> CHANNEL { get; set; } = () => App.CHANNEL;
    public Func<int> VERSION_ASSET { get; set; } = () => App.VERSION_ASSET;
    public Func<int> VERSION_CODE { get; set; } = () => App.VERSION_CODE;

    /// <summary>The device's advertising id; "none" when the device gives none.</summary>
    public Func<string> OAID { get; set; } = () => App.OAID;

    /// <summary>Where the offline beans on offer go.</summary>
    public Action<int> SetOfflineSum { get; set; } = n => App.offlineSum = n;

    /// <summary>The host's synchronous answer to "GetVeskerUID"; null or empty when there is none.</summary>
    public Func<string?> GetVeskerUID { get; set; } = () => NativeControl.InvokeNativeControl<string>("GetVeskerUID");

    public Action<bool> MuteNative { get; set; } = mute => Ads?.MuteNative(mute);
    public Action ClearADS { get; set; } = () => Ads?.ClearADS();
    public Action RecoverADS { get; set; } = () => Ads?.RecoverADS();
    public Action EnterReSplash { get; set; } = () => Ads?.EnterReSplash();
    public Action ShowReSplash { get; set; } = () => Ads?.ShowReSplash();

    /// <summary>The account id that sign-in takes on a device without a host (a setting).</summary>
    public Func<string> TestUnionId { get; set; } = () => App.TestIdentity;

    /// <summary>The avatar address of a restored identity without one (a setting).</summary>
    public string DefaultHeadImage { get; set; } = "http://127.0.0.1/app/head.png";

    /// <summary>The nicknames that sign-in takes on a device without a host: stored, and shown (settings).</summary>
    public string TestNickname { get; set; } = "test";
    public string TestDisplayNickname { get; set; } = "测试用户";

    /// <summary>The ad controller, once the start-up has set it up.</summary>
    private static AdController? Ads => AdControl.GetInstance().adc;
}
