using System.Numerics;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>
/// The new-rank notice with a way to the toplist. It sits inactive as the child "new" of its
/// owner's panel and starts when the owner activates it; closing destroys that child.
/// </summary>
public sealed class PanelCommon : PanelBase
{
    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) Transform.LocalPosition = new Vector3(0, 0, -2);
    }

    protected override void onKeyCodeBack() => onButtonCancel();

    public void onButtonCancel() => CloseByButton("cancel");

    public void onButtonToplist() => CloseByButton("toplist");
}
