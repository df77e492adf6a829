using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Match;

/// <summary>The reward for clearing the furthest open endgame: reports the clear, which opens the next one.</summary>
public sealed class PanelCanjuResult : PanelBase
{
    public GameObject? loading;

    /// <summary>Whether clearing <paramref name="canJuNum"/> earns this panel: it is the furthest open endgame and not the last.</summary>
    public static bool IsDue(int canJuNum, int canju) => canJuNum == canju && canju != 100;

    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone)
        {
            AudioManagerScript.getInstance().playDou(0);
            return;
        }
        Transform.LocalPosition = new Vector3(0, 1, -4);
        SelectPanels.Spin(loading);
        SelectPanels.User.PostAction(GameObject, null, "canju_win", "0", InvariantNumber.Format(Exchange.CanJuNum), true, "");
    }

    public void onButtonBack() => CloseByButton(null);

    protected override void onKeyCodeBack() => onButtonBack();
}
