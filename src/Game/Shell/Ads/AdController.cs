using System.Globalization;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>
/// The app's side of advertising on "AdController": when to ask the host for which ad, the
/// switches of the host's ad data, the answers to the screens as <see cref="ADSTATE"/> names
/// through its own registry, and the counter that lets the match result start a video by itself.
/// </summary>
#pragma warning disable IDE1006 // the system's own member names
public sealed class AdController : MyBehaviour
{
    /// <summary>Text of the toast when no rewarded video could be shown.</summary>
    public const string NoVideoText = "暂无视频广告，请稍后再试";
    /// <summary>Text of the toast when a rewarded video was closed before its reward.</summary>
    public const string VideoAbandonedText = "请完整观看视频广告";

    /// <summary>Stored automatic-video counter; <see cref="AutoOff"/> means off for good.</summary>
    public const string AD_RE_AUTO = "AD_RE_AUTO";
    const int AutoOff = 100;
    const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    public static new readonly ActionMap list = new();
    public static readonly ActionMap list_once = new();

    /// <summary>The local clock; tests move it.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    public bool IsShowSplash;
    public bool isInitReSplash;
    /// <summary>Local time of the last pause, "yyyy-MM-dd HH:mm:ss"; null when none.</summary>
    public string? enterTime;
    public bool isInitNative;
    public bool isMuiteNative;
    public bool IsShowVideo;
    public bool ShowVideoSave;
    public bool isInitVideo;
    public bool IsShowHint, IsVideoPen, IsVideoCanvas, IsVideoNormal, IsVideoMenu;
    /// <summary>Results without a video before the result screen starts one by itself.</summary>
    public int VideoAutoMax = 3;
    public bool IsShowFullVideo;
    public bool ShowFullVideoSave;
    public bool isInitFullVideo;
    /// <summary>Seconds between repeated full-screen videos.</summary>
    public int RepeatFullVideoCountMax;
    public int RepeatFullVideoCount;
    public bool IsCanShowFullVideo = true;
    public bool isSetRepeatFullVideo;
    public bool isInitInter;

    public static void bindAction(string method, GameObject? go, Action<string>? act, bool isOnce) =>
        ActionMap.Bind(list, list_once, method, go, act, isOnce);

    public static void sendAction(string method, string? v) => ActionMap.Send(list, list_once, method, v);

    static bool IsAndroid => World.Current.Platform == RuntimePlatform.Android;

    // The host's ad data.

    /// <summary>The ad data of "GetAdData": video, full-screen video, interstitial and splash switches.</summary>
    public void LoadJson(string? json)
    {
        var data = AdData.Read(json);
        ReadVideoSwitches(data);
        IsShowSplash = AdData.IsOn(data, "splash");
    }

    /// <summary>The cached ad data of "RetryAdData": as <see cref="LoadJson"/> without the splash.</summary>
    public void RetryJson(string? json) => ReadVideoSwitches(AdData.Read(json));

    void ReadVideoSwitches(Dictionary<string, string> data)
    {
        // Missing keys or fields leave their switches off rather than failing the start-up.
        if (data.TryGetValue("video", out var video))
        {
            var f = video.Split('|');
            bool On(int i) => i < f.Length && f[i] == "1";
            IsShowVideo = ShowVideoSave = On(0);
            IsShowHint = On(2);
            IsVideoPen = On(3);
            IsVideoCanvas = On(4);
            IsVideoNormal = On(5);
            IsVideoMenu = On(6);
        }
        if (data.TryGetValue("fullvideo", out var full))
        {
            var f = full.Split('|');
            if (f[0] == "1")
            {
                IsShowFullVideo = ShowFullVideoSave = true;
                RepeatFullVideoCountMax = f.Length > 1 && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;
                if (Exchange.Version == VERSION.V550_AD && !isSetRepeatFullVideo)
                {
                    isSetRepeatFullVideo = true;
                    InvokeRepeating(nameof(RepeatFullVideo), 10, 10);
                }
            }
        }
        if (!data.ContainsKey("inter")) Log.Warn("ad data: no \"inter\" key");
    }

    // Splash and re-splash.

    /// <summary>Answers "0" when the splash is over (at once when the ad data has it off).</summary>
    public void ShowSplash(GameObject? go, Action<string>? act)
    {
        bindAction("ShowSplash", go, act, false);
        if (!IsShowSplash)
        {
            if (IsAndroid) ScreenOrientation.Portrait();
            sendAction("ShowSplash", "0");
            return;
        }
        if (IsAndroid) ScreenOrientation.Portrait();
        InvokeNativeControlAsync("ShowSplash", state =>
        {
            if (!E.TryToEnum<ADSTATE>(state, out var s) || s is not (ADSTATE.CLOSE or ADSTATE.FAILED)) return;
            if (IsAndroid) ScreenOrientation.Portrait();
            sendAction("ShowSplash", "0");
        });
    }

    /// <summary>Sets the re-splash up with the host 7 s from now.</summary>
    public void InitReSplash() => Invoke(nameof(DoInitReSplash), 7);

    void DoInitReSplash()
    {
        isInitReSplash = true;
        InvokeNativeControl("InitReSplash");
    }

    /// <summary>On pause: remembers when.</summary>
    public void EnterReSplash()
    {
        if (isInitReSplash) enterTime = Now().ToString(TimeFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>On resume: a splash again after at least 60 s away.</summary>
    public void ShowReSplash()
    {
        if (isInitReSplash && enterTime != null
            && DateTime.TryParseExact(enterTime, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var left))
        {
            var now = Now();
            if (now >= left && (now - left).TotalSeconds >= 60) InvokeNativeControl("ShowReSplash");
        }
        enterTime = null;
    }

    // Banner.

    public void ShowBanner(GameObject? go, Action<string>? act, ADALIGN ad)
    {
        if (ad == ADALIGN.TOP) return;
        bindAction("ShowBanner", go, act, false);
        // A player who removed the ads sees no bottom banner while the server keeps them removed.
        if (isMuiteNative) { sendAction("ShowBanner", ADSTATE.FAILED.ToString()); return; }
        InvokeNativeControlAsync("ShowBanner", state => sendAction("ShowBanner", state), ad.ToString());
    }

    public void ShowBanner(ADALIGN ad) => InvokeNativeControl("ShowBanner", ad.ToString());
    public void ShowBannerOnlyBind(GameObject? go, Action<string>? act) => bindAction("ShowBanner", go, act, false);
    public void HideBanner(bool b) => InvokeNativeControl("HideBanner", b);
    public void DestroyBanner() => InvokeNativeControl("DestroyBanner");

    // Native ad.

    public void InitNative()
    {
        if (isInitNative) return;
        isInitNative = true;
        InvokeNativeControl("InitNative");
    }

    public void ShowNative(GameObject? go, Action<string>? act)
    {
        bindAction("ShowNative", go, act, false);
        if (isMuiteNative) { sendAction("ShowNative", ADSTATE.FAILED.ToString()); return; }
        InvokeNativeControlAsync("ShowNative", state => sendAction("ShowNative", state));
    }

    public void CloseNative() => InvokeNativeControl("CloseNative");

    public void MuteNative(bool b)
    {
        isMuiteNative = b;
        InvokeNativeControl("MuteNative", b);
        // Removing the ads takes away the banner that shows now, not only the next one.
        if (b)
        {
            CloseNative();
            DestroyBanner();
        }
    }

    public bool IsMuteNative() => isMuiteNative;

    // Rewarded video.

    public void InitVideo()
    {
        if (!IsShowVideo || isInitVideo) return;
        isInitVideo = true;
        InvokeNativeControl("InitVideo");
    }

    public bool IsVideoReady() => IsShowVideo && InvokeNativeControl<bool>("IsVideoReady");

    /// <summary>Answers once: SHOW when the reward is earned, FAILED or ABANDON otherwise.</summary>
    public void ShowVideo(GameObject? go, Action<string>? act)
    {
        bindAction("ShowVideo", go, act, true);
        if (Exchange.IsDebug) sendAction("ShowVideo", nameof(ADSTATE.SHOW));
        else if (IsVideoReady()) InvokeNativeControlAsync("ShowVideo", state => sendAction("ShowVideo", state));
        else sendAction("ShowVideo", nameof(ADSTATE.FAILED));
    }

    /// <summary>
    /// The one way every screen treats a rewarded video's answer: the sound comes back; SHOW runs
    /// <paramref name="onReward"/>; FAILED and ABANDON toast why there is no reward. Any other
    /// state changes nothing and gives false, so the offer stays open.
    /// </summary>
    public static bool HandleVideoReply(string? state, Action onReward)
    {
        if (!E.TryToEnum<ADSTATE>(state, out var s) || s is not (ADSTATE.SHOW or ADSTATE.FAILED or ADSTATE.ABANDON)) return false;
        App.Sound.muteall(false);
        switch (s)
        {
            case ADSTATE.SHOW: onReward(); break;
            case ADSTATE.FAILED: AppInstance.GetInstance().app?.OpenToast(NoVideoText); break;
            default: AppInstance.GetInstance().app?.OpenToast(VideoAbandonedText); break;
        }
        return true;
    }

    /// <summary>Adds <paramref name="count"/> results without a video; 0 switches the automatic video off for good.</summary>
    public void SetVideoAutoCount(int count)
    {
        var stored = World.Store.GetInt(AD_RE_AUTO, 0);
        if (count == 0) World.Store.SetInt(AD_RE_AUTO, AutoOff);
        else if (stored != AutoOff) World.Store.SetInt(AD_RE_AUTO, stored + count);
    }

    /// <summary>True once per installation: a video is ready and enough results passed without one.</summary>
    public bool GetVideoAuto()
    {
        if (!IsVideoReady()) return false;
        var stored = World.Store.GetInt(AD_RE_AUTO, 0);
        if (stored == AutoOff || stored < VideoAutoMax) return false;
        World.Store.SetInt(AD_RE_AUTO, AutoOff);
        return true;
    }

    // Full-screen video.

    public void InitFullVideo()
    {
        if (!IsShowFullVideo || isInitFullVideo) return;
        isInitFullVideo = true;
        InvokeNativeControl("InitFullVideo");
    }

    public bool IsFullVideoReady() => IsShowFullVideo && InvokeNativeControl<bool>("IsFullVideoReady");

    public void ShowFullVideo(GameObject? go, Action<string>? act)
    {
        bindAction("ShowFullVideo", go, act, true);
        if (IsFullVideoReady()) InvokeNativeControlAsync("ShowFullVideo", state => sendAction("ShowFullVideo", state));
        else sendAction("ShowFullVideo", nameof(ADSTATE.FAILED));
    }

    /// <summary>Every 10 s: a full-screen video once its interval has passed, outside the colour game and the menu.</summary>
    void RepeatFullVideo()
    {
        if (!IsShowFullVideo || RepeatFullVideoCountMax <= 0) return;
        RepeatFullVideoCount += 10;
        var scene = World.Scenes.ActiveScene;
        if (IsCanShowFullVideo && RepeatFullVideoCount >= RepeatFullVideoCountMax && IsFullVideoReady()
            && !scene.StartsWith("color", StringComparison.Ordinal) && !scene.StartsWith("menu", StringComparison.Ordinal))
        {
            RepeatFullVideoCount = 0;
            ShowFullVideo(null, null);
        }
    }

    // Interstitial.

    public void InitInter()
    {
        if (isInitInter) return;
        isInitInter = true;
        InvokeNativeControl("InitInter");
    }

    public void ShowInter(GameObject? go, Action<string>? act)
    {
        bindAction("ShowInter", go, act, false);
        InvokeNativeControlAsync("ShowInter", state => sendAction("ShowInter", state));
    }

    // Ad removal.

    public void ClearADS()
    {
        IsShowVideo = false;
        IsShowFullVideo = false;
        InvokeNativeControl("ClearADS");
    }

    public void RecoverADS()
    {
        IsShowVideo = ShowVideoSave;
        IsShowFullVideo = ShowFullVideoSave;
        InvokeNativeControl("RecoverADS");
    }
}
#pragma warning restore IDE1006
