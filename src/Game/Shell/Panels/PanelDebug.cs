using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>A debug choice: closes with the pressed item's object name, or "cancel".</summary>
public sealed class PanelDebug : PanelBase
{
    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) Transform.LocalPosition = new Vector3(0, 1, -4);
    }

    protected override void onKeyCodeBack() => onButtonCancel();

    public void onButtonCancel() => CloseByButton("cancel");

    public void onButtonSelect(GameObject item) => CloseByButton(item.Name);
}
