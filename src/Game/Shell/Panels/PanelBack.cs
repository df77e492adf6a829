using System.Numerics;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>The two-button confirm dialog: "cancel" for its cancel button and the back key, "sure" for the other.</summary>
public sealed class PanelBack : PanelBase
{
    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) Transform.LocalPosition = new Vector3(0, 1, -4);
    }

    protected override void onKeyCodeBack() => onButtonCancel();

    public void onButtonCancel() => CloseByButton("cancel");

    public void onButtonBack() => CloseByButton("sure");
}
