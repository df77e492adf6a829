using System.Numerics;
using Xiangqi.Contract;
using Xiangqi.Engine;
using Xiangqi.Game.MiniGames;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Lobby;

/// <summary>
/// The home menu, root of the home scene: the player card and beans, every Xiangqi mode, the
/// toplists, the mini games, the lobby overlays and the settings menu; a second back key within a
/// second asks to leave.
/// </summary>
public sealed class PanelHome : RewardPanel
{
    public const string ExitText = "再按一次返回退出";
    public const string NoBeansText = "金豆不足，可通关残局赚取金豆";
    public const string RemovalFailedText = "注销失败，请检查网络后重试";
    public const string ComingSoonText = "敬请期待";

    public string PanelToolsInstantiate = "PanelTools";
    public string PanelInfoInstantiate = "PanelInfo";
    public string PanelFreeInstantiate = "PanelFree";
    public string PanelSpinInstantiate = "PanelSpin";
    public string PanelSignInstantiate = "PanelSign";
    public string PanelOfflineInstantiate = "PanelOffline";
    public string PanelWxInstantiate = "PanelWx";
    public string PanelOutInstantiate = "PanelOut";
    public string PanelToCanjuInstantiate = "PanelToCanju";
    public string PanelTrainInstantiate = "PanelTrain";
    public string PanelAlertInstantiate = "PanelAlert";

    public GameObject? webViewGO;
    public string webViewInstantiate = "WebView";
    public bool isWebview;
    public bool isQuit;

    /// <summary>How many times this home has opened the sign-in; a check asked before the last opening is stale.</summary>
    int signOpenings;

    /// <summary>The device clock the online count is made from.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) return;
        if (Child("bg") is { } bg) bg.Transform.LocalScale = new Vector3(1, UIadaptation.getOnly(), 1);
        var down = Child("down")?.GetComponent<ScreenAnchor>();
        if (App.FROM == "app_gorvik" && down is not null)
        {
            if (UIadaptation.getH_W() <= UIadaptation.DesignRatio) down.PixelOffset = new Vector2(0, 300);
            else
            {
                down.PixelOffset = new Vector2(0, 450);
                if (Child("middle") is { } m) m.Transform.LocalScale = new Vector3(1, 1.1f, 1);
            }
        }
        // Both edges must be in place before the middle is put between them.
        down?.UpdateNow();
        Child("top")?.GetComponent<ScreenAnchor>()?.SetSafeArea();
        if (Child("middle") is { } middle && Child("top/pos") is { } top && Child("down/pos") is { } bottom)
            middle.Transform.Position = new Vector3(0, (top.Transform.Position.Y + bottom.Transform.Position.Y) / 2, 0);
        SetSprite(Child("down/menu/ban/content/effect"), "effect" + Text(App.effectSound));
        SetSprite(Child("down/menu/ban/content/bg"), "bg" + Text(App.bgSound));
        onShowPlayer();
        AppInstance.GetInstance().App().ShowIdentity(GameObject, reply =>
        {
            if (reply == "1") onGetSignInfo();
            else Open(PanelAlertInstantiate).SetAgent(_ => World.Quit());
        });
    }

    /// <summary>The card's room for the name, from its left edge to the card's right edge.</summary>
    public const float NameRoom = 3.4f;

    /// <summary>The room of the name in the edition that scales it to fit rather than cutting it.</summary>
    public const float DumeoNameRoom = 1.6f;

    GameObject? Child(string path) => GameObject.FindChild(path);

    static PanelBase Open(string template) =>
        GameObject.Instantiate(template).GetComponent<PanelBase>() ?? throw new InvalidOperationException($"template '{template}' has no panel");

    public void onShowPlayer()
    {
        var user = Player;
        var name = Child("top/player/name");
        // One edition shows the whole name, scaled to fit 1.6 units; the others give it the card's room.
        if (App.FROM == "app_dumeo") NameFit.FitWhole(name, user.nickname, DumeoNameRoom);
        else NameFit.Fit(name, user.nickname, NameRoom);
        SetSprite(Child("top/player/icon"), "head" + user.headimgurl);
        SetText(Child("top/dou1/num"), Exchange.GetDouSimple(user.dou1));
        SetText(Child("top/dou2/num"), Exchange.GetDouSimple(user.dou2));
        SetSprite(Child("top/player/title"), Exchange.GetPlayerRank(user.win));
        var g = Exchange.GetPlayerDuanWei(user.win, user.lose);
        SetSprite(Child("top/player/dw"), "dw" + g[6]);
        SetText(Child("top/player/dw/num"), g[1]);

        SetText(Child("middle/quick/num"), ChooseQuickMatch(User.GetGameType(), user.dou1, user.win, user.canju));

        User.GetOffLineTime(GameObject, ok =>
        {
            if (!ok) return;
            SetText(Child("middle/offline/num"), Text(App.offlineSum) + "/500");
            Child("middle/offline/dot")?.SetActive(App.offlineSum > 0);
        }, false);

        (Child("middle/cadpa") ?? Child("top/cadpa"))?.SetActive(!Exchange.IsDebug);

        var n = OnlineCount(Now());
        if (n != 100)
        {
            Child("middle/start/bg")?.SetActive(true);
            SetText(Child("middle/start/bg/num"), Text(n));
        }

        var video = AdControl.GetController().IsVideoReady();
        Child("middle/pan/dot")?.SetActive(video);
        Child("down/qipu/dot")?.SetActive(video && Enumerable.Range(3, 22).Any(k => World.Store.GetInt(ConstantValue.LAYOUT_LOCK + Text(k), 0) == 0));
        Child("down/toplist/dot")?.SetActive(World.Store.GetInt(ConstantValue.TOPLIST_DOT, 0) != 0);
    }


    /// <summary>
    /// The quick match's stake and level by beans and wins (competition), or only its label by the
    /// endgame progress (endgame mode); gives the label.
    /// </summary>
    public static string ChooseQuickMatch(int gameType, int dou1, int win, int canju)
    {
        if (gameType > 0)
            return canju switch
            {
                < 26 => "(残局-经典棋局）",
                <= 50 => "(残局-怡情雅趣）",
                <= 75 => "(残局-攻伐杀着）",
                _ => "(残局-金戈铁马)",
            };
        // The highest tier the beans cover and the wins open; the lowest when none is.
        var tier = StakeTiers.All.LastOrDefault(t => dou1 >= t.Stake && win >= t.WinsNeeded) ?? StakeTiers.Lowest;
        Exchange.Num = tier.Stake;
        Exchange.Level = tier.Level;
        Exchange.CanJuNum = 0;
        return tier.QuickLabel;
    }

    /// <summary>The made-up online count: the same on every device whose clock shows the same minute.</summary>
    public static int OnlineCount(DateTime now)
    {
        var seed = int.Parse(Text(now.Month) + Text(now.Day) + Text(now.Hour) + Text(now.Minute), System.Globalization.CultureInfo.InvariantCulture);
        var random = new SeededRandom(seed);
        var h = now.Hour;
        return 100 + h switch
        {
            >= 2 and <= 6 => random.Next(20, 150),
            >= 7 => (int)(100 + (3000 - 100) * ((h - 7) * 0.0625f)) + random.Next(20, 150),
            _ => random.Next(100, 200) + 200,
        };
    }

    /// <summary>The chapter of the endgame levels for the progress.</summary>
    public static int ChapterOf(int canju) => canju switch { < 26 => 1, <= 50 => 2, <= 75 => 3, _ => 4 };

    void onGetSignInfo()
    {
        var openingsAsked = signOpenings;
        User.GetSignInfo(GameObject, ok =>
        {
            if (!ok) return;
            var due = PanelSign.HasSomethingToClaim(User.entity.sign);
            // The dot follows the record, so it never shows when nothing is left to claim.
            onShowSignDot(due);
            // A sign-in the player opened (and perhaps closed) while the check was under way has been seen.
            if (due && IsFocus() && signOpenings == openingsAsked && Child("down/sign") is { } sign) onButtonDown(sign);
        }, true);
    }

    void onShowSignDot(bool show) => Child("down/sign/dot")?.SetActive(show);

    public void onCloseBan() => Child("down/menu/ban")?.SetActive(false);

    public void onButtonTop(GameObject item)
    {
        onCloseBan();
        if (item.Name != "player") return;
        PlayButton();
        Open(PanelInfoInstantiate).SetArgument(new() { ["editable"] = true }).SetAgent(_ => onShowPlayer());
    }

    public void onButtonDown(GameObject item)
    {
        PlayButton();
        if (item.Name != "menu") onCloseBan();
        switch (item.Name)
        {
            case "sign":
                signOpenings++;
                Open(PanelSignInstantiate).SetAgent((a, payload) =>
                {
                    if (a != ORBE_AGENT.DESTROY || GameObject.IsGone(GameObject)) return;
                    onShowPlayer();
                    // By the record rather than the panel's answer, which says "1" when its calendar never loaded.
                    onShowSignDot(PanelSign.HasSomethingToClaim(User.entity.sign));
                });
                break;
            case "toplist": SceneManager.LoadScene(SCENE_NAME.TOPLIST); break;
            case "menu":
                if (Child("down/menu/ban") is { } ban) ban.SetActive(!ban.ActiveSelf);
                break;
            case "qipu": SceneManager.LoadScene(SCENE_NAME.LAYOUT_SELECT); break;
            case "start": SceneManager.LoadScene(SCENE_NAME.SELECT); break;
            case "can": SceneManager.LoadScene(SCENE_NAME.SELECT2); break;
            case "train":
                Open(PanelTrainInstantiate).SetAgent((a, payload) =>
                {
                    if (a != ORBE_AGENT.DESTROY || payload as string != "sure") return;
                    Exchange.IsTrain = true;
                    Exchange.CanJuNum = 0;
                    Exchange.Level = Exchange.GetRandomLevelNum(Player.win, Player.lose);
                    SceneManager.LoadScene(SCENE_NAME.GAME);
                });
                break;
            case "quick": QuickMatch(); break;
        }
    }

    void QuickMatch()
    {
        var user = Player;
        if (User.GetGameType() > 0)
        {
            PlayEndgames();
            return;
        }
        if (user.dou1 < 500)
        {
            if (AdControl.GetController().IsVideoReady() || user.canju == 100)
                Open(PanelFreeInstantiate).SetAgent(_ => Refresh());
            else
            {
                var offer = Open(PanelToCanjuInstantiate);
                SetText(offer.GameObject.FindChild("content/info"), NoBeansText);
                offer.SetAgent((a, payload) => { if (a == ORBE_AGENT.DESTROY && payload as string == "sure") PlayEndgames(); });
            }
            return;
        }
        if (User.GetGameTool(ConstantValue.GAME_RETRY, 0) < 9 || User.GetGameTool(ConstantValue.GAME_HINT, 0) < 9)
        {
            // The tool offer comes with the match screen; until it is there the match starts at once.
            if (World.Templates.Has(PanelToolsInstantiate))
            {
                Open(PanelToolsInstantiate).SetArgument(new() { ["CanJuNum"] = 0 }).SetAgent(_ => StartMatch());
                return;
            }
        }
        StartMatch();
    }

    static void StartMatch()
    {
        Exchange.IsTrain = false;
        SceneManager.LoadScene(SCENE_NAME.GAME);
    }

    static void PlayEndgames()
    {
        Exchange.CanJuMap = ChapterOf(Player.canju);
        SceneManager.LoadScene(SCENE_NAME.SELECT3);
    }

    void Refresh()
    {
        if (!GameObject.IsGone(GameObject)) onShowPlayer();
    }

    public void onButtonRight(GameObject item)
    {
        onCloseBan();
        PlayButton();
        switch (item.Name)
        {
            case "pan": Open(PanelSpinInstantiate).SetAgent(_ => Refresh()); break;
            case "offline": Open(PanelOfflineInstantiate).SetAgent(_ => Refresh()); break;
            default:
                if (MiniGameList.OfButton(item.Name) is { } game) PlayMiniGame(game.Scene);
                break;
        }
    }

    void PlayMiniGame(string scene)
    {
        if (World.Scenes.Has(scene)) SceneManager.LoadScene(scene);
        else Toast(ComingSoonText);
    }

    public void onButtonSet(GameObject item)
    {
        PlayButton();
        var app = AppInstance.GetInstance().App();
        switch (item.Name)
        {
            // An item that opens something closes the menu, as the pages do: it is not waiting behind.
            case "feedback": onCloseBan(); Open(PanelWxInstantiate); break;
            case "out":
                onCloseBan();
                Open(PanelOutInstantiate).SetAgent((a, payload) =>
                {
                    if (a == ORBE_AGENT.DESTROY && payload as string == "sure") RemoveAccount();
                });
                break;
            case "effect": SetSprite(item, "effect" + Text(app.SwitchEffect())); break;
            case "bg": SetSprite(item, "bg" + Text(app.SwitchBG())); break;
            default: OpenPage(item.Name); break;
        }
    }

    // A removal that failed keeps the account: the player hears so and stays in the app.
    void RemoveAccount() => User.GetOut(GameObject, ok =>
    {
        if (ok) World.Quit();
        else Toast(RemovalFailedText);
    }, true);

    void OpenPage(string itemName)
    {
        var ads = AdControl.GetController();
        ads.CloseNative();
        // The page covers the screen; the menu it was opened from is not waiting behind it.
        onCloseBan();
        isWebview = true;
        webViewGO = InAppPages.Open(Transform, webViewInstantiate, webViewGO, InAppPages.Address(itemName), () => isWebview = false);
        // Only the done button brings the native ad back; the page's own close request does not.
        if (webViewGO.GetComponent<InAppWebView>() is { } view)
            view.ShouldClose = () =>
            {
                ads.ShowNative(null, null);
                isWebview = false;
                return true;
            };
    }

    protected override void onKeyCodeBack()
    {
        onCloseBan();
        if (isWebview) return;
        if (isQuit)
        {
            AppInstance.GetInstance().App().ShowMarketExit();
            return;
        }
        isQuit = true;
        Toast(ExitText);
        WaitForSeconds(1, () => isQuit = false);
    }

    public void onTouchDown()
    {
        if (Child("down/menu/ban") is { ActiveSelf: true } ban) ban.SetActive(false);
    }
}
