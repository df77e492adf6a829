using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Match;

/// <summary>
/// The lesson screen: replays one checkmate-pattern lesson, chosen in the lesson list through
/// <see cref="Shell.Exchange.LayoutNum"/>, one scripted move per press of the step button.
/// </summary>
public partial class PanelLayout : PanelBase
{
    /// <summary>Set by the lesson editor for the rest of the run: every lesson opens "layout0".</summary>
    public static bool IsEditor;

    /// <summary>The resource that holds lesson <paramref name="number"/>, or the editor's scratch lesson.</summary>
    public static string LessonName(int number) => IsEditor ? "layout0" : "layout" + number;
}
