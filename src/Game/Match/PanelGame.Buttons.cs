using Xiangqi.Engine;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Match;

/// <summary>The screen's buttons: one dispatcher, resign, the player card, the wheel, play again and leave.</summary>
public partial class PanelGame
{
    public const string OpponentMoving = "对方正在走棋，请稍后";
    public const string NoBeansText = "金豆不足，可通关残局赚取金豆";

    public string PanelBackInstantiate = DialogTemplates.Back;
    public string PanelInfoInstantiate = LobbyTemplates.Info;
    public string PanelRemoveInstantiate = LobbyTemplates.RemoveAD;
    public string PanelFreeInstantiate = LobbyTemplates.Free;
    public string PanelToCanjuInstantiate = SelectScenes.ToCanju;
    public string PanelSpinInstantiate = LobbyTemplates.Spin;

    static void Toast(string text) => AppInstance.GetInstance().app?.OpenToast(text);

    /// <summary>Every item of the screen comes here by its object name; nothing runs while a tool or a move is under way.</summary>
    public void onButtonDown(GameObject item)
    {
        Sound.playButton(0);
        if (ToolString != "") { Toast(ToolString); return; }
        if (isPlaying) { Toast(OpponentMoving); return; }
        switch (item.Name)
        {
            case "defeat": onButtonBack(); break;
            case RETRY or HINT or RESTART: onTool(item.Name); break;
            case "rejoin": onRejoin(); break;
            case "quit": onQuit(); break;
            case "remove":
                SelectPanels.Open(PanelRemoveInstantiate, (a, _) =>
                {
                    if (a != ORBE_AGENT.DESTROY || GameObject.IsGone(GameObject)) return;
                    onShowPlayer();
                    onShowTools();
                    onShowRemoveAd();
                });
                break;
        }
    }

    /// <summary>Once the bottom ad is switched off (or ads were bought away), its removal is no longer offered.</summary>
    void onShowRemoveAd()
    {
        var removed = AdControl.GetController()?.IsMuteNative() == true || AppInstance.GetInstance().user?.IsBuy() == true;
        if (removed) Find("content/remove")?.SetActive(false);
    }

    /// <summary>The resign question; a game already ending or a move under way asks nothing.</summary>
    public void onButtonBack()
    {
        if (isPlaying || isEnding) return;
        DropSelection();
        Sound.playButton(0);
        var question = SelectPanels.Open(PanelBackInstantiate, (a, o) =>
        {
            if (a == ORBE_AGENT.DESTROY && o as string == "sure") onDefeat("红方认输");
        });
        if (question == null) return;
        var info = Exchange.IsTrain
            ? "现在退出将判负，训练场不扣除金豆，\n确定要认输吗？"
            : Exchange.CanJuNum <= 0 ? "现在退出将判负，扣除" + StakeOfLevel(Exchange.Level) + "金豆，\n确定要认输吗？" : null;
        if (info != null) question.GameObject.SetText("content/info", info);
    }

    protected override void onKeyCodeBack()
    {
        if (!isDone)
        {
            onButtonBack();
            return;
        }
        Sound.playButton(0);
        onQuit();
    }

    /// <summary>The player card, read-only; closed again when the effects start or the game ends.</summary>
    public void onButtonInfo()
    {
        if (isDone || isEnding) return;
        DropSelection();
        Sound.playButton(0);
        panel_info = SelectPanels.Open(PanelInfoInstantiate, (a, _) => { if (a == ORBE_AGENT.DESTROY) panel_info = null; },
            new() { ["editable"] = false });
    }

    public void onButtonPan()
    {
        Sound.playButton(0);
        SelectPanels.Open(PanelSpinInstantiate, (a, _) => { if (a == ORBE_AGENT.DESTROY) Refresh(); });
    }

    /// <summary>Next endgame after a win (never past the last), the same one after a loss, or another competition or training game.</summary>
    void onRejoin()
    {
        if (Exchange.CanJuNum > 0)
        {
            if (RejoinSprite == NextEndgameSprite)
            {
                Exchange.CanJuNum = Math.Min(Exchange.CanJuNum + 1, 100);
                if (Exchange.CanJuNum is 26 or 51 or 76) Exchange.CanJuMap++;
            }
            SceneManager.LoadScene(SCENE_NAME.GAME);
            return;
        }
        var user = AppInstance.GetInstance().user?.entity.user;
        if (Exchange.IsTrain || user == null || user.dou1 >= Exchange.Num)
        {
            SceneManager.LoadScene(SCENE_NAME.GAME);
            return;
        }
        if (AdControl.GetInstance().adc?.IsVideoReady() == true || user.canju == 100)
        {
            SelectPanels.Open(PanelFreeInstantiate, (a, _) => { if (a == ORBE_AGENT.DESTROY) Refresh(); });
            return;
        }
        var offer = SelectPanels.Open(PanelToCanjuInstantiate, (a, o) =>
        {
            if (a != ORBE_AGENT.DESTROY || o as string != "sure") return;
            Exchange.CanJuMap = SelectPanels.ChapterOf(user.canju);
            Exchange.IsAuto = false;
            Exchange.IsManual = false;
            SceneManager.LoadScene(SCENE_NAME.SELECT3);
            var ads = AdControl.GetInstance().adc;
            if (UIadaptation.getH_W() <= 1.7777778f) ads?.ShowNative(null, null);
            ads?.DestroyBanner();
        });
        offer?.GameObject.SetText("content/info", NoBeansText);
    }

    /// <summary>Back to where the game was chosen: the endgame levels, the home menu after training, or the tiers.</summary>
    void onQuit()
    {
        Exchange.IsAuto = false;
        Exchange.IsManual = false;
        var scene = Exchange.CanJuNum > 0 ? SCENE_NAME.SELECT3 : Exchange.IsTrain ? SCENE_NAME.HOME : SCENE_NAME.SELECT;
        var ads = AdControl.GetInstance().adc;
        SceneManager.LoadScene(scene);
        ads?.ShowInter(GameObject, null);
        if (UIadaptation.getH_W() <= 1.7777778f) ads?.ShowNative(null, null);
        ads?.DestroyBanner();
    }
}
