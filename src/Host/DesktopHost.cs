using System.Globalization;
using System.Text.Json;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Host;

/// <summary>
/// The phone's host app on the desktop: answers every host method the game calls, sends its
/// answers to the receiver object after a short real-time delay, and draws its test ads and
/// dialogs over the game with the engine.
/// </summary>
public sealed class DesktopHost : INativeHost
{
    readonly World world;
    readonly HostSettings settings;
    GameObject? splash, banner, native, interstitial, video, dialog, problem;
    bool adsCleared, nativeMuted, reSplashReady;

    public DesktopHost(World world, HostSettings settings, string deviceId)
    {
        this.world = world;
        this.settings = settings;
        DeviceId = deviceId;
    }

    /// <summary>Makes a host for <paramref name="world"/> with the identifier stored in its data directory and installs it as the app's host.</summary>
    public static DesktopHost Install(World world, HostSettings settings)
    {
        var host = new DesktopHost(world, settings, DeviceIdentity.LoadOrCreate(world.DataDirectory));
        NativeControl.Host = host;
        return host;
    }

    public string DeviceId { get; }

    /// <summary>Re-launches the program; the desktop program sets it. Unset, a restart request is only logged.</summary>
    public Action? Restart { get; set; }

    /// <summary>Where the input dialog reads typing and the clipboard from.</summary>
    public ITextEntry TextEntry { get; set; } = new NoTextEntry();

    HostOverlay Overlay => HostOverlay.In(world);

    void Reply(string message, string value) => Overlay.Post(message, value, settings.ReplyDelay);

    public object? Call(string method, object[] args)
    {
        string Arg(int i) => i < args.Length ? Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? "" : "";
        switch (method)
        {
            case "Init": Overlay.Receiver = Arg(0); return null;
            case "GetVersion": return settings.Version;
            case "GetVersionCode": return settings.VersionCode;
            case "GetUmengChannel": return settings.Channel;
            case "GetOAID": Reply("onGetOAID", DeviceId); return null;
            case "GetVeskerUID": case "GetUID": return DeviceId;
            case "InitUmeng": Reply("onInitUmeng", "1"); return null;
            case "GetAdData": Reply("onGetAdData", AdDataJson(withSplash: true)); return null;
            case "RetryAdData": return AdDataJson(withSplash: false);
            case "IsHotfix": return settings.Hotfix;
            case "IsInstallApp": return false;
            case "IsVideoReady": case "IsFullVideoReady": return settings.VideosAvailable;

            case "ShowSplash": ShowSplash(sendStates: true); return null;
            case "InitReSplash": reSplashReady = true; return null;
            case "ShowReSplash": if (reSplashReady) ShowSplash(sendStates: false); return null;
            case "ShowBanner": ShowBanner(Arg(0)); return null;
            case "HideBanner": if (banner != null && !banner.IsDestroyed) banner.SetActive(!(args.Length > 0 && args[0] is true)); return null;
            case "DestroyBanner": Close(ref banner); return null;
            case "ShowNative": ShowNative(); return null;
            case "CloseNative": if (Close(ref native)) Reply("onChangeNativeState", "close"); return null;
            case "MuteNative": nativeMuted = args.Length > 0 && args[0] is true; if (nativeMuted) Close(ref native); return null;
            case "ShowInter": ShowInterstitial(); return null;
            case "ShowVideo": ShowVideo("onChangeVideoState", "测试激励视频", "看完即可获得奖励"); return null;
            case "ShowFullVideo": ShowVideo("onChangeFullVideoState", "测试全屏视频", "视频结束后自动关闭"); return null;
            case "ClearADS": adsCleared = true; Close(ref banner); Close(ref native); return null;
            case "RecoverADS": adsCleared = false; return null;
            case "InitNative": case "InitVideo": case "InitFullVideo": case "InitInter": return null;

            case "ShowAlert": ShowIdentityNotice(Arg(0)); return null;
            case "ShowMarketExit": ShowExitPrompt(); return null;
            case "GetNickName": ShowNicknameInput(Arg(0)); return null;
            case "RestartAPP":
                if (Restart is { } restart) restart();
                else Log.Warn("host: restart asked for, but this program cannot re-launch itself");
                return null;
            case "OpenBrowser": Log.Info($"host: the browser would open {Arg(0)}"); return null;
            case "OpenFeedBack": Log.Info("host: the feedback page would open"); return null;
            case "Login": Reply("onLogin", "desktop-" + DeviceId); return null;
            // There is no payment on the desktop: every purchase fails.
            case "Pay": Reply("onPay", ""); return null;
            default: Log.Warn($"host: unknown method '{method}'"); return null;
        }
    }

    /// <summary>The ad data as a phone host gives it, from the settings.</summary>
    public string AdDataJson(bool withSplash)
    {
        var data = new Dictionary<string, string>
        {
            ["video"] = "1|1|1|1|1|1|1",
            ["fullvideo"] = settings.FullVideoInterval > 0 ? "1|" + settings.FullVideoInterval.ToString(CultureInfo.InvariantCulture) : "0|0",
            ["inter"] = "1",
            ["alert"] = settings.Alert ? "1" : "0",
            ["pay"] = settings.Pay ? "1" : "0",
        };
        if (withSplash) data["splash"] = settings.Splash ? "1" : "0";
        return JsonSerializer.Serialize(data);
    }

    /// <summary>Height in world units of the test banner and native ad strips.</summary>
    const float EdgeAdHeight = 0.95f;

    static bool IsUp(GameObject? view) => view != null && !view.IsDestroyed && !view.IsDestroyRequested;

    static bool Close(ref GameObject? view)
    {
        var was = IsUp(view);
        if (was) GameObject.Destroy(view);
        view = null;
        return was;
    }

    // Ads.

    void ShowSplash(bool sendStates)
    {
        if (IsUp(splash)) return;
        if (adsCleared)
        {
            if (sendStates) Reply("onChangeSplashState", "fail");
            return;
        }
        // The splash cannot be skipped: the back key is the host's while it shows, and does nothing.
        var view = splash = Overlay.NewView("splash", 3, back: () => { });
        HostArt.Backdrop(view.Transform, HostArt.Night);
        HostArt.TestMark(view.Transform, 0, 3.2f);
        HostArt.Label(view.Transform, "title", "测试开屏广告", 96, HostArt.Ivory, 0, 1.6f);
        HostArt.Label(view.Transform, "note", "这是桌面版的测试广告，并非真实广告", 40, HostArt.Ivory.WithAlpha(0.8f), 0, 0.3f);
        var count = HostArt.Label(view.Transform, "count", "", 40, HostArt.Ivory.WithAlpha(0.8f), 0, -0.6f);
        Overlay.Mute(true);
        if (sendStates) Reply("onChangeSplashState", "show");
        view.AddComponent<HostCountdown>(c =>
        {
            c.Remaining = settings.SplashSeconds;
            c.Label = count;
            c.Format = s => $"{s} 秒后进入游戏";
            c.Done = () =>
            {
                Overlay.Mute(false);
                Close(ref splash);
                if (sendStates) Reply("onChangeSplashState", "close");
            };
        });
    }

    void ShowBanner(string align)
    {
        if (adsCleared) { Reply("onChangeBannerState", "-1"); return; }
        if (!IsUp(banner))
        {
            // On the screen's edge, as a phone's banner; at the bottom, below the game's buttons rather than over them.
            var top = align is "CUSTOM_TOP" or "TOP";
            var view = banner = Overlay.NewView("banner", 0);
            if (top) view.AddComponent<ScreenAnchor>(a => { a.Point = AnchorPoint.UpperCenter; a.PixelOffset = new System.Numerics.Vector2(0, -50 * EdgeAdHeight); });
            else view.AddComponent<HostEdgeSlot>(s => s.Size = new System.Numerics.Vector2(10.4f, EdgeAdHeight));
            var strip = HostArt.Node("strip", view.Transform, 0, 0, 0);
            HostArt.Box(strip, HostArt.Panel, 10.4f, EdgeAdHeight, Color.White);
            strip.AddComponent<BoxCollider>(b => b.Size = new System.Numerics.Vector2(10.4f, EdgeAdHeight));
            HostArt.TestMark(view.Transform, -3.5f, 0.14f);
            HostArt.Label(view.Transform, "note", "TEST BANNER", 24, HostArt.Ink.WithAlpha(0.6f), -3.5f, -0.25f);
            HostArt.Label(view.Transform, "title", "测试横幅广告", 44, HostArt.Ink, 1.2f, 0);
        }
        Reply("onChangeBannerState", "1");
    }

    void ShowNative()
    {
        if (adsCleared || nativeMuted) { Reply("onChangeNativeState", "fail"); return; }
        if (!IsUp(native))
        {
            // Where a phone puts it: a slim card at the bottom, in room the game's buttons leave free.
            var view = native = Overlay.NewView("native", 0);
            view.AddComponent<HostEdgeSlot>(s => s.Size = new System.Numerics.Vector2(10.4f, EdgeAdHeight));
            var card = HostArt.Node("card", view.Transform, 0, 0, 0);
            HostArt.Box(card, HostArt.Panel, 10.4f, EdgeAdHeight, Color.White);
            card.AddComponent<BoxCollider>(b => b.Size = new System.Numerics.Vector2(10.4f, EdgeAdHeight));
            HostArt.TestMark(view.Transform, -3.5f, 0.14f);
            HostArt.Label(view.Transform, "note", "TEST NATIVE AD", 24, HostArt.Ink.WithAlpha(0.6f), -3.5f, -0.25f);
            HostArt.Label(view.Transform, "title", "测试原生广告", 44, HostArt.Ink, 0.7f, 0);
            HostArt.TapButton(view.Transform, "close", "×", 4.55f, 0, 0.8f, 0.7f, () =>
            {
                if (Close(ref native)) Reply("onChangeNativeState", "close");
            }, primary: false);
        }
        Reply("onChangeNativeState", "show");
    }

    void ShowInterstitial()
    {
        if (adsCleared) { Reply("onChangeInterState", "fail"); return; }
        if (IsUp(interstitial)) return;
        void Dismiss()
        {
            if (Close(ref interstitial)) Reply("onChangeInterState", "close");
        }
        // The back key closes an interstitial, as its close button does.
        var view = interstitial = Overlay.NewView("interstitial", 1, back: Dismiss);
        HostArt.Backdrop(view.Transform, new Color(0, 0, 0, 0.6f));
        var panel = HostArt.Node("panel", view.Transform, 0, 0.5f);
        HostArt.Box(panel, HostArt.Panel, 8.6f, 7f, Color.White);
        HostArt.TestMark(panel.Transform, 0, 2.7f);
        HostArt.Label(panel.Transform, "title", "测试插屏广告", 76, HostArt.Ink, 0, 1.2f);
        HostArt.Label(panel.Transform, "note", "TEST INTERSTITIAL", 36, HostArt.Ink.WithAlpha(0.6f), 0, 0.1f);
        HostArt.TapButton(panel.Transform, "close", "关闭", 0, -2f, 3.6f, 1.1f, Dismiss);
        Reply("onChangeInterState", "show");
    }

    void ShowVideo(string message, string title, string note)
    {
        if (!settings.VideosAvailable) { Reply(message, "fail"); return; }
        if (IsUp(video)) return;
        // A video ends early only through its own close button: the back key is swallowed.
        var view = video = Overlay.NewView("video", 2, back: () => { });
        HostArt.Backdrop(view.Transform, HostArt.Night.WithAlpha(0.94f));
        var panel = HostArt.Node("panel", view.Transform, 0, 0.4f);
        HostArt.Box(panel, HostArt.Panel, 9f, 9f, Color.White);
        HostArt.TestMark(panel.Transform, -2.4f, 3.7f);
        HostArt.Label(panel.Transform, "title", title, 80, HostArt.Ink, 0, 2.2f);
        var count = HostArt.Label(panel.Transform, "count", "", 200, Color.FromBytes(190, 60, 40), 0, 0.2f);
        HostArt.Label(panel.Transform, "note", note + "\n提前关闭将得不到奖励", 38, HostArt.Ink.WithAlpha(0.75f), 0, -2.1f);
        HostArt.TapButton(panel.Transform, "close", "×", 3.6f, 3.7f, 1f, 0.9f, () =>
        {
            if (!Close(ref video)) return;
            Overlay.Mute(false);
            Reply(message, "close");
        }, primary: false);
        Overlay.Mute(true);
        Reply(message, "show");
        view.AddComponent<HostCountdown>(c =>
        {
            c.Remaining = settings.VideoSeconds;
            c.Label = count;
            c.Done = () =>
            {
                if (!Close(ref video)) return;
                Overlay.Mute(false);
                Reply(message, "reward");
            };
        });
    }

    // Dialogs.

    /// <summary>A dialog the game asked for (one at a time); it replaces the one up before.</summary>
    GameObject Dialog(string name, string title, string body, (string text, Action act) yes, (string text, Action act)? no)
    {
        Close(ref dialog);
        return dialog = Panel(name, 4, title, body, yes, no);
    }

    /// <summary>A panel with a title, a body and one or two buttons; each button closes it and answers its text.</summary>
    GameObject Panel(string name, int depth, string title, string body, (string text, Action act) yes, (string text, Action act)? no)
    {
        GameObject? view = null;
        // The back key is the dialog's cancel (its only button when it has one).
        view = Overlay.NewView(name, depth, back: () => Answer(no?.act ?? yes.act));
        HostArt.Backdrop(view.Transform, new Color(0, 0, 0, 0.55f));
        var panel = HostArt.Node("panel", view.Transform, 0, 0.5f);
        HostArt.Box(panel, HostArt.Panel, 8.8f, 5.6f, Color.White);
        HostArt.Label(panel.Transform, "title", title, 64, HostArt.Ink, 0, 1.9f);
        HostArt.Label(panel.Transform, "body", body, 42, HostArt.Ink.WithAlpha(0.85f), 0, 0.6f, maxWidth: 7.6f);
        void Answer(Action act) { if (Close(ref view)) act(); }
        if (no is var (noText, noAct)) HostArt.TapButton(panel.Transform, "no", noText, -2f, -1.8f, 3.2f, 1.1f, () => Answer(noAct), primary: false);
        HostArt.TapButton(panel.Transform, "yes", yes.text, no is null ? 0 : 2f, -1.8f, 3.2f, 1.1f, () => Answer(yes.act));
        return view;
    }

    /// <summary>
    /// Tells the player of a fault of the machine (a file that cannot be used): a title, the cause,
    /// one button. It comes above the game's dialogs and leaves them as they are.
    /// </summary>
    public void ShowProblem(string title, string body, string button, Action act)
    {
        Close(ref problem);
        problem = Panel("problem", 5, title, body, (button, act), null);
    }

    void ShowIdentityNotice(string tempId) =>
        Dialog("identity", "身份提示（测试）", $"这是桌面版宿主的身份提示。\n设备编号：{(tempId.Length > 0 ? tempId : "无")}",
            ("通过", () => Reply("onShowAlert", "1")), ("拒绝", () => Reply("onShowAlert", "0")));

    void ShowExitPrompt() =>
        Dialog("exit", "退出游戏", "确定要退出游戏吗？",
            ("退出", () => Reply("onShowMarketExit", "1")), ("取消", () => Reply("onShowMarketExit", "0")));

    void ShowNicknameInput(string current)
    {
        HostTextField? field = null;
        var view = Dialog("nickname", "修改昵称", "",
            ("确定", () => Reply("onGetNickName", field?.Text ?? "")), ("取消", () => Reply("onGetNickName", "")));
        var panel = view.FindChild("panel")!;
        var box = HostArt.Node("field", panel.Transform, -0.9f, 0.5f, -0.5f);
        HostArt.Box(box, HostArt.Field, 6f, 1.1f, Color.White);
        var text = HostArt.Label(box.Transform, "text", "", 46, HostArt.Ink, 0, 0);
        field = box.AddComponent<HostTextField>(f =>
        {
            f.Entry = TextEntry;
            f.Label = text;
            f.Text = current;
            f.Placeholder = "请输入新昵称";
            f.Room = 5.6f;
            f.Counter = HostArt.Label(panel.Transform, "count", "", 32, HostArt.Ink.WithAlpha(0.6f), 1.75f, -0.3f);
            f.Confirm = t => { if (Close(ref dialog)) Reply("onGetNickName", t); };
        });
        HostArt.TapButton(panel.Transform, "paste", "粘贴", 3.1f, 0.5f, 1.8f, 0.9f, () => field.Paste(), primary: false);
        panel.FindChild("body")!.SetActive(false);
        field.HintText = $"最多{HostTextField.MaxLength}个字，可直接输入，或用 Ctrl+V / 粘贴";
        field.Hint = HostArt.Label(panel.Transform, "hint", field.HintText, 32, HostArt.Ink.WithAlpha(0.6f), -0.9f, -0.75f);
    }

    /// <summary>The names of the host views up now (for tests and captures).</summary>
    public IEnumerable<string> OpenViews =>
        new[] { splash, banner, native, interstitial, video, dialog, problem }.Where(IsUp).Select(v => v!.Name);
}
