using System.Numerics;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>A notice: both buttons and the back key close it with no payload.</summary>
public sealed class PanelWarn : PanelBase
{
    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) Transform.LocalPosition = new Vector3(0, 1, -4);
    }

    protected override void onKeyCodeBack() => onButtonCancel();

    public void onButtonCancel() => CloseByButton(null);

    public void onButtonBack() => onButtonCancel();
}
