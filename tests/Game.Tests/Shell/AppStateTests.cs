using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

[Collection(HostBridgeStatics.Name)]
public class AppRegistryTests
{
    [Fact]
    public void Two_registrations_of_one_owner_both_run_in_registration_order()
    {
        using var w = new ShellWorld();
        var heard = new List<string>();
        App.bindAction("X", w.AppState, ShellWorld.Into(heard, "1:"), false);
        App.bindAction("X", w.AppState, ShellWorld.Into(heard, "2:"), false);

        App.sendAction("X", "v");
        App.sendAction("X", "w");

        Assert.Equal(["1:v", "2:v", "1:w", "2:w"], heard);
    }

    [Fact]
    public void One_shot_registrations_are_used_up_and_dead_owners_are_dropped_without_a_call()
    {
        using var w = new ShellWorld();
        var heard = new List<string>();
        var gone = new GameObject("gone");
        App.bindAction("X", gone, ShellWorld.Into(heard, "gone:"), true);
        App.bindAction("X", w.AppState, ShellWorld.Into(heard, "once:"), true);
        App.bindAction("X", gone, ShellWorld.Into(heard, "standing-gone:"), false);
        App.bindAction("X", w.AppState, ShellWorld.Into(heard, "standing:"), false);
        GameObject.Destroy(gone);

        App.sendAction("X", "a");
        App.sendAction("X", "b");

        Assert.Equal(["standing:a", "once:a", "standing:b"], heard);
        Assert.False(App.list_once.ContainsKey("X"));
        Assert.Equal([w.AppState], App.list["X"].Keys);
    }

    [Fact]
    public void A_one_shot_registration_made_while_its_name_is_answered_is_cleared_with_it()
    {
        using var w = new ShellWorld();
        var heard = new List<string>();
        App.bindAction("X", w.AppState, v =>
        {
            heard.Add("first:" + v);
            App.bindAction("X", w.AdObject, ShellWorld.Into(heard, "late:"), true);
        }, true);

        App.sendAction("X", "a");
        App.sendAction("X", "b");

        Assert.Equal(["first:a"], heard);
    }

    [Fact]
    public void Without_a_callback_or_a_listener_nothing_happens()
    {
        using var w = new ShellWorld();
        App.bindAction("X", w.AppState, null, false);
        App.bindAction("Y", null, _ => throw new InvalidOperationException("must not be kept"), true);
        App.sendAction("nobody", "v");
        App.sendAction("Y", "v");
        Assert.Empty(App.list);
        Assert.Empty(App.list_once);
    }

    [Fact]
    public void The_ads_keep_a_registry_of_their_own()
    {
        using var w = new ShellWorld();
        var heard = new List<string>();
        App.bindAction("X", w.AppState, ShellWorld.Into(heard, "app:"), false);
        AdController.bindAction("X", w.AppState, ShellWorld.Into(heard, "ads:"), false);
        AdController.sendAction("X", "v");
        Assert.Equal(["ads:v"], heard);
    }
}

[Collection(HostBridgeStatics.Name)]
public class AppInitTests
{
    [Theory]
    [InlineData(RuntimePlatform.Android, "com.tavin.felan.xq", "app_felan")]
    [InlineData(RuntimePlatform.IPhone, "com.tavin.dumeo", "app_dumeo_ios")]
    [InlineData(RuntimePlatform.Android, "com.gorvik.dumeo", "app_dumeo")]
    [InlineData(RuntimePlatform.Android, "com.example.chess", "")]
    public void On_the_phones_the_package_gives_the_edition_and_the_host_the_versions(RuntimePlatform platform, string package, string from)
    {
        using var w = new ShellWorld(platform);
        w.Host.Returns("GetVersion", "2.3.4").Returns("GetVersionCode", 234).Returns("GetUmengChannel", "hw");
        App.PackageIdentifier = package;
        try
        {
            w.App.Init("Toast");
            Assert.Equal((package, from, "2.3.4", 234, "hw", "none"), (App.PKNAME, App.FROM, App.VERSION, App.VERSION_CODE, App.CHANNEL, App.OAID));
        }
        finally { App.PackageIdentifier = "com.tavin.dumeo"; }
    }

    [Theory]
    [InlineData("noDestroy", "com.tavin.dumeo", "app_dumeo")]
    [InlineData("boot_felan", "com.tavin.felan", "app_felan")]
    [InlineData("gorvik", "com.tavin.gorvik", "app_gorvik")]
    public void Elsewhere_the_boot_scene_name_gives_the_edition_and_the_test_identity_is_used(string scene, string package, string from)
    {
        using var w = new ShellWorld(RuntimePlatform.WindowsEditor);
        var before = SCENE_NAME.NODESTROY;
        SCENE_NAME.NODESTROY = scene;
        try
        {
            w.App.Init("Toast");
            Assert.Equal((package, from, "1.0.9", 109, "tt1", App.TestIdentity), (App.PKNAME, App.FROM, App.VERSION, App.VERSION_CODE, App.CHANNEL, App.OAID));
            Assert.Equal(28, App.TestIdentity.Length);
            Assert.Empty(w.Host.Calls);
        }
        finally { SCENE_NAME.NODESTROY = before; }
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "app_dumeo")]
    [InlineData(RuntimePlatform.Other, "app_dumeo")]
    public void In_debug_no_host_is_asked_and_the_identifier_is_app_debug(RuntimePlatform platform, string from)
    {
        using var w = new ShellWorld(platform, debug: true);
        w.App.Init("Toast");
        Assert.Equal((from, "app_debug", ""), (App.FROM, App.OAID, App.WXID));
        Assert.Empty(w.Host.Calls);
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 7\n", 7)]
    [InlineData("v2", 0)]
    [InlineData(null, 0)]
    public void The_hot_resource_gives_the_asset_version_or_0(string? hot, int expected)
    {
        using var w = new ShellWorld(RuntimePlatform.Other);
        if (hot != null) w.WriteResource("hot", hot);
        w.WriteResource("names", """{"names":[{"n":"甲"},{"n":"乙"}]}""");
        App.VERSION_ASSET = 99;
        w.App.Init("Toast");
        Assert.Equal((expected, expected), (App.VERSION_ASSET, App.VERSION_ASSET_TEMP));
        Assert.Equal(["甲", "乙"], w.App.rList.names.Select(n => n.n));
    }

    [Theory]
    [InlineData(1, new[] { "bg:True" })]
    [InlineData(0, new string[0])]
    public void The_stored_switches_are_read_and_the_music_starts_when_on(int music, string[] sound)
    {
        using var w = new ShellWorld(RuntimePlatform.Other);
        w.World.Store.SetInt("musicSound", music);
        w.World.Store.SetInt("effectSound", 0);
        w.App.Init("Toast");
        Assert.Equal((music, 0), (App.bgSound, App.effectSound));
        Assert.Equal(sound, w.Sound.Calls);
    }
}

[Collection(HostBridgeStatics.Name)]
public class AppHostCallTests
{
    [Theory]
    [InlineData("0001111", true)]
    [InlineData("", true)]
    [InlineData("00a-device", false)]
    [InlineData("a8f3c2", false)]
    public void The_host_identifier_is_used_unless_empty_or_of_zeros(string reply, bool madeUp)
    {
        using var w = new ShellWorld();
        w.Host.RepliesTo("GetOAID", "onGetOAID", reply);
        var heard = new List<string>();
        w.App.GetOAID(w.AppState, ShellWorld.Into(heard));
        Assert.Empty(heard);

        Assert.Equal(1, w.Host.DeliverPending());

        var id = Assert.Single(heard);
        Assert.Equal(id, App.OAID);
        if (!madeUp) Assert.Equal(reply, id);
        else
        {
            Assert.Equal(18, id.Length);
            Assert.All(id, c => Assert.True(char.IsAsciiDigit(c)));
            Assert.StartsWith(DateTime.Now.ToString("yyyyMMdd"), id);
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhone, false)]
    [InlineData(RuntimePlatform.Other, false)]
    [InlineData(RuntimePlatform.Android, true)]
    public void Off_Android_and_in_debug_the_identifier_is_answered_at_once(RuntimePlatform platform, bool debug)
    {
        using var w = new ShellWorld(platform, debug);
        App.OAID = "known";
        var heard = new List<string>();
        w.App.GetOAID(w.AppState, ShellWorld.Into(heard));
        Assert.Equal(["known"], heard);
        Assert.Equal(0, w.Host.CountOf("GetOAID"));
    }

    [Fact]
    public void The_identity_alert_answers_1_or_0_and_ignores_other_replies()
    {
        using var w = new ShellWorld();
        w.World.Store.SetString("USER_TEMPID", "tmp-42");
        w.App.LoadJson("""{"alert":"1","pay":0}""");
        var heard = new List<string>();
        w.App.ShowIdentity(w.AppState, ShellWorld.Into(heard));

        w.Host.Send("onShowAlert", "2");
        Assert.Empty(heard);
        w.Host.Send("onShowAlert", "1");

        Assert.Equal(["1"], heard);
        Assert.Equal(["tmp-42"], w.Host.CallsOf("ShowAlert").Single().Args);
        Assert.Equal(1, w.World.Store.GetInt("APP_Identity"));
        Assert.False(w.App.GetIdentity());

        w.App.ShowIdentity(w.AppState, ShellWorld.Into(heard));
        Assert.Equal(["1", "1"], heard);
        Assert.Equal(1, w.Host.CountOf("ShowAlert"));
    }

    [Fact]
    public void A_refused_identity_answers_0_and_stays_due()
    {
        using var w = new ShellWorld();
        w.App.LoadJson("""{"alert":1}""");
        var heard = new List<string>();
        w.App.ShowIdentity(w.AppState, ShellWorld.Into(heard));
        w.Host.Send("onShowAlert", "0");
        Assert.Equal(["0"], heard);
        Assert.True(w.App.GetIdentity());
    }

    [Theory]
    [InlineData("""{"alert":"0","pay":"1"}""", false, true)]
    [InlineData("""{"alert":1,"pay":0}""", true, false)]
    [InlineData("""{"video":"1|1|1|1|1|1"}""", false, false)]
    [InlineData("not json", false, false)]
    public void The_ad_data_sets_the_alert_and_payment_flags(string json, bool alert, bool pay)
    {
        using var w = new ShellWorld();
        w.App.LoadJson(json);
        Assert.Equal((alert, pay), (w.App.IsShowAlert(), w.App.IsPay()));
    }

    [Fact]
    public void The_nickname_input_passes_the_reply_on_Android_and_answers_empty_elsewhere()
    {
        using var w = new ShellWorld();
        var heard = new List<string>();
        w.App.GetNickName(w.AppState, ShellWorld.Into(heard), "旧名");
        w.Host.Send("onGetNickName", "新名");
        Assert.Equal(["新名"], heard);
        Assert.Equal(["旧名"], w.Host.CallsOf("GetNickName").Single().Args);

        w.World.Platform = RuntimePlatform.IPhone;
        w.App.GetNickName(w.AppState, ShellWorld.Into(heard), "旧名");
        Assert.Equal(["新名", ""], heard);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void The_exit_question_quits_only_on_1(string reply, bool quits)
    {
        using var w = new ShellWorld();
        w.App.ShowMarketExit();
        w.Host.Send("onShowMarketExit", reply);
        Assert.Equal(quits, w.World.QuitRequested);
    }

    [Fact]
    public void Switching_the_music_twice_gives_back_the_start_and_stores_it()
    {
        using var w = new ShellWorld(RuntimePlatform.Other);
        w.App.Init("Toast");
        w.Sound.Calls.Clear();
        Assert.Equal(0, w.App.SwitchBG());
        Assert.Equal(0, w.World.Store.GetInt("musicSound", 1));
        Assert.Equal(1, w.App.SwitchBG());
        Assert.Equal(1, w.World.Store.GetInt("musicSound", 0));
        Assert.Equal(["bg:False", "bg:True"], w.Sound.Calls);

        Assert.Equal(0, w.App.SwitchEffect());
        Assert.Equal((0, 0), (App.effectSound, w.World.Store.GetInt("effectSound", 1)));
        Assert.Equal(2, w.Sound.Calls.Count);
    }

    [Fact]
    public void Plain_host_calls_carry_their_arguments()
    {
        using var w = new ShellWorld();
        w.Host.Returns("IsInstallApp", true);
        App.WXID = "wx";
        w.App.OpenBrowser("https://example.org/a");
        w.App.OpenFeedBack();
        w.App.RestartAPP();
        Assert.True(w.App.IsInstallApp("com.x"));
        Assert.Equal(["Init()", "OpenBrowser(https://example.org/a)", "OpenFeedBack(wx)", "RestartAPP()", "IsInstallApp(com.x)"],
            w.Host.Calls.Select(c => c.ToString().Replace("(NativeController)", "()")));
        App.WXID = "";
    }

    [Fact]
    public void The_privacy_consent_and_the_panel_colour()
    {
        using var w = new ShellWorld();
        Assert.False(w.App.GetPrivacy());
        w.App.SetPrivacy();
        Assert.True(w.App.GetPrivacy());
        var red = new Color(1, 0, 0);
        Assert.Equal(red, App.GetCommonColor(COMMON_COLOR.FATHER, red));
        Assert.Equal(Color.FromBytes(146, 102, 77), App.GetCommonColor(COMMON_COLOR.PANEL_WORD, red), new ColorNear());
    }

    sealed class ColorNear : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 1e-4f;
        public int GetHashCode(Color c) => 0;
    }
}

[Collection(HostBridgeStatics.Name)]
public class ToastTests
{
    static TextLabel Info(GameObject toast) => toast.FindChild("content/info")!.GetComponent<TextLabel>()!;
    static SlicedSprite Bg(GameObject toast) => toast.FindChild("content/bg2")!.GetComponent<SlicedSprite>()!;

    [Fact]
    public void A_toast_slides_in_holds_and_slides_out_then_is_destroyed()
    {
        using var w = new ShellWorld();
        w.RegisterToastTemplate();
        w.App.OpenToast("请连接网络后重试");
        var toast = Assert.Single(w.App.ToastList).Value;
        Assert.Equal("请连接网络后重试", Info(toast).Text);
        Assert.Equal(new System.Numerics.Vector3(10, -2, -7), toast.Transform.LocalPosition);

        // 10 units at 15 per second: in after 2/3 s, held 0.5 s, out by about 1.9 s.
        for (var i = 0; i < 50; i++) w.World.Step(0.02f);
        Assert.Equal(0, toast.Transform.LocalPosition.X, 3);
        for (var i = 0; i < 5; i++) w.World.Step(0.02f);
        Assert.Equal(0, toast.Transform.LocalPosition.X, 3);
        for (var i = 0; i < 50; i++) w.World.Step(0.02f);

        Assert.True(toast.IsDestroyed);
        Assert.Empty(w.App.ToastList);
    }

    [Fact]
    public void The_same_text_changes_nothing_and_another_replaces_the_toast_at_once()
    {
        using var w = new ShellWorld();
        w.RegisterToastTemplate();
        w.App.OpenToast("一");
        var first = w.App.ToastList["一"];
        w.World.Step(0.1f);
        w.App.OpenToast("一");
        Assert.Same(first, Assert.Single(w.App.ToastList).Value);

        w.App.OpenToast("二");
        Assert.True(first.IsDestroyed);
        Assert.Equal(["二"], w.App.ToastList.Keys);
        w.App.OpenToast("");
        w.App.OpenToast(null);
        Assert.Single(w.App.ToastList);
    }

    [Fact]
    public void A_text_wider_than_5_5_units_widens_the_background_by_100()
    {
        using var w = new ShellWorld();
        w.RegisterToastTemplate();
        w.App.OpenToast("短");
        Assert.Equal(600, Bg(w.App.ToastList["短"]).Width);
        var longText = "暂无视频广告，请稍后再试，谢谢您的耐心等待";
        w.App.OpenToast(longText);
        var toast = w.App.ToastList[longText];
        Assert.True(Info(toast).WorldWidth >= 5.5f);
        Assert.Equal(700, Bg(toast).Width);
    }

    [Fact]
    public void The_toast_survives_a_scene_load()
    {
        using var w = new ShellWorld();
        w.RegisterToastTemplate();
        w.World.Scenes.Register("next", _ => { });
        w.App.OpenToast("保留");
        w.World.Scenes.Load("next");
        Assert.False(w.App.ToastList["保留"].IsDestroyed);
    }
}
