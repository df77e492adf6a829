using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Match;

/// <summary>The four endgame chapters of 25 levels, with a quick way to the chapter of the player's progress.</summary>
public sealed class PanelSelect2 : PanelBase
{
    public static readonly string[] ChapterNames = ["(经典棋局）", "(怡情雅趣）", "(攻伐杀着）", "(金戈铁马)"];

    public string PanelWarnInstantiate = SelectScenes.Locked;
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
        (Content ?? GameObject).SetText("g0/num", ChapterNames[SelectPanels.ChapterOf(ui.user.canju) - 1]);
    }

    /// <summary>The chapter of a button's name: its first digit among 1 to 4, tried in that order; 0 when none.</summary>
    public static int ChapterOfName(string name) =>
        name.Contains('1') ? 1 : name.Contains('2') ? 2 : name.Contains('3') ? 3 : name.Contains('4') ? 4 : 0;

    public void onButtonG(GameObject item)
    {
        AudioManagerScript.getInstance().playButton(0);
        var chapter = ChapterOfName(item.Name);
        if (chapter == 0) return;
        Exchange.CanJuMap = chapter;
        var first = (chapter - 1) * 25 + 1;
        ui = SelectPanels.User.entity;
        if (first <= ui.user.canju) SceneManager.LoadScene(SCENE_NAME.SELECT3);
        else SelectPanels.Open(PanelWarnInstantiate, (_, _) => { });
    }

    public void onButtonQuick()
    {
        AudioManagerScript.getInstance().playButton(0);
        ui = SelectPanels.User.entity;
        Exchange.CanJuMap = SelectPanels.ChapterOf(ui.user.canju);
        SceneManager.LoadScene(SCENE_NAME.SELECT3);
    }

    public void onButtonBack()
    {
        AudioManagerScript.getInstance().playButton(0);
        SceneManager.LoadScene(SCENE_NAME.HOME);
    }

    protected override void onKeyCodeBack() => onButtonBack();
}
