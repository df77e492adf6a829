using Xiangqi.Engine;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Shell;

/// <summary>The panels' pop-in for any object, each time it is activated; nothing is called back.</summary>
public sealed class PopAnim : Behaviour
{
    public GameObject? Content;

    protected override void OnEnable()
    {
        if (Content is null) { Log.Warn($"PopAnim on '{Name}' has no Content"); return; }
        Tweens.Kill(Content);
        PopIn.Grow(Content);
        if (GameObject.FindChild("mask") is { } mask && mask.GetComponent<SlicedSprite>() is not null)
            PopIn.FadeMask(mask, 136);
    }
}
