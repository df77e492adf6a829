namespace Xiangqi.Game.Shell;

/// <summary>Which colour a text takes: the one it was given, or the panels' word colour.</summary>
public enum COMMON_COLOR
{
    FATHER = 0,
    PANEL_WORD = 1,
}
