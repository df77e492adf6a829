namespace Xiangqi.Game.Shell;

/// <summary>Download and install state of a patch.</summary>
public enum FileState
{
    DOWNLOADING = 0,
    DONE = 1,
    FAIL = 2,
    /// <summary>Never reported.</summary>
    NONE = 3,
}
