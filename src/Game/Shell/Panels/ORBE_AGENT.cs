namespace Xiangqi.Game.Shell.Panels;

/// <summary>Why a panel calls its owners back.</summary>
public enum ORBE_AGENT
{
    /// <summary>The panel has closed; the payload is its answer.</summary>
    DESTROY = 0,
    /// <summary>A notice while the panel stays open.</summary>
    OTHER = 1,
}
