namespace Xiangqi.Rules;

public static partial class XQ
{
    /// <summary>
    /// Drops the root moves that leave the own king capturable, then those after which the opponent
    /// can build the double-cannon mate, then, when that still leaves a choice, those that let an
    /// enemy cannon face the own king. Moves are removed by identity; the rest keep their order.
    /// </summary>
    public static void removeSongJiang(Player player, ChessInfo[,] cis, Player[,] BoardArray, int BoardType,
        List<BoardCoordMove> listMove)
    {
        if (listMove.Count == 0) return;
        var opp = Counter(player);
        var exposed = new HashSet<BoardCoordMove>(ReferenceEqualityComparer.Instance);
        var doomed = new HashSet<BoardCoordMove>(ReferenceEqualityComparer.Instance);
        foreach (var m in listMove)
        {
            var trial = Trial.Play(cis, m);
            if (FindKingCapture(opp, BoardArray, cis, BoardType) >= 0) exposed.Add(m);
            else if (HasKing(opp, cis) && CanBuildDoubleCannon(player, opp, cis, BoardArray, BoardType)) doomed.Add(m);
            trial.Undo();
        }

        listMove.RemoveAll(exposed.Contains);
        if (doomed.Count < listMove.Count) listMove.RemoveAll(doomed.Contains);
        if (listMove.Count < 2) return;

        var noted = new HashSet<BoardCoordMove>(ReferenceEqualityComparer.Instance);
        foreach (var m in listMove)
        {
            var trial = Trial.Play(cis, m);
            if (GetModeLow(opp, cis, BoardArray, BoardType, ShuangPao)) noted.Add(m);
            trial.Undo();
        }
        if (noted.Count < listMove.Count) listMove.RemoveAll(noted.Contains);
    }

    /// <summary>
    /// Whether <paramref name="opp"/> has a reply that forms the double cannon without leaving its own
    /// king capturable, and that no move of <paramref name="player"/> breaks.
    /// </summary>
    private static bool CanBuildDoubleCannon(Player player, Player opp, ChessInfo[,] cis, Player[,] BoardArray,
        int BoardType)
    {
        Span<int> replies = stackalloc int[MaxMoves];
        Span<int> answers = stackalloc int[MaxMoves];
        int nr = GenerateMoves(opp, BoardType, BoardArray, cis, replies);
        for (int i = 0; i < nr; i++)
        {
            var reply = Trial.Play(cis, replies[i]);
            bool unbroken = false;
            if (GetMode(opp, cis, BoardArray, BoardType, ShuangPao)
                && FindKingCapture(player, BoardArray, cis, BoardType) < 0)
            {
                unbroken = true;
                int na = GenerateMoves(player, BoardType, BoardArray, cis, answers);
                for (int j = 0; j < na && unbroken; j++)
                {
                    var answer = Trial.Play(cis, answers[j]);
                    if (!GetMode(opp, cis, BoardArray, BoardType, ShuangPao)) unbroken = false;
                    answer.Undo();
                }
            }
            reply.Undo();
            if (unbroken) return true;
        }
        return false;
    }
}
