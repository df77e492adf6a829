namespace Xiangqi.Game.Match;

public partial class PanelGame
{
    /// <summary>The text of the last result, for the result panels.</summary>
    public string ResultText = "";

    /// <summary>Red won; a game ends once, whatever asks again.</summary>
    public void onWin(string text) => End(text);

    /// <summary>Black won; a game ends once, whatever asks again.</summary>
    public void onDefeat(string text) => End(text);

    void End(string text)
    {
        if (isDone) return;
        isDone = true;
        isPlaying = false;
        ResultText = text;
        current_chess = null;
        clearCanMoveDot();
    }
}
