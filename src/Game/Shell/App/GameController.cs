using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Shell;

/// <summary>
/// Drives the boot scene: creates the objects that live for the whole run, then walks the start-up
/// chain (consent, device identifier, registration, analytics, ad data, splash, patch check) to the
/// home scene, with a loading bar that shows time and a retry button for a failed registration.
/// </summary>
#pragma warning disable IDE1006 // the system's own member names
public sealed class GameController : MyBehaviour
{
    /// <summary>The toast after a failed registration.</summary>
    public const string NoNetworkText = "请连接网络后重试";
    /// <summary>The bar's caption while a patch downloads.</summary>
    public const string UpdatingText = "正在更新资源...";
    /// <summary>The restart question once a patch is installed.</summary>
    public const string RestartText = "更新完成，需要重启APP";

    /// <summary>What the account client is given: the game server and the identity settings, which the desktop program fills.</summary>
    public static AccountLinks Links = new();

    /// <summary>The identifier step has already passed once.</summary>
    public static bool IsGetOAID = false;

    /// <summary>The background, with a box collider switched on while the retry button shows.</summary>
    public GameObject? bg;
    /// <summary>The loading bar: a sliced sprite, or else a clipped sprite.</summary>
    public GameObject? loading;
    public GameObject? buttonRetry;
    /// <summary>The caption under the bar.</summary>
    public TextLabel? text;

    public string panelPrivacyInstantiate = "PanelPrivacy";
    public string panelToastInstantiate = "Toast";
    public string panelWarnInstantiate = "PanelBack";

    public GameObject? naiveGO, adGO, appGO;

    /// <summary>Seconds of one fill of the loading bar.</summary>
    public float t = 2.5f;
    /// <summary>1: the bar is a sliced sprite; 2: a clipped sprite.</summary>
    public int loadingType = 1;

    Tween? barFill;
    bool homeStepDone;

    static App app => AppInstance.GetInstance().App();
    static UserInfo user => AppInstance.GetInstance().User();
    static AdController ads => AdControl.GetController();

    protected override void Start()
    {
        if (bg != null) bg.Transform.LocalScale = new Vector3(1, UIadaptation.getOnly(), 1);
        if (loading?.GetComponent<SlicedSprite>() is null) loadingType = 2;

        keyMonitor.getInstance().CurrentReceiver = GameObject;

        SCENE_NAME.Load(World.Resources.Load("text"));

        World.TargetFrameRate = 60;
        GameObject.DontDestroyOnLoad(GameObject);
        LockScreen.getInstance().init();

        naiveGO = new GameObject(World, "NativeController");
        naiveGO.AddComponent<NativeController>();
        NativeControl.Init(naiveGO);
        GameObject.DontDestroyOnLoad(naiveGO);

        adGO = new GameObject(World, "AdController");
        adGO.AddComponent<AdController>();
        AdControl.Init(adGO);
        GameObject.DontDestroyOnLoad(adGO);

        appGO = new GameObject(World, "AppState");
        appGO.AddComponent<App>();
        appGO.AddComponent<UserInfo>().Links = Links;
        AppInstance.GetInstance().Init(appGO, panelToastInstantiate);
        GameObject.DontDestroyOnLoad(appGO);

        Invoke(nameof(privacy), 0.5f);
    }

    // The chain.

    public void privacy()
    {
        if (app.GetPrivacy())
        {
            StartBarFill();
            GetOAID();
            return;
        }
        var panel = GameObject.Instantiate(panelPrivacyInstantiate).GetComponent<PanelBase>()
            ?? throw new InvalidOperationException($"template '{panelPrivacyInstantiate}' has no panel");
        panel.SetAgent((ORBE_AGENT agent, object? answer) =>
        {
            if (agent != ORBE_AGENT.DESTROY) return;
            switch (answer as string)
            {
                case "quit":
                    World.Quit();
                    break;
                case "sure":
                    StartBarFill();
                    app.SetPrivacy();
                    GetOAID();
                    break;
            }
        });
    }

    void GetOAID() => app.GetOAID(GameObject, _ =>
    {
        if (IsGetOAID) return;
        IsGetOAID = true;
        Register();
    });

    void Register() => user.Init(GameObject, ok =>
    {
        if (ok)
        {
            InitAnalytics();
            return;
        }
        barFill?.Kill();
        buttonRetry?.SetActive(true);
        SetBackgroundCollider(true);
        app.OpenToast(NoNetworkText);
    });

    /// <summary>The retry button: a new bar fill and a new registration, as often as the player asks.</summary>
    public void onButtonRetry()
    {
        AudioManagerScript.getInstance().playButton(0);
        ResetBar();
        StartBarFill();
        Register();
        buttonRetry?.SetActive(false);
        SetBackgroundCollider(false);
    }

    void InitAnalytics()
    {
        if (Exchange.IsDebug)
        {
            Invoke(nameof(ShowHome), 0.3f);
            return;
        }
        if (World.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone)
        {
            InvokeNativeControlAsync("InitUmeng", GetAdData);
            return;
        }
        Invoke(nameof(ShowHome), 0.3f);
        ads.InitVideo();
    }

    void GetAdData(string reply)
    {
        if (reply is "1" or "0")
        {
            InvokeNativeControlAsync("GetAdData", json =>
            {
                ads.LoadJson(json);
                app.LoadJson(json);
                ShowSplash();
            });
            return;
        }
        // The host has no fresh ad data: take its cached copy and wait for its next analytics reply.
        var cached = InvokeNativeControl<string>("RetryAdData");
        ads.RetryJson(cached);
        app.LoadJson(cached);
    }

    void ShowSplash()
    {
        if (user.IsBuy())
        {
            if (World.Platform == RuntimePlatform.Android) ScreenOrientation.Portrait();
            Invoke(nameof(ShowHome), 0.3f);
            ads.InitVideo();
            return;
        }
        ads.ShowSplash(GameObject, _ =>
        {
            Invoke(nameof(ShowHome), 0.3f);
            ads.InitVideo();
        });
    }

    /// <summary>
    /// The home step: the opening report, the patch check, then home or the patch download. It runs
    /// once: the splash answer stays registered for the run, and a late splash result from the host
    /// would otherwise report the opening again and reload the home scene under the player.
    /// </summary>
    public void ShowHome()
    {
        if (homeStepDone) return;
        homeStepDone = true;

        user.ReportEvent("open_app", "", "");
        var actdata = user.entity.actdata;
        var downloading = app.CheckFix(actdata.asset_verison, actdata.asset_url ?? "", OnPatchProgress, actdata.asset_sha256 ?? "");
        ResetBar();
        if (downloading)
        {
            DrawProgress(0);
            if (text != null) text.Text = UpdatingText;
            return;
        }
        DrawProgress(1);
        GoHome();
    }

    void OnPatchProgress(FileState state, float fraction)
    {
        switch (state)
        {
            case FileState.DOWNLOADING:
                DrawProgress(fraction);
                break;
            case FileState.DONE:
                DrawProgress(1);
                AskRestart();
                break;
            case FileState.FAIL:
                DrawProgress(1);
                GoHome();
                break;
        }
    }

    void AskRestart()
    {
        var dialog = GameObject.Instantiate(panelWarnInstantiate);
        if (dialog.FindChild("content/info")?.GetComponent<TextLabel>() is { } info) info.Text = RestartText;
        var panel = dialog.GetComponent<PanelBase>() ?? throw new InvalidOperationException($"template '{panelWarnInstantiate}' has no panel");
        panel.SetAgent((ORBE_AGENT agent, object? answer) =>
        {
            if (agent != ORBE_AGENT.DESTROY) return;
            if (answer as string == "sure") app.RestartAPP();
            else GoHome();
        });
    }

    static void GoHome()
    {
        ads.InitReSplash();
        ads.InitNative();
        ads.InitInter();
        SceneManager.LoadScene(SCENE_NAME.HOME);
    }

    // The loading bar.

    /// <summary>Fills the bar in <see cref="t"/> seconds, carried by the bar's z from 0 to 2.5: the bar shows time, not work.</summary>
    void StartBarFill()
    {
        if (loading == null) return;
        var bar = loading.Transform;
        barFill = bar.LocalMoveZTo(2.5f, t).SetEase(Ease.Linear)
            .OnUpdate(() => DrawProgress(bar.LocalPosition.Z / 2.5f))
            .OnComplete(() =>
            {
                DrawProgress(1);
                SetBarZ(0);
            });
    }

    void ResetBar()
    {
        barFill?.Kill();
        barFill = null;
        SetBarZ(0);
    }

    void SetBarZ(float z)
    {
        if (loading == null) return;
        var p = loading.Transform.LocalPosition;
        loading.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
    }

    /// <summary>Draws progress <paramref name="p"/> (0..1) as the sliced bar's width or the clipped bar's clip rectangle.</summary>
    public void DrawProgress(float p)
    {
        if (loading == null) return;
        if (loadingType == 1 && loading.GetComponent<SlicedSprite>() is { } sliced)
        {
            sliced.Width = 30 + 538 * p;
            sliced.Height = 21;
        }
        else if (loading.GetComponent<ClippedSprite>() is { } clipped)
            clipped.ClipRect = new Rect(0.95f * p - 0.95f, 0, 1, 1);
    }

    void SetBackgroundCollider(bool on)
    {
        if (bg?.GetComponent<BoxCollider>() is { } collider) collider.Enabled = on;
    }
}
#pragma warning restore IDE1006
