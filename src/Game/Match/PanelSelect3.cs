using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Match;

/// <summary>The 25 levels of one chapter on a tall scrolling map: reached levels marked, the scroll kept per chapter.</summary>
public sealed class PanelSelect3 : PanelBase
{
    /// <summary>Length of the level map along the scroll axis.</summary>
    public const float MapLength = 92;

    public int MaxNum = 1;
    public string PanelWarnInstantiate = SelectScenes.Locked;
    public string PanelToolsInstantiate = MatchDialogs.Tools;
    public UserInfo.Entity ui = new();

    /// <summary>The chapter shown; a chapter outside 1 to 4 (nothing chosen yet) shows the first.</summary>
    static int Chapter => Exchange.CanJuMap is >= 1 and <= 4 ? Exchange.CanJuMap : 1;

    static string MapKey => ConstantValue.SELECT3_MAP + InvariantNumber.Format(Chapter);

    GameObject Body => Content ?? GameObject;

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) return;
        SelectPanels.SafeAreas(GameObject, "buttonBack");
        onShowInfo();
    }

    public void onShowInfo()
    {
        ui = SelectPanels.User.entity;
        var g = UIadaptation.getOnly();
        var n = MaxNum;
        if (ui.user.canju < MaxNum * Chapter) n = ui.user.canju % MaxNum;
        for (var i = 1; i <= n; i++)
        {
            var button = Body.FindChild("content/" + InvariantNumber.Format(i)) ?? Body.FindChild(InvariantNumber.Format(i));
            if (button is null) continue;
            if (button.GetComponent<SpriteRenderer>() is { } sprite) sprite.SpriteName = "sr";
            if (button.FindChild("num") is { } num) num.Transform.LocalPosition = new Vector3(0, -1.06f, 0);
            if (button.FindChild("icon") is { } icon)
            {
                icon.SetActive(true);
                button.SetSprite("icon", "head" + ui.user.headimgurl);
            }
        }

        var top = MapLength - 19.2f * g;
        if (GetComponent<ScrollArea>() is { } area)
        {
            area.MaxC = top;
            area.ViewSize = area.ViewSize with { Y = 19.2f * g };
            area.ContentLength = MapLength;
        }
        if (GameObject.FindChild("content/bg") is { } bg) bg.Transform.LocalPosition = new Vector3(0, 9.6f * g - MapLength, 0);
        if (GameObject.FindChild("content") is { } content)
            content.Transform.LocalPosition = new Vector3(0, World.Store.GetFloat(MapKey, FirstView(n, top)), 0);
    }

    /// <summary>
    /// Where a first visit opens: with the level the player plays next in view, a little below the
    /// middle; the map's start when the chapter is finished or not begun.
    /// </summary>
    float FirstView(int reached, float top)
    {
        var name = InvariantNumber.Format(reached);
        if (reached <= 0 || reached >= MaxNum || (Body.FindChild("content/" + name) ?? Body.FindChild(name)) is not { } level) return top;
        return Math.Clamp(-1.5f - level.Transform.LocalPosition.Y, 0, top);
    }

    void StoreScroll()
    {
        if (GameObject.FindChild("content") is { } content) World.Store.SetFloat(MapKey, content.Transform.LocalPosition.Y);
    }

    public void onButtonG(GameObject item)
    {
        Exchange.IsTrain = false;
        AudioManagerScript.getInstance().playButton(0);
        if (!InvariantNumber.TryParse(item.Name, out int level)) return;
        var number = level + MaxNum * (Chapter - 1);
        ui = SelectPanels.User.entity;
        if (ui.user.canju < number)
        {
            SelectPanels.Open(PanelWarnInstantiate, (_, _) => { });
            return;
        }
        PanelTools.OfferThenStart(1, () =>
        {
            Exchange.Level = 5;
            Exchange.CanJuNum = number;
            StoreScroll();
        }, PanelToolsInstantiate);
    }

    public void onButtonBack()
    {
        StoreScroll();
        AudioManagerScript.getInstance().playButton(0);
        SceneManager.LoadScene(SCENE_NAME.SELECT2);
    }

    protected override void onKeyCodeBack() => onButtonBack();
}
