using Xiangqi.Engine;
using Xiangqi.Game.Art;

namespace Xiangqi.Game.Scenes;

/// <summary>The pieces every mini-game scene builds the same way.</summary>
static class MiniGameSceneParts
{
    /// <summary>Puts a play piece in the default layer at <paramref name="order"/>; the dimming mask lifts pieces into "l1".</summary>
    public static T Play<T>(T r, int order) where T : Renderer
    {
        r.SortingLayer = "Default";
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// The dimmer behind the board while an item is armed or the tutorial waits (it holds back every
    /// other tap) and the tutorial's pointer, both hidden.
    /// </summary>
    public static (GameObject mask, GameObject hint) MaskAndHint(Transform root, int maskOrder, int hintOrder)
    {
        var mask = UiParts.Backdrop(root, Color.Black.WithAlpha(0.55f));
        mask.GetComponent<SlicedSprite>()!.SortingOrder = maskOrder;
        mask.SetActive(false);
        var hint = UiParts.Sprite(root, "hint", MiniGameSprites.Pointer);
        hint.SortingOrder = hintOrder;
        hint.GameObject.SetActive(false);
        return (mask, hint.GameObject);
    }
}
