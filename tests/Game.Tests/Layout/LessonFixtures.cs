namespace Xiangqi.Game.Tests.Layout;

/// <summary>Small lesson files, each showing one behaviour of the replay.</summary>
static class LessonFixtures
{
    public const string MateHint = "双车错杀：两车交替控制两条横线，将死对方。";

    /// <summary>Red closes row 1, black pushes a soldier, red's second chariot mates on row 0.</summary>
    public const string DoubleChariot =
        """
        {"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"che","pos":"05"},{"c":"r","n":"che","pos":"86"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"bing","pos":"57"}],
         "move":[{"hint":"第一步：红车进到九路，控制黑将的去路，这一步叫做占肋封锁，看好了","x1":"0","y1":"5","x2":"0","y2":"1"},
                 {"hint":"黑卒前进一步","x1":"5","y1":"7","x2":"5","y2":"8"},
                 {"hint":"第二车沉底将军","x1":"8","y1":"6","x2":"8","y2":"0"},
                 {"hint":"双车错杀：两车交替控制两条横线，将死对方。","x1":"","y1":"","x2":"","y2":""}]}
        """;

    /// <summary>Red's chariot takes the black king at once.</summary>
    public const string KingCapture =
        """
        {"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"che","pos":"45"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"shi","pos":"51"}],
         "move":[{"hint":"吃将","x1":"4","y1":"5","x2":"4","y2":"0"},{"hint":"结束","x1":"","y1":"","x2":"","y2":""}]}
        """;

    /// <summary>Black's chariot checks the red king along row 9; red's advisor steps in between.</summary>
    public const string BlackChecks =
        """
        {"state":[{"c":"r","n":"jiang","pos":"49"},{"c":"r","n":"shi","pos":"48"},{"c":"r","n":"bing","pos":"03"},{"c":"b","n":"che","pos":"08"},{"c":"b","n":"jiang","pos":"50"}],
         "move":[{"hint":"黑车将军","x1":"0","y1":"8","x2":"0","y2":"9"},{"hint":"红仕挡将","x1":"4","y1":"8","x2":"3","y2":"9"},{"hint":"完","x1":"","y1":"","x2":"","y2":""}]}
        """;

    /// <summary>Black's chariot mates along row 9 while the other holds row 8.</summary>
    public const string BlackMates =
        """
        {"state":[{"c":"r","n":"jiang","pos":"49"},{"c":"r","n":"bing","pos":"03"},{"c":"b","n":"che","pos":"08"},{"c":"b","n":"che","pos":"88"},{"c":"b","n":"jiang","pos":"50"}],
         "move":[{"hint":"黑车沉底","x1":"0","y1":"8","x2":"0","y2":"9"},{"hint":"黑胜","x1":"","y1":"","x2":"","y2":""}]}
        """;

    /// <summary>A script whose only step neither mates nor takes a king; its closing item names squares that hold a piece.</summary>
    public const string NeverEnds =
        """
        {"state":[{"c":"r","n":"jiang","pos":"39"},{"c":"r","n":"bing","pos":"03"},{"c":"b","n":"jiang","pos":"40"},{"c":"b","n":"shi","pos":"51"}],
         "move":[{"hint":"兵进一步","x1":"0","y1":"3","x2":"0","y2":"2"},{"hint":"收尾","x1":"0","y1":"2","x2":"0","y2":"1"}]}
        """;
}
