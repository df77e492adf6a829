using Xiangqi.Contract;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Match;

/// <summary>The competition tiers: a stake and a search level each, with win gates on the two higher ones.</summary>
public sealed class PanelSelect : PanelBase
{
    public string PanelToolsInstantiate = MatchDialogs.Tools;
    public string PanelFreeInstantiate = "PanelFree";
    public string PanelWinNumInstantiate = SelectScenes.WinNum;
    public string PanelToCanjuInstantiate = SelectScenes.ToCanju;
    public UserInfo.Entity ui = new();

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) return;
        SelectPanels.FitBackground(GameObject);
        SelectPanels.SafeAreas(GameObject, "buttonBack", "content");
        onShowInfo();
    }

    public void onShowInfo()
    {
        ui = SelectPanels.User.entity;
        GameObject.SetText("content/dou1/num", Exchange.GetDouSimple(ui.user.dou1));
    }

    public void onButtonBack()
    {
        AudioManagerScript.getInstance().playButton(0);
        SceneManager.LoadScene(SCENE_NAME.HOME);
    }

    protected override void onKeyCodeBack() => onButtonBack();

    /// <summary>The stake of a tier button's name: the first tier, lowest first, whose level is in the name; 0 for none.</summary>
    public static int StakeOf(string name) =>
        StakeTiers.All.FirstOrDefault(t => name.Contains(InvariantNumber.Format(t.Level)))?.Stake ?? 0;

    /// <summary>The wins a tier (its search level) asks before it lets a player in.</summary>
    public static int WinsNeeded(int level) => StakeTiers.Find(level)?.WinsNeeded ?? 0;

    public void onButtonG(GameObject item)
    {
        AudioManagerScript.getInstance().playButton(0);
        var stake = StakeOf(item.Name);
        Exchange.Num = stake;
        Exchange.Level = InvariantNumber.TryParse(item.Name.Replace("g", ""), out int level) ? level : 0;
        Exchange.CanJuNum = 0;
        Exchange.IsTrain = false;

        ui = SelectPanels.User.entity;
        if (ui.user.dou1 < stake)
        {
            if (AdControl.GetController().IsVideoReady() || ui.user.canju == 100)
                SelectPanels.Open(PanelFreeInstantiate, (_, _) => onShowInfo());
            else
                OpenDialog(PanelToCanjuInstantiate, "金豆不足，可通关残局赚取金豆", answer =>
                {
                    if (answer != "sure") return;
                    Exchange.CanJuMap = SelectPanels.ChapterOf(ui.user.canju);
                    SceneManager.LoadScene(SCENE_NAME.SELECT3);
                });
            return;
        }

        var needed = WinsNeeded(Exchange.Level);
        if (ui.user.win < needed)
        {
            OpenDialog(PanelWinNumInstantiate, $"当前胜利{InvariantNumber.Format(ui.user.win)}次，需达到{InvariantNumber.Format(needed)}次，才可准入", _ => { });
            return;
        }
        PanelTools.OfferThenStart(0);
    }

    static void OpenDialog(string template, string info, Action<string?> answered)
    {
        var dialog = SelectPanels.Open(template, (_, o) => answered(o as string));
        dialog?.GameObject.SetText("content/info", info);
    }
}
