namespace Xiangqi.Game.Shell;

/// <summary>Where the banner goes, sent to the host as the value's name.</summary>
public enum ADALIGN
{
    TOP = 0,
    BOTTOM = 1,
    CUSTOM_TOP = 2,
    CUSTOM_BOTTOM = 3,
}
