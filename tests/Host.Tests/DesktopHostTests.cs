using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Host.Tests;

[Collection(HostStatics.Name)]
public class DesktopHostAnswerTests
{
    [Fact]
    public void The_app_takes_version_channel_and_the_stored_device_identifier_from_the_host()
    {
        using var w = new HostWorld();
        w.App.Init("Toast");
        Assert.Equal(("1.0.9", 109, "tt1"), (App.VERSION, App.VERSION_CODE, App.CHANNEL));

        var heard = new List<string>();
        w.App.GetOAID(w.AppState, heard.Add);
        Assert.Empty(heard);
        w.Run(0.5f);

        Assert.Equal([w.Host.DeviceId], heard);
        Assert.Equal(w.Host.DeviceId, DeviceIdentity.LoadOrCreate(w.DataDirectory));
    }

    [Fact]
    public void Every_host_method_the_game_calls_is_known()
    {
        using var w = new HostWorld();
        string[] methods =
        [
            "Init", "GetVersion", "GetVersionCode", "GetUmengChannel", "GetOAID", "InitUmeng", "GetAdData", "RetryAdData",
            "ShowSplash", "InitReSplash", "ShowReSplash", "ShowBanner", "HideBanner", "DestroyBanner", "InitNative", "CloseNative",
            "ShowNative", "MuteNative", "InitVideo", "InitFullVideo", "InitInter", "IsVideoReady", "IsFullVideoReady", "ShowVideo",
            "ShowFullVideo", "ShowInter", "ClearADS", "RecoverADS", "IsHotfix", "RestartAPP", "ShowAlert", "ShowMarketExit",
            "GetNickName", "OpenBrowser", "OpenFeedBack", "IsInstallApp", "GetVeskerUID", "GetUID", "Login", "Pay",
        ];
        var unknown = new List<string>();
        void Note(LogLevel level, string line) { if (line.Contains("unknown method")) unknown.Add(line); }
        Log.Written += Note;
        try
        {
            foreach (var m in methods) w.Host.Call(m, m == "Init" ? ["NativeController"] : []);
            w.Host.Call("Shake", []);
        }
        finally { Log.Written -= Note; }
        Assert.Equal(["host: unknown method 'Shake'"], unknown);
    }

    [Fact]
    public void A_broken_identifier_file_is_replaced_by_a_new_identifier()
    {
        var dir = Path.Combine(Path.GetTempPath(), "xq-id-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, DeviceIdentity.FileName), "../../etc");
            var id = DeviceIdentity.LoadOrCreate(dir);
            Assert.Equal(32, id.Length);
            Assert.Equal(id, DeviceIdentity.LoadOrCreate(dir));
            Assert.NotEqual(id, DeviceIdentity.LoadOrCreate(Path.Combine(dir, "other")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_ad_data_reaches_both_readers_and_follows_the_settings()
    {
        using var w = new HostWorld(new HostSettings { Splash = false, Alert = true, FullVideoInterval = 90 });
        var caller = w.App;
        caller.InvokeNativeControlAsync("GetAdData", json => { w.Ads.LoadJson(json); w.App.LoadJson(json); });
        w.Run(0.5f);
        Assert.Equal((true, false, true, 90, true, false), (w.Ads.IsShowVideo, w.Ads.IsShowSplash, w.Ads.IsShowFullVideo, w.Ads.RepeatFullVideoCountMax, w.App.IsShowAlert(), w.App.IsPay()));
        Assert.DoesNotContain("splash", w.Host.AdDataJson(withSplash: false));
    }

    [Fact]
    public void Restart_runs_the_hook_the_desktop_program_set()
    {
        using var w = new HostWorld();
        var restarts = 0;
        w.Host.Restart = () => restarts++;
        w.App.RestartAPP();
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void Answers_wait_a_short_real_time_delay_and_come_in_order()
    {
        using var w = new HostWorld(new HostSettings { ReplyDelay = 0.3f });
        var heard = new List<string>();
        w.App.InvokeNativeControlAsync("InitUmeng", v => heard.Add("umeng:" + v));
        w.App.InvokeNativeControlAsync("Pay", v => heard.Add("pay:" + v));
        w.Run(0.2f);
        Assert.Empty(heard);
        w.Run(0.2f);
        Assert.Equal(["umeng:1", "pay:"], heard);
    }
}

[Collection(HostStatics.Name)]
public class DesktopHostAdTests
{
    [Fact]
    public void The_splash_shows_for_about_1_5_s_and_then_ends_the_splash_step()
    {
        using var w = new HostWorld();
        w.Ads.LoadJson(w.Host.AdDataJson(withSplash: true));
        var heard = new List<string>();
        w.Ads.ShowSplash(w.AppState, heard.Add);
        w.Run(0.1f);
        Assert.Contains("splash", w.Host.OpenViews);
        Assert.True(w.World.Audio.Muted);
        w.Run(1.2f);
        Assert.Empty(heard);
        w.Run(0.6f);

        Assert.Equal(["0"], heard);
        Assert.DoesNotContain("splash", w.Host.OpenViews);
        Assert.False(w.World.Audio.Muted);
    }

    [Fact]
    public void A_watched_video_counts_down_5_s_and_answers_SHOW()
    {
        using var w = new HostWorld();
        w.Ads.LoadJson(w.Host.AdDataJson(withSplash: true));
        var heard = new List<string>();
        w.Ads.ShowVideo(w.AppState, heard.Add);
        w.Run(4.5f);
        Assert.Empty(heard);
        Assert.Contains("video", w.Host.OpenViews);
        w.Run(1f);

        Assert.Equal(["SHOW"], heard);
        Assert.Empty(w.Host.OpenViews);
    }

    [Fact]
    public void A_video_closed_early_answers_ABANDON()
    {
        using var w = new HostWorld();
        w.Ads.LoadJson(w.Host.AdDataJson(withSplash: true));
        var heard = new List<string>();
        w.Ads.ShowVideo(w.AppState, heard.Add);
        w.Run(1f);
        w.Tap("video/panel/close");
        w.Run(0.5f);

        Assert.Equal(["ABANDON"], heard);
        Assert.False(w.World.Audio.Muted);
        w.Run(5f);
        Assert.Single(heard);
    }

    [Fact]
    public void With_videos_switched_off_a_video_answers_FAILED()
    {
        using var w = new HostWorld(new HostSettings { VideosAvailable = false });
        w.Ads.LoadJson(w.Host.AdDataJson(withSplash: true));
        var heard = new List<string>();
        w.Ads.ShowVideo(w.AppState, heard.Add);
        Assert.Equal(["FAILED"], heard);
        Assert.Empty(w.Host.OpenViews);
    }

    [Fact]
    public void Banner_native_and_interstitial_placeholders_show_and_close()
    {
        using var w = new HostWorld();
        var heard = new List<string>();
        w.Ads.ShowBanner(w.AppState, v => heard.Add("banner:" + v), ADALIGN.BOTTOM);
        w.Ads.ShowNative(w.AppState, v => heard.Add("native:" + v));
        w.Ads.ShowInter(w.AppState, v => heard.Add("inter:" + v));
        w.Run(0.3f);
        Assert.Equal(["banner", "native", "interstitial"], w.Host.OpenViews);

        w.Tap("interstitial/panel/close");
        w.Ads.CloseNative();
        w.Ads.DestroyBanner();
        w.Run(0.3f);

        Assert.Equal(["banner:SHOW", "native:SHOW", "inter:ABANDON", "native:CLOSE"], heard);
        Assert.Empty(w.Host.OpenViews);
    }

    public static TheoryData<string, bool> EdgeLayouts => new()
    {
        { "nothing at the bottom", true },
        { "a button on the bottom edge", false },
        { "a button above the strip's band", true },
        { "a menu opened over the band's buttons", false },
        { "a dialog's backdrop over the screen", false },
        { "a screen-wide background", true },
    };

    /// <summary>
    /// The edge ads keep to the band below the game's lowest button and go away while a dialog
    /// covers the screen; they come back when it closes.
    /// </summary>
    [Theory, MemberData(nameof(EdgeLayouts))]
    public void The_edge_ads_show_only_where_they_cover_no_button_menu_or_dialog(string layout, bool shown)
    {
        using var w = new HostWorld();
        var view = w.World.Camera.ViewRect;
        GameObject Box(string name, float y, float height, bool tappable, float width = 2)
        {
            var go = new GameObject(name);
            go.Transform.LocalPosition = new System.Numerics.Vector3(0, y, 0);
            go.AddComponent<BoxCollider>(b => b.Size = new System.Numerics.Vector2(width, height));
            if (tappable) go.AddComponent<Clickable>();
            return go;
        }
        var game = layout switch
        {
            "a button on the bottom edge" => Box("button", view.Y + 0.5f, 1, true),
            "a button above the strip's band" => Box("button", view.Y + 3, 1, true),
            "a menu opened over the band's buttons" => Box("out", view.Y + 1.2f, 0.6f, true),
            "a dialog's backdrop over the screen" => Box("mask", 0, 40, false, 40),
            "a screen-wide background" => Box("bg", 0, view.Height, true, view.Width),
            _ => null,
        };
        w.Ads.ShowBanner(w.AppState, _ => { }, ADALIGN.BOTTOM);
        w.Ads.ShowNative(w.AppState, _ => { });
        w.Run(0.3f);

        foreach (var name in new[] { "banner", "native" })
        {
            var strip = w.World.Find("HostOverlay/" + name)!;
            Assert.Equal(shown, strip.Transform.Children.All(c => c.GameObject.ActiveSelf));
            Assert.Equal(view.Y, strip.Transform.Position.Y - 0.5f * strip.GetComponent<HostEdgeSlot>()!.Size.Y, 3);
        }
        if (shown) return;
        GameObject.Destroy(game);
        w.Run(0.1f);
        Assert.All(new[] { "banner", "native" }, name =>
            Assert.True(w.World.Find("HostOverlay/" + name)!.Transform.Children.All(c => c.GameObject.ActiveSelf)));
    }

    [Fact]
    public void A_host_view_takes_the_taps_meant_for_the_game_beneath_it()
    {
        using var w = new HostWorld();
        var game = new GameObject("button");
        game.AddComponent<BoxCollider>(b => b.Size = new System.Numerics.Vector2(4, 4));
        var taps = 0;
        game.AddComponent<Clickable>().Clicked += _ => taps++;
        w.Ads.ShowInter(w.AppState, _ => { });
        w.Driver.Tap("button");
        Assert.Equal(0, taps);
    }
}

[Collection(HostStatics.Name)]
public class DesktopHostDialogTests
{
    [Fact]
    public void The_nickname_input_takes_typing_backspace_and_paste()
    {
        using var w = new HostWorld();
        var heard = new List<string>();
        w.Keyboard.Typed = "typed before";
        w.App.GetNickName(w.AppState, heard.Add, "旧名");
        w.Run(0.1f);
        w.Keyboard.Typed = "字";
        w.Run(0.05f);
        w.World.Input.InjectKey(Key.Backspace);
        w.Run(0.05f);
        w.Keyboard.Clipboard = "棋手\n甲";
        w.Tap("nickname/panel/paste");
        w.Tap("nickname/panel/yes");
        w.Run(0.5f);

        Assert.Equal(["旧名棋手 甲"], heard);
        Assert.Empty(w.Host.OpenViews);
    }

    /// <summary>
    /// The field shows how much of the limit is used and stops at it in the warning colour, and a
    /// text wider than the field shows its end, where the caret is, rather than running out of the box.
    /// </summary>
    [Fact]
    public void The_nickname_field_shows_the_limit_and_keeps_the_caret_in_view()
    {
        using var w = new HostWorld();
        var heard = new List<string>();
        w.App.GetNickName(w.AppState, heard.Add, "");
        w.Run(0.1f);
        var counter = w.World.Find("HostOverlay/nickname/panel/count")!.GetComponent<TextLabel>()!;
        var text = w.World.Find("HostOverlay/nickname/panel/field/text")!.GetComponent<TextLabel>()!;
        Assert.Equal($"0/{Xiangqi.Contract.NicknameRule.MaxLength}", counter.Text);
        w.Keyboard.Typed = new string('棋', 20);
        w.Run(0.05f);
        Assert.Equal($"{Xiangqi.Contract.NicknameRule.MaxLength}/{Xiangqi.Contract.NicknameRule.MaxLength}", counter.Text);
        var idle = counter.Color;
        Assert.True(text.LocalWidth * text.Transform.LocalScale.X <= 5.6f + 1e-3f, "the text runs out of the field");
        Assert.StartsWith("…", text.Text);
        Assert.Contains("棋棋棋", text.Text);

        w.World.Input.InjectKey(Key.Backspace);
        w.Run(0.05f);
        Assert.Equal($"{Xiangqi.Contract.NicknameRule.MaxLength - 1}/{Xiangqi.Contract.NicknameRule.MaxLength}", counter.Text);
        Assert.NotEqual(idle, counter.Color);
        w.World.Input.InjectKey(Key.Enter);
        w.Run(0.5f);
        Assert.Equal([new string('棋', Xiangqi.Contract.NicknameRule.MaxLength - 1)], heard);
    }

    /// <summary>
    /// A character the game's font cannot draw is shown in the field as the rule's stand-in, and the
    /// line under the field warns that such a name cannot be saved until it is gone.
    /// </summary>
    [Fact]
    public void The_nickname_field_warns_of_characters_the_game_cannot_draw()
    {
        using var w = new HostWorld();
        w.App.GetNickName(w.AppState, _ => { }, "");
        w.Run(0.1f);
        var hint = w.World.Find("HostOverlay/nickname/panel/hint")!.GetComponent<TextLabel>()!;
        var text = w.World.Find("HostOverlay/nickname/panel/field/text")!.GetComponent<TextLabel>()!;
        var idle = (hint.Text, hint.Color);
        w.Keyboard.Typed = "棋\U0001F600";
        w.Run(0.05f);
        Assert.Contains("无法显示", hint.Text);
        Assert.NotEqual(idle.Color, hint.Color);
        Assert.StartsWith("棋" + Xiangqi.Contract.NicknameRule.StandIn, text.Text);
        w.World.Input.InjectKey(Key.Backspace);
        w.Run(0.05f);
        Assert.Equal(idle, (hint.Text, hint.Color));
    }

    [Fact]
    public void Enter_confirms_and_cancel_answers_empty()
    {
        using var w = new HostWorld();
        var heard = new List<string>();
        w.App.GetNickName(w.AppState, heard.Add, "");
        w.Run(0.1f);
        w.Keyboard.Typed = "Ann";
        w.Keyboard.PasteKey = true;
        w.Keyboard.Clipboard = "e";
        w.Run(0.05f);
        w.World.Input.InjectKey(Key.Enter);
        w.Run(0.5f);
        w.App.GetNickName(w.AppState, heard.Add, "Anne");
        w.Run(0.1f);
        w.Tap("nickname/panel/no");
        w.Run(0.5f);

        Assert.Equal(["Anne", ""], heard);
    }

    [Fact]
    public void While_the_nickname_field_has_the_keyboard_a_typed_A_is_text_not_the_back_key()
    {
        using var w = new HostWorld();
        var backs = 0;
        w.App.GetNickName(w.AppState, _ => { }, "");
        w.Run(0.1f);
        w.World.Input.InjectKey(Key.A);
        w.World.Frame();
        if (w.World.Input.BackPressed) backs++;
        w.Tap("nickname/panel/no");
        w.Run(0.5f);
        w.World.Input.InjectKey(Key.A);
        w.World.Frame();

        Assert.Equal(0, backs);
        Assert.True(w.World.Input.BackPressed);
    }

    [Theory]
    [InlineData("yes", true)]
    [InlineData("no", false)]
    public void The_exit_prompt_quits_only_when_confirmed(string button, bool quits)
    {
        using var w = new HostWorld();
        w.App.ShowMarketExit();
        w.Run(0.1f);
        w.Tap("exit/panel/" + button);
        w.Run(0.5f);
        Assert.Equal(quits, w.World.QuitRequested);
    }

    [Theory]
    [InlineData("yes", "1")]
    [InlineData("no", "0")]
    public void The_identity_notice_answers_passed_or_refused(string button, string answer)
    {
        using var w = new HostWorld();
        w.App.LoadJson(w.Host.AdDataJson(withSplash: true));
        var heard = new List<string>();
        w.App.ShowIdentity(w.AppState, heard.Add);
        w.Run(0.1f);
        w.Tap("identity/panel/" + button);
        w.Run(0.5f);
        Assert.Equal([answer], heard);
    }
}

/// <summary>The game beneath the host's views: a screen-wide button and the back-key receiver, counting what reaches them.</summary>
sealed class GameBeneath : Behaviour
{
    public int Taps, BackKeys;

    public static GameBeneath Make(HostWorld w)
    {
        keyMonitor.km = null;
        LockScreen.ls = null;
        new GameObject("keys").AddComponent<ItselfKeyMonitor>();
        var go = new GameObject("game");
        go.AddComponent<BoxCollider>(b => b.Size = new System.Numerics.Vector2(60, 60));
        var game = go.AddComponent<GameBeneath>();
        go.AddComponent<Clickable>().Clicked += _ => game.Taps++;
        keyMonitor.getInstance().CurrentReceiver = go;
        w.World.Frame();
        return game;
    }

    public void onKeyCode(Key key) => BackKeys++;
}

[Collection(HostStatics.Name)]
public class DesktopHostViewTests
{
    public static TheoryData<string> Views => ["splash", "banner", "native", "interstitial", "video", "identity", "exit", "nickname"];

    /// <summary>Opens the host view <paramref name="view"/>; what the app hears goes to <paramref name="heard"/>.</summary>
    static void Open(HostWorld w, string view, List<string> heard)
    {
        w.Ads.LoadJson(w.Host.AdDataJson(withSplash: true));
        switch (view)
        {
            case "splash": w.Ads.ShowSplash(w.AppState, heard.Add); break;
            case "banner": w.Ads.ShowBanner(w.AppState, heard.Add, ADALIGN.BOTTOM); break;
            case "native": w.Ads.ShowNative(w.AppState, heard.Add); break;
            case "interstitial": w.Ads.ShowInter(w.AppState, heard.Add); break;
            case "video": w.Ads.ShowVideo(w.AppState, heard.Add); break;
            case "identity": w.App.LoadJson(w.Host.AdDataJson(withSplash: true)); w.App.ShowIdentity(w.AppState, heard.Add); break;
            case "exit": w.App.ShowMarketExit(); break;
            default: w.App.GetNickName(w.AppState, heard.Add, ""); break;
        }
        w.Run(0.3f);
        Assert.Contains(view, w.Host.OpenViews);
        heard.Clear();
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void A_tap_anywhere_on_a_host_view_never_reaches_the_game_beneath(string view)
    {
        using var w = new HostWorld(new HostSettings { SplashSeconds = 60, VideoSeconds = 60 });
        var game = GameBeneath.Make(w);
        Open(w, view, []);
        var root = w.World.Find("HostOverlay/" + view)!;
        // Every drawn part of the view but its buttons, which do their own work.
        var parts = root.GetComponentsInChildren<Renderer>().Select(r => r.GameObject)
            .Where(g => g.GetComponentInParent<Clickable>() == null).ToList();
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            var p = part.Transform.Position;
            w.Driver.TapAt(new System.Numerics.Vector2(p.X, p.Y));
        }
        Assert.Equal(0, game.Taps);
        Assert.Contains(view, w.Host.OpenViews);
    }

    public static TheoryData<string, string?, bool> BackKeys => new()
    {
        // view, what the app hears, whether the view stays up
        { "splash", null, true },
        { "video", null, true },
        { "interstitial", "ABANDON", false },
        { "identity", "0", false },
        { "exit", null, false },
        { "nickname", "", false },
    };

    [Theory]
    [MemberData(nameof(BackKeys))]
    public void While_a_covering_host_view_is_up_the_back_key_is_its_own_and_never_the_game_beneath(string view, string? answer, bool staysUp)
    {
        using var w = new HostWorld(new HostSettings { SplashSeconds = 60, VideoSeconds = 60 });
        var game = GameBeneath.Make(w);
        var heard = new List<string>();
        Open(w, view, heard);

        w.World.Input.InjectKey(Key.Escape);
        w.Run(0.5f);

        Assert.Equal(0, game.BackKeys);
        Assert.Equal(staysUp, w.Host.OpenViews.Contains(view));
        Assert.Equal(answer is null ? [] : [answer], heard);
        if (staysUp) return;
        w.World.Input.InjectKey(Key.Escape);
        w.Run(0.1f);
        Assert.Equal(1, game.BackKeys);
    }

    [Fact]
    public void The_back_key_during_a_video_leaves_it_running_to_its_reward()
    {
        using var w = new HostWorld(new HostSettings { VideoSeconds = 1 });
        var game = GameBeneath.Make(w);
        var heard = new List<string>();
        Open(w, "video", heard);
        w.World.Input.InjectKey(Key.Escape);
        w.Run(1.5f);
        Assert.Equal(["SHOW"], heard);
        Assert.Equal(0, game.BackKeys);
    }

    [Theory]
    [InlineData("identity", "1")]
    [InlineData("nickname", "")]
    public void A_notice_of_a_machine_fault_comes_above_a_dialog_the_game_opened_and_leaves_it_up(string view, string answer)
    {
        using var w = new HostWorld(new HostSettings { Alert = true });
        var heard = new List<string>();
        Open(w, view, heard);

        w.Host.ShowProblem("无法保存进度", "server.db", "知道了", () => heard.Add("told"));
        w.Run(0.3f);
        w.World.Input.InjectKey(Key.Escape);
        w.Run(0.3f);

        Assert.Equal(["told"], heard);
        Assert.Contains(view, w.Host.OpenViews);
        w.Tap(view + "/panel/yes");
        w.Run(0.3f);
        Assert.Equal(["told", answer], heard);
    }
}
