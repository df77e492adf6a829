using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

sealed class HostCaller : MyBehaviour;

[Collection(HostBridgeStatics.Name)]
public class HostBridgeTests
{
    [Theory]
    [InlineData(RuntimePlatform.Other, false)]
    [InlineData(RuntimePlatform.WindowsEditor, false)]
    [InlineData(RuntimePlatform.OSXEditor, false)]
    [InlineData(RuntimePlatform.Android, true)]
    public void Off_the_phones_and_in_debug_no_call_is_made_and_results_are_defaults(RuntimePlatform platform, bool debug)
    {
        using var w = new ShellWorld(platform, debug);
        w.Host.Returns("IsVideoReady", true).Returns("GetVersionCode", 7).Returns("GetVersion", "9.9");
        var caller = w.AppState.AddComponent<HostCaller>();

        caller.InvokeNativeControl("InitVideo");
        caller.InvokeNativeControlAsync("ShowVideo", _ => { });
        Assert.False(caller.InvokeNativeControl<bool>("IsVideoReady"));
        Assert.Equal(0, caller.InvokeNativeControl<int>("GetVersionCode"));
        Assert.Null(caller.InvokeNativeControl<string>("GetVersion"));

        Assert.Empty(w.Host.Calls);
        Assert.True(NativeControl.list.ContainsKey("ShowVideo"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhone)]
    public void On_the_phones_calls_reach_the_host_with_typed_arguments_and_results(RuntimePlatform platform)
    {
        using var w = new ShellWorld(platform);
        w.Host.Returns("IsVideoReady", true).Returns("GetVersionCode", 109).Returns("GetVersion", "1.0.9");
        var caller = w.AppState.AddComponent<HostCaller>();

        caller.InvokeNativeControl("HideBanner", true);
        Assert.True(caller.InvokeNativeControl<bool>("IsVideoReady"));
        Assert.Equal(109, caller.InvokeNativeControl<int>("GetVersionCode"));
        Assert.Equal("1.0.9", caller.InvokeNativeControl<string>("GetVersion"));

        Assert.Equal(["Init", "HideBanner", "IsVideoReady", "GetVersionCode", "GetVersion"], w.Host.Methods);
        Assert.Equal(["NativeController"], w.Host.CallsOf("Init").Single().Args);
        Assert.Equal([true], w.Host.CallsOf("HideBanner").Single().Args);
        Assert.Equal("NativeController", w.Host.Receiver);
    }

    [Fact]
    public void A_result_of_the_wrong_type_gives_the_default()
    {
        using var w = new ShellWorld();
        w.Host.Returns("GetVersionCode", "not a number");
        Assert.Equal(0, NativeControl.SafeCall_Return<int>("GetVersionCode"));
    }

    [Fact]
    public void A_second_async_call_calls_the_host_again_but_keeps_the_first_route()
    {
        using var w = new ShellWorld();
        var caller = w.AppState.AddComponent<HostCaller>();
        var heard = new List<string>();

        caller.InvokeNativeControlAsync("GetOAID", ShellWorld.Into(heard, "first:"));
        caller.InvokeNativeControlAsync("GetOAID", ShellWorld.Into(heard, "second:"));
        w.Host.Send("onGetOAID", "abc");

        Assert.Equal(2, w.Host.CountOf("GetOAID"));
        Assert.Equal(["first:abc"], heard);
        Assert.Equal(["GetOAID"], caller.list);
    }

    [Fact]
    public void Two_components_of_one_object_share_the_owner_and_both_routes_run_in_order()
    {
        using var w = new ShellWorld();
        var a = w.AppState.AddComponent<HostCaller>();
        var b = w.AppState.AddComponent<HostCaller>();
        var heard = new List<string>();

        a.InvokeNativeControlAsync("ShowAlert", ShellWorld.Into(heard, "a:"));
        b.InvokeNativeControlAsync("ShowAlert", ShellWorld.Into(heard, "b:"));
        w.Host.Send("onShowAlert", "1");

        Assert.Equal(["a:1", "b:1"], heard);
        Assert.Single(NativeControl.list["ShowAlert"]);
    }

    [Fact]
    public void A_destroyed_owner_is_dropped_at_the_next_dispatch_and_not_called()
    {
        using var w = new ShellWorld();
        var gone = new GameObject("screen").AddComponent<HostCaller>();
        var kept = new GameObject("other").AddComponent<HostCaller>();
        var heard = new List<string>();
        gone.InvokeNativeControlAsync("GetNickName", ShellWorld.Into(heard, "gone:"));
        kept.InvokeNativeControlAsync("GetNickName", ShellWorld.Into(heard, "kept:"));

        GameObject.Destroy(gone.GameObject);
        Assert.Equal(2, NativeControl.list["GetNickName"].Count);
        w.Host.Send("onGetNickName", "新名字");

        Assert.Equal(["kept:新名字"], heard);
        Assert.Equal([kept.GameObject], NativeControl.list["GetNickName"].Keys);
    }

    [Theory]
    [InlineData("onGetAdData", "GetAdData")]
    [InlineData("onGetUmeng", "GetUmeng")]
    [InlineData("onInitUmeng", "InitUmeng")]
    [InlineData("onShowPrivacy", "ShowPrivacy")]
    [InlineData("onShowAlert", "ShowAlert")]
    [InlineData("onLogin", "Login")]
    [InlineData("onPay", "Pay")]
    [InlineData("onGetOAID", "GetOAID")]
    [InlineData("onShowMarketExit", "ShowMarketExit")]
    [InlineData("onGetNickName", "GetNickName")]
    public void Every_plain_reply_goes_on_unchanged_under_its_method_name(string message, string method)
    {
        using var w = new ShellWorld();
        var heard = new List<string>();
        NativeControl.list.Add(method, w.AppState, ShellWorld.Into(heard, method + ":"));
        NativeControl.list.Add("Other", w.AppState, ShellWorld.Into(heard, "other:"));

        w.Host.Send(message, "a|b 1");

        Assert.Equal([method + ":a|b 1"], heard);
    }

    [Fact]
    public void A_message_for_a_method_nobody_registered_changes_nothing()
    {
        using var w = new ShellWorld();
        w.Host.Send("onShowPrivacy", "1");
        w.Host.Send("onChangeInterState", "reward");
        Assert.Empty(NativeControl.list);
    }

    [Theory]
    [InlineData("onChangeSplashState", "show", "ShowSplash", "SHOW")]
    [InlineData("onChangeSplashState", "fail", "ShowSplash", "FAILED")]
    [InlineData("onChangeSplashState", "close", "ShowSplash", "CLOSE")]
    [InlineData("onChangeSplashState", "reward", "ShowSplash", null)]
    [InlineData("onChangeSplashState", "other", "ShowSplash", null)]
    [InlineData("onChangeNativeState", "show", "ShowNative", "SHOW")]
    [InlineData("onChangeNativeState", "fail", "ShowNative", "FAILED")]
    [InlineData("onChangeNativeState", "close", "ShowNative", "CLOSE")]
    [InlineData("onChangeNativeState", "reward", "ShowNative", null)]
    [InlineData("onChangeVideoState", "show", "ShowVideo", null)]
    [InlineData("onChangeVideoState", "fail", "ShowVideo", "FAILED")]
    [InlineData("onChangeVideoState", "close", "ShowVideo", "ABANDON")]
    [InlineData("onChangeVideoState", "reward", "ShowVideo", "SHOW")]
    [InlineData("onChangeVideoState", "portrait", "ShowVideo", null)]
    [InlineData("onChangeFullVideoState", "reward", "ShowFullVideo", "SHOW")]
    [InlineData("onChangeFullVideoState", "close", "ShowFullVideo", "ABANDON")]
    [InlineData("onChangeInterState", "fail", "ShowInter", "FAILED")]
    [InlineData("onChangeInterState", "show", "ShowInter", null)]
    [InlineData("onChangeBannerState", "3", "ShowBanner", "SHOW")]
    [InlineData("onChangeBannerState", "1", "ShowBanner", "SHOW")]
    [InlineData("onChangeBannerState", "0", "ShowBanner", "CLOSE")]
    [InlineData("onChangeBannerState", "-1", "ShowBanner", "FAILED")]
    [InlineData("onChangeBannerState", "show", "ShowBanner", null)]
    [InlineData("onChangeBannerState", "", "ShowBanner", null)]
    public void Ad_states_are_passed_on_as_state_names_or_dropped(string message, string state, string method, string? expected)
    {
        using var w = new ShellWorld();
        var heard = new List<string>();
        NativeControl.list.Add(method, w.AdObject, ShellWorld.Into(heard));

        w.Host.Send(message, state);

        Assert.Equal(expected is null ? [] : [expected], heard);
    }

    [Fact]
    public void A_portrait_splash_state_turns_the_screen_first_and_passes_SHOW()
    {
        using var w = new ShellWorld();
        var heard = new List<string>();
        var turnsBefore = ScreenOrientation.PortraitRequests;
        NativeControl.list.Add("ShowSplash", w.AdObject, v => heard.Add($"{v}@{ScreenOrientation.PortraitRequests - turnsBefore}"));

        w.Host.Send("onChangeSplashState", "portrait");

        Assert.Equal(["SHOW@1"], heard);
    }

    [Fact]
    public void A_failing_callback_does_not_keep_the_answer_from_the_next_owner()
    {
        using var w = new ShellWorld();
        var heard = new List<string>();
        NativeControl.list.Add("Pay", new GameObject("a"), _ => throw new InvalidOperationException("broken screen"));
        NativeControl.list.Add("Pay", new GameObject("b"), ShellWorld.Into(heard));

        w.Host.Send("onPay", "");

        Assert.Equal([""], heard);
    }
}
