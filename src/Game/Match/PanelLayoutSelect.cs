using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Match;

/// <summary>
/// The list of the 24 checkmate-pattern lessons in two columns: lessons 1 and 2 are open, each
/// later one opens for good after a fully watched rewarded video. The list keeps its scroll position.
/// </summary>
public sealed class PanelLayoutSelect : PanelBase
{
    public const int LessonCount = 24;
    public const float ColumnX = 2.55f;
    public const float RowSpacing = 6.35f;
    public const float ContentLength = 78.6f;

    /// <summary>The entry template: copied once per lesson, then destroyed.</summary>
    public GameObject? LayoutInstantiate;

    /// <summary>The list: its scroll area holds the entries under "scroll/content".</summary>
    public GameObject? p1;

    GameObject? ListContent => p1?.FindChild("scroll/content");

    static string Text(int n) => InvariantNumber.Format(n);

    static bool IsLocked(int n) => n > 2 && World.Current.Store.GetInt(ConstantValue.LAYOUT_LOCK + Text(n), 0) == 0;

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) return;
        SelectPanels.FitBackground(GameObject);
        SelectPanels.SafeAreas(GameObject, "buttonBack");
        Content?.GetComponent<ScreenAnchor>()?.SetSafeArea();
        if (p1 != null && LayoutInstantiate != null) setList(p1, LayoutInstantiate);
    }

    /// <summary>Where entry <paramref name="i"/> stands: odd lessons on the left, even on the right, two to a row.</summary>
    public static Vector2 EntryPlace(int i, float templateY)
    {
        var row = i % 2 == 1 ? (i + 1) / 2 - 1 : i / 2 - 1;
        return new Vector2(i % 2 == 1 ? -ColumnX : ColumnX, templateY - RowSpacing * row);
    }

    public void setList(GameObject p, GameObject template)
    {
        var content = p.FindChild("scroll/content");
        if (content == null)
        {
            Log.Error("lesson list: no \"scroll/content\" to fill");
            return;
        }
        var y = template.Transform.LocalPosition.Y;
        for (var i = 1; i <= LessonCount; i++)
        {
            // The template is built by the template of its own name, so a copy is one more of those.
            var entry = GameObject.Instantiate(template.Name, content.Transform);
            entry.SetActive(true);
            entry.Name = Text(i);
            entry.SetSprite("lay", Text(i));
            entry.SetText("name", Exchange.GetLayoutName(i));
            var at = EntryPlace(i, y);
            entry.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);
            if (entry.GetComponent<Clickable>() is { } item) item.Clicked += onButtonLayout;
            if (IsLocked(i))
            {
                entry.SetSprite("lay", "m" + Text(i));
                if (entry.FindChild("lay") is { } lay) lay.Transform.LocalScale = new Vector3(2, 2, 1);
                entry.Show("ad", true);
            }
            else entry.Show("ad", false);
        }
        if (p.GetComponentInChildren<ScrollArea>() is { } area)
        {
            // The list reaches down into a taller screen's extra height, the drag area behind its rows with it.
            UIadaptation.GrowList(area, 12.5f);
            if (area.GameObject.FindChild("hit")?.GetComponent<BoxCollider>() is { } hit)
                (hit.Size, hit.Center) = (area.ViewSize, area.ViewCenter);
            area.ContentLength = ContentLength;
            content.Transform.LocalPosition = new Vector3(0, World.Store.GetFloat(ConstantValue.LAYOUT_MAP, 0), 0);
        }
        GameObject.Destroy(template);
        LayoutInstantiate = null;
    }

    public void onButtonLayout(GameObject item)
    {
        if (!InvariantNumber.TryParse(item.Name, out int n)) return;
        if (IsLocked(n))
        {
            onButtonVideo(item);
            return;
        }
        Sound.playButton(0);
        StoreScroll();
        Exchange.LayoutNum = n;
        SceneManager.LoadScene(SCENE_NAME.LAYOUT);
    }

    public void onButtonVideo(GameObject item)
    {
        AdControl.GetController().ShowVideo(GameObject, state =>
        {
            // A reply after the list is gone unlocks nothing.
            if (GameObject.IsGone(GameObject) || GameObject.IsGone(item)) return;
            if (E.TryToEnum<ADSTATE>(state, out var s) && s is ADSTATE.FAILED or ADSTATE.ABANDON) Sound.playButton(0);
            AdController.HandleVideoReply(state, () =>
            {
                World.Store.SetInt(ConstantValue.LAYOUT_LOCK + item.Name, 1);
                item.SetSprite("lay", item.Name);
                if (item.FindChild("lay") is { } lay) lay.Transform.LocalScale = Vector3.One;
                item.Show("ad", false);
                onButtonLayout(item);
            });
        });
    }

    void StoreScroll()
    {
        if (ListContent is { } content) World.Store.SetFloat(ConstantValue.LAYOUT_MAP, content.Transform.LocalPosition.Y);
    }

    public void onButtonBack()
    {
        StoreScroll();
        Sound.playButton(0);
        SceneManager.LoadScene(SCENE_NAME.HOME);
    }

    protected override void onKeyCodeBack() => onButtonBack();

    static AudioManagerScript Sound => AudioManagerScript.getInstance();
}
