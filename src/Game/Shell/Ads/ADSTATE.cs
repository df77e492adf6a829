namespace Xiangqi.Game.Shell;

/// <summary>An ad's result, passed around as the value's name.</summary>
public enum ADSTATE
{
    NONE = 0,
    /// <summary>Shown; for videos, the reward is earned.</summary>
    SHOW = 1,
    FAILED = 2,
    LOADING = 3,
    CLOSE = 4,
    /// <summary>A video closed before its reward.</summary>
    ABANDON = 5,
}
