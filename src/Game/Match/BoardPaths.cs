using Xiangqi.Game.Art;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>
/// The names of the board's objects that the scene builders make and the screens look up, so both
/// sides spell them once: the marker groups under the board and the captured areas under the body.
/// </summary>
public static class BoardPaths
{
    /// <summary>The panel body that holds the board, the plates and the captured areas.</summary>
    public const string Content = "content";

    /// <summary>Under the board: the group of the markers' groups.</summary>
    public const string Hint = "hint";

    /// <summary>Under <see cref="Hint"/>: the move dots of the selected piece.</summary>
    public const string DotsGroup = "dots";

    /// <summary>Under the body: the captured areas of both sides.</summary>
    public const string DeadGroup = "dead";

    /// <summary>Under <see cref="Hint"/>: the last-move markers of one side.</summary>
    public static string StepsGroup(XQ.Player side) => "steps_" + BoardArt.SideName(side);

    /// <summary>Under <see cref="DeadGroup"/>: the captured pieces of one side.</summary>
    public static string DeadArea(XQ.Player side) => BoardArt.SideName(side);

    /// <summary>Under <see cref="DeadGroup"/>: the count labels of one side's captured stacks.</summary>
    public static string DeadNums(XQ.Player side) => BoardArt.SideName(side) + "_nums";

    /// <summary>The move dots, from the board.</summary>
    public const string Dots = Hint + "/" + DotsGroup;

    /// <summary>One side's last-move markers, from the board.</summary>
    public static string Steps(XQ.Player side) => Hint + "/" + StepsGroup(side);

    /// <summary>The captured areas, from the panel.</summary>
    public const string Dead = Content + "/" + DeadGroup;

    /// <summary>One side's captured area, from the panel.</summary>
    public static string DeadAreaPath(XQ.Player side) => Dead + "/" + DeadArea(side);

    /// <summary>One side's count labels, from the panel.</summary>
    public static string DeadNumsPath(XQ.Player side) => Dead + "/" + DeadNums(side);
}
