using System.Globalization;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>
/// The app-wide state on "AppState": edition, versions, channel, device identifier, the sound
/// switches, the host's alert and payment flags, the single toast, the callback registry for the
/// host replies it relays, and the host calls that screens need.
/// </summary>
#pragma warning disable IDE1006 // the system's own member names
public partial class App : MyBehaviour
{
    /// <summary>Standing registrations: action name -> owner -> callback.</summary>
    public static new readonly ActionMap list = new();
    /// <summary>One-shot registrations, used up by the next answer of their name.</summary>
    public static readonly ActionMap list_once = new();

    /// <summary>Edition tag sent as "from" with every game-server request.</summary>
    public static string FROM = "";
    /// <summary>User-platform id handed to the host by the feedback, login and payment calls.</summary>
    public static string WXID = "";
    public static string VERSION = "1.0.0";
    public static int VERSION_CODE = 100;
    /// <summary>Asset version of the shipped resources.</summary>
    public static int VERSION_ASSET = 0;
    /// <summary>Asset version of the newest installed patch.</summary>
    public static int VERSION_ASSET_TEMP = 0;
    public static string CHANNEL = "tt1";
    /// <summary>Device advertising identifier.</summary>
    public static string OAID = "none";
    /// <summary>Package identifier.</summary>
    public static string PKNAME = "";
    /// <summary>Music switch, 0/1.</summary>
    public static int bgSound = 1;
    /// <summary>Sound-effect switch, 0/1; every effect plays only while it is 1.</summary>
    public static int effectSound = 1;
    /// <summary>Offline beans ready to claim.</summary>
    public static int offlineSum = 0;

    /// <summary>The identity used off the phones: a 28-character account identifier (a setting).</summary>
    public static string TestIdentity = "oXq7TestIdentityDesktop00001";

    /// <summary>The package identifier the phone build reports (a setting of the desktop program).</summary>
    public static string PackageIdentifier = "com.tavin.dumeo";

    /// <summary>The sound facade; silent until it installs itself.</summary>
    public static IAppSound Sound = new NoSound();

    public static class MyColor
    {
        /// <summary>The panels' word colour, RGB 146, 102, 77.</summary>
        public static readonly Color panel_word = new(0.57254905f, 0.4f, 0.3019608f, 1f);
    }

    /// <summary>The host's ad data asks for the identity alert.</summary>
    public bool isAlert;
    /// <summary>The host's ad data allows payment.</summary>
    public bool isPay;

    /// <summary>Template name of the toast.</summary>
    public string panelToastInstantiate = "Toast";

    /// <summary>The toast on screen by its text (at most one).</summary>
    public readonly SortedDictionary<string, GameObject> ToastList = new(StringComparer.Ordinal);

    static bool IsPhone => World.Current.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;
    static bool IsAndroid => World.Current.Platform == RuntimePlatform.Android;

    /// <summary>Sets the hot-update paths from the writable data directory (the hot-update half of this class).</summary>
    partial void InitPatchPaths(string dataDirectory);

    public void Init(string ToastInstantiate)
    {
        InitPatchPaths(World.DataDirectory);
        panelToastInstantiate = ToastInstantiate;

        effectSound = GetInt(ConstantValue.APP_EFFECT, 1);
        bgSound = GetInt(ConstantValue.APP_BG, 1);
        if (bgSound == 1) Sound.playBG(true);

        InitEdition();

        rList = Entity.Read(World.Resources.Load("names"));
        VERSION_ASSET = int.TryParse(World.Resources.Load("hot")?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var asset) ? asset : 0;
        VERSION_ASSET_TEMP = VERSION_ASSET;
    }

    void InitEdition()
    {
        var iphone = World.Current.Platform == RuntimePlatform.IPhone;
        if (IsPhone)
        {
            PKNAME = PackageIdentifier;
            FROM = EditionOfPackage(PKNAME, iphone);
        }
        else (PKNAME, FROM) = EditionOfSceneName(SCENE_NAME.NODESTROY);

        if (Exchange.IsDebug)
        {
            if (!IsPhone) { VERSION = "1.0.0"; VERSION_CODE = 100; CHANNEL = "tt1"; }
            WXID = "";
            OAID = "app_debug";
        }
        else if (IsPhone)
        {
            VERSION = InvokeNativeControl<string>("GetVersion") ?? VERSION;
            VERSION_CODE = InvokeNativeControl<int>("GetVersionCode");
            CHANNEL = InvokeNativeControl<string>("GetUmengChannel") ?? CHANNEL;
        }
        else
        {
            VERSION = "1.0.9";
            VERSION_CODE = 109;
            CHANNEL = "tt1";
            WXID = "";
            OAID = TestIdentity;
        }
    }

    /// <summary>The edition tag of a phone package: the first edition word it contains, "_ios" on iPhone; empty for none.</summary>
    public static string EditionOfPackage(string? package, bool iphone)
    {
        foreach (var word in new[] { "dumeo", "felan", "gorvik" })
            if (package?.Contains(word, StringComparison.Ordinal) == true)
                return "app_" + word + (iphone ? "_ios" : "");
        return "";
    }

    /// <summary>Off the phones the boot scene's name picks the edition; the default one is "dumeo".</summary>
    public static (string package, string from) EditionOfSceneName(string? sceneName)
    {
        if (sceneName?.Contains("felan", StringComparison.Ordinal) == true) return ("com.tavin.felan", "app_felan");
        if (sceneName?.Contains("gorvik", StringComparison.Ordinal) == true) return ("com.tavin.gorvik", "app_gorvik");
        return ("com.tavin.dumeo", "app_dumeo");
    }

    // The callback registry.

    public static void bindAction(string method, GameObject? go, Action<string>? act, bool isOnce) =>
        ActionMap.Bind(list, list_once, method, go, act, isOnce);

    public static void sendAction(string method, string? v) => ActionMap.Send(list, list_once, method, v);

    // The toast.

    /// <summary>Slides a toast with <paramref name="str"/> in from the right, holds it 0.5 s and slides it out left.</summary>
    public void OpenToast(string? str)
    {
        if (string.IsNullOrEmpty(str) || ToastList.ContainsKey(str)) return;
        GameObject toast;
        try { toast = GameObject.Instantiate(panelToastInstantiate); }
        catch (KeyNotFoundException ex) { Log.Error($"toast '{str}' not shown: {ex.Message}"); return; }
        GameObject.DontDestroyOnLoad(toast);
        if (toast.FindChild("content/info")?.GetComponent<TextLabel>() is { } info)
        {
            info.Text = str;
            if (info.WorldWidth >= 5.5f && toast.FindChild("content/bg2")?.GetComponent<SlicedSprite>() is { } bg)
                bg.Width += 100;
        }
        foreach (var old in ToastList.Values) GameObject.Destroy(old);
        ToastList.Clear();
        ToastList.Add(str, toast);

        toast.Transform.LocalPosition = new System.Numerics.Vector3(10, -2, -7);
        toast.Transform.LocalMoveXTo(0, 15).SetSpeedBased().SetEase(Ease.OutQuart).OnComplete(() =>
            toast.Transform.LocalMoveXTo(-10, 15).SetSpeedBased().SetEase(Ease.InQuart).SetDelay(0.5f).OnComplete(() =>
            {
                if (ToastList.TryGetValue(str, out var shown) && shown == toast) ToastList.Remove(str);
                GameObject.Destroy(toast);
            }));
    }

    // The device identifier.

    /// <summary>Answers the device identifier once: at once off Android and in debug, else when the host replies.</summary>
    public void GetOAID(GameObject? go, Action<string>? act)
    {
        bindAction("GetOAID", go, act, true);
        if (Exchange.IsDebug || !IsAndroid)
        {
            sendAction("GetOAID", OAID);
            return;
        }
        InvokeNativeControlAsync("GetOAID", reply =>
        {
            OAID = IsUsableIdentifier(reply) ? reply : MadeUpIdentifier(DateTime.Now);
            sendAction("GetOAID", OAID);
        });
    }

    /// <summary>An empty identifier or one of zeros ("000...") means the host has none.</summary>
    public static bool IsUsableIdentifier(string? id) => !string.IsNullOrEmpty(id) && !id.StartsWith("000", StringComparison.Ordinal);

    /// <summary>The local time as "yyyyMMddHHmmss" and four random digits: 18 characters.</summary>
    public static string MadeUpIdentifier(DateTime now) =>
        now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + Exchange.GetRandomString(4, true, false, false, false, null);

    // Stored switches.

    public bool GetPrivacy() => GetInt(ConstantValue.APP_PRIVACY, 0) != 0;
    public void SetPrivacy() => SetInt(ConstantValue.APP_PRIVACY, 1);

    /// <summary>The identity alert is still due: the ad data asks for it and it was never passed.</summary>
    public bool GetIdentity() => isAlert && GetInt(ConstantValue.APP_IDENTITY, 0) == 0;
    public void SetIdentity() => SetInt(ConstantValue.APP_IDENTITY, 1);

    public bool IsShowAlert() => isAlert;
    public bool IsPay() => isPay;

    /// <summary>The alert and payment flags of the host's ad data; a missing key counts as off.</summary>
    public void LoadJson(string? json)
    {
        var data = AdData.Read(json);
        isAlert = AdData.IsOn(data, "alert");
        isPay = AdData.IsOn(data, "pay");
    }

    /// <summary>Answers "1" when the identity alert is passed or not due, "0" when the player refused it.</summary>
    public void ShowIdentity(GameObject? go, Action<string>? act)
    {
        bindAction("ShowAlert", go, act, true);
        if (!GetIdentity())
        {
            sendAction("ShowAlert", "1");
            return;
        }
        InvokeNativeControlAsync("ShowAlert", reply =>
        {
            if (reply == "1") { SetIdentity(); sendAction("ShowAlert", "1"); }
            else if (reply == "0") sendAction("ShowAlert", "0");
        }, World.Store.GetString(ConstantValue.USER_TEMPID, ""));
    }

    /// <summary>
    /// The host's text input with <paramref name="str"/> as the current nickname; answers the new
    /// nickname once, empty for no change. Where the host is not asked (off Android, in debug) it
    /// answers empty at once, so the caller is never left waiting.
    /// </summary>
    public void GetNickName(GameObject? go, Action<string>? act, string? str)
    {
        bindAction("GetNickName", go, act, true);
        if (!IsAndroid || Exchange.IsDebug)
        {
            sendAction("GetNickName", "");
            return;
        }
        InvokeNativeControlAsync("GetNickName", reply => sendAction("GetNickName", reply ?? ""), str ?? "");
    }

    /// <summary>The host's exit question; "1" quits.</summary>
    public void ShowMarketExit() => InvokeNativeControlAsync("ShowMarketExit", reply =>
    {
        if (reply == "1") World.Quit();
    });

    public int SwitchBG()
    {
        bgSound = 1 - bgSound;
        SetInt(ConstantValue.APP_BG, bgSound);
        Sound.playBG(bgSound == 1);
        return bgSound;
    }

    public int SwitchEffect()
    {
        effectSound = 1 - effectSound;
        SetInt(ConstantValue.APP_EFFECT, effectSound);
        return effectSound;
    }

    public static Color GetCommonColor(COMMON_COLOR type, Color color) =>
        type == COMMON_COLOR.PANEL_WORD ? MyColor.panel_word : color;

    // Plain host calls.

    public void OpenBrowser(string url) => InvokeNativeControl("OpenBrowser", url);
    public bool IsInstallApp(string package) => InvokeNativeControl<bool>("IsInstallApp", package);
    public void OpenFeedBack() => InvokeNativeControl("OpenFeedBack", WXID);
    public void RestartAPP() => InvokeNativeControl("RestartAPP");

    // The key-value store.

    public int GetInt(string key, int defaultValue = 0) => World.Store.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => World.Store.SetInt(key, value);

    sealed class NoSound : IAppSound
    {
        public void playBG(bool isPlay) { }
        public void muteall(bool isMute) { }
    }
}
#pragma warning restore IDE1006
