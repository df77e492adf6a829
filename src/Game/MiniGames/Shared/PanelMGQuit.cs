using System.Numerics;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.MiniGames.Shared;

/// <summary>The quit dialog of a mini game: "cancel" resumes, "quit" leaves with the game saved, "replay" starts again.</summary>
public sealed class PanelMGQuit : PanelBase
{
    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) Transform.LocalPosition = new Vector3(0, 1, -4);
    }

    protected override void onKeyCodeBack() => onButtonClose();

    public void onButtonClose() => CloseByButton("cancel");

    public void onButtonQuit() => CloseByButton("quit");

    public void onButtonReplay() => CloseByButton("replay");
}
