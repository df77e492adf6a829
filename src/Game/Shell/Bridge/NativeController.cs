using System.Globalization;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>
/// The receiver of the host's messages, one handler per message name. Plain replies go on under
/// the method name; ad states are turned into <see cref="ADSTATE"/> names first.
/// </summary>
#pragma warning disable IDE1006 // handler names are those the host sends
public sealed class NativeController : Behaviour
{
    public void onGetAdData(string str) => send("GetAdData", str);
    public void onGetUmeng(string str) => send("GetUmeng", str);
    public void onInitUmeng(string str) => send("InitUmeng", str);
    public void onShowPrivacy(string str) => send("ShowPrivacy", str);
    public void onShowAlert(string str) => send("ShowAlert", str);
    public void onLogin(string str) => send("Login", str);
    public void onPay(string str) => send("Pay", str);
    public void onGetOAID(string str) => send("GetOAID", str);
    public void onShowMarketExit(string str) => send("ShowMarketExit", str);
    public void onGetNickName(string str) => send("GetNickName", str);

    public void onChangeSplashState(string str)
    {
        if (str == "portrait")
        {
            ScreenOrientation.Portrait();
            send("ShowSplash", nameof(ADSTATE.SHOW));
            return;
        }
        if (ShowState(str) is { } state) send("ShowSplash", state.ToString());
    }

    public void onChangeNativeState(string str)
    {
        if (ShowState(str) is { } state) send("ShowNative", state.ToString());
    }

    public void onChangeVideoState(string str) => SendVideoState("ShowVideo", str);
    public void onChangeFullVideoState(string str) => SendVideoState("ShowFullVideo", str);
    public void onChangeInterState(string str) => SendVideoState("ShowInter", str);

    public void onChangeBannerState(string str)
    {
        // A state that is not an integer means nothing and is dropped.
        if (!int.TryParse(str, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code)) return;
        var state = code switch { 0 => ADSTATE.CLOSE, -1 => ADSTATE.FAILED, _ => ADSTATE.SHOW };
        send("ShowBanner", state.ToString());
    }

    /// <summary>Splash and native ads: "show", "fail", "close".</summary>
    static ADSTATE? ShowState(string? str) => str switch
    {
        "show" => ADSTATE.SHOW,
        "fail" => ADSTATE.FAILED,
        "close" => ADSTATE.CLOSE,
        _ => null,
    };

    /// <summary>Videos and interstitials: "reward" earns the reward, "close" before it abandons, "show" says nothing.</summary>
    static void SendVideoState(string method, string? str)
    {
        ADSTATE? state = str switch
        {
            "fail" => ADSTATE.FAILED,
            "close" => ADSTATE.ABANDON,
            "reward" => ADSTATE.SHOW,
            _ => null,
        };
        if (state is { } s) send(method, s.ToString());
    }

    /// <summary>Runs every live route stored for <paramref name="method"/> with <paramref name="str"/>.</summary>
    public static void send(string method, string? str) => NativeControl.list.Answer(method, str ?? "");
}
#pragma warning restore IDE1006
