using Xiangqi.Rules.Positions;
using static Xiangqi.Rules.XQ;

namespace Xiangqi.Rules.Tests;

public class VerdictTests
{
    private static EffectInfo Verdict(string ranks, ChessName moved, Player mover = Player.RED)
    {
        var cis = Board.Parse(ranks + " b");
        var effect = GetTypes(mover, cis, Board.Territory, Board.BoardType, moved);
        Assert.Equal(ranks, Board.Fen(cis));
        return effect;
    }

    [Theory]
    // check, the king steps aside to (5,0)
    [InlineData("3ak4/9/9/9/9/4R4/9/9/9/4K4", ChessName.CHE, "JiangJun", false)]
    // the same check against a bare king wins
    [InlineData("4k4/9/9/9/9/4R4/9/9/9/4K4", ChessName.CHE, "JiangJun", true)]
    // check that no block or step answers: the horse takes the king after either advisor blocks
    [InlineData("3aka3/9/3N5/9/4R4/9/9/9/9/3K5", ChessName.CHE, "JiangJun JueSha", true)]
    // no check, a bare king that can still move
    [InlineData("4k4/9/9/9/9/9/9/9/R8/3K5", ChessName.CHE, "", true)]
    // no check, and every king move walks into capture
    [InlineData("3k5/8R/9/9/9/9/9/9/9/4K4", ChessName.CHE, "KunBi", true)]
    // no check, black has moves
    [InlineData("3ak4/9/9/9/9/9/9/9/R8/3K5", ChessName.CHE, "", false)]
    // the mate above, but red's own king stands en prise: never a kill
    [InlineData("3aka3/9/3N5/9/4R4/9/9/9/9/r2K5", ChessName.CHE, "JiangJun", false)]
    // double cannon on the file, the advisors cannot block both screens
    [InlineData("3aka3/9/9/9/9/4C4/9/4C4/9/3K5", ChessName.PAO, "ShuangPao JueSha", true)]
    // a black piece between the cannons and the king spoils the pattern
    [InlineData("3aka3/9/9/4p4/9/4C4/9/4C4/9/3K5", ChessName.PAO, "JiangJun", false)]
    // the pattern is named only for the kind that moved
    [InlineData("3aka3/9/9/9/9/4C4/9/4C4/9/3K5", ChessName.BING, "JiangJun JueSha", true)]
    // staggered chariots: one checks on the back rank, the other seals row 1
    [InlineData("4k3R/R8/9/9/9/9/9/9/9/5K3", ChessName.CHE, "ShuangJuCuo JueSha", true)]
    // the silent chariot takes part as soon as its first square toward an escape is free, even though
    // the soldier further along keeps it from covering (5,0); with that first square taken it does not
    [InlineData("4k3R/4a4/5p3/9/9/5R3/9/9/9/3K5", ChessName.CHE, "ShuangJuCuo", false)]
    [InlineData("4k3R/4a4/5p3/5R3/9/9/9/9/9/3K5", ChessName.CHE, "JiangJun", false)]
    // both chariots give check: the pattern holds whatever the escapes
    [InlineData("3ak3R/9/9/9/9/4R4/9/9/9/3K5", ChessName.CHE, "ShuangJuCuo JueSha", true)]
    // chariots on one rank never form it
    [InlineData("R2ak3R/9/9/9/9/9/9/9/9/3K5", ChessName.CHE, "JiangJun", false)]
    public void GetTypes_names_the_outcome(string ranks, ChessName moved, string names, bool kill)
    {
        var effect = Verdict(ranks, moved);
        Assert.Equal(names, string.Join(' ', effect.list));
        Assert.Equal(kill, effect.Kill);
    }

    [Fact]
    public void Black_moves_are_judged_the_same_way()
    {
        var effect = Verdict("4k4/9/9/9/9/9/4r4/9/9/4K4", ChessName.CHE, Player.BLACK);
        Assert.Equal(["JiangJun"], effect.list);
        Assert.True(effect.Kill);
    }

    [Theory]
    [InlineData("4k4/4N4/9/9/9/9/9/9/9/3K5", "MaHouPao", false)]
    [InlineData("4k4/9/4N4/9/9/4C4/9/9/9/3K5", "MaHouPao", true)]
    [InlineData("4k4/9/9/4N4/9/4C4/9/9/9/3K5", "MaHouPao", false)]
    [InlineData("4k4/9/4N4/9/4P4/4C4/9/9/9/3K5", "MaHouPao", false)]
    [InlineData("3k5/2N6/9/9/9/9/9/9/9/4K4", "CeMianHu", true)]
    [InlineData("3k5/4N4/9/9/9/9/9/9/9/4K4", "CeMianHu", false)]
    [InlineData("4k4/9/9/9/9/4C4/9/4C4/9/3K5", "ShuangPao", true)]
    [InlineData("4k4/9/9/9/9/4C4/9/2C6/9/3K5", "ShuangPao", false)]
    [InlineData("4k4/9/9/9/9/4C4/4P4/4C4/9/3K5", "ShuangPao", false)]
    [InlineData("4k4/9/9/9/9/4C4/9/9/9/3K5", "ShuangPao", false)]
    [InlineData("4k4/9/9/9/9/4C4/9/4C4/9/3K5", "Unknown", false)]
    // without an enemy king every pattern counts as formed
    [InlineData("9/9/9/9/9/9/9/9/9/3K5", "ShuangPao", true)]
    [InlineData("9/9/9/9/9/9/9/9/9/3K5", "Unknown", true)]
    public void GetMode_recognises_the_patterns(string ranks, string pattern, bool formed)
    {
        var cis = Board.Parse(ranks + " b");
        Assert.Equal(formed, GetMode(Player.RED, cis, Board.Territory, Board.BoardType, pattern));
    }

    [Theory]
    // one cannon facing the king over empty squares is enough
    [InlineData("4k4/9/9/9/9/4C4/9/9/9/C2K5", true)]
    // the first cannon in scan order met a blocker on its line: the second cannot help any more
    [InlineData("C2ak4/9/9/9/9/4C4/9/9/9/3K5", false)]
    // the first cannon is clear: done before the second is looked at
    [InlineData("C3k4/9/9/9/9/9/9/9/9/3K5", false)]
    [InlineData("C3k4/9/9/9/9/4C4/4p4/9/9/3K5", true)]
    [InlineData("4k4/4C4/9/9/9/9/9/9/9/C2K5", false)]
    public void GetModeLow_is_the_looser_double_cannon(string ranks, bool formed)
    {
        var cis = Board.Parse(ranks + " b");
        Assert.Equal(formed, GetModeLow(Player.RED, cis, Board.Territory, Board.BoardType, "ShuangPao"));
        Assert.False(GetModeLow(Player.RED, cis, Board.Territory, Board.BoardType, "MaHouPao"));
    }

    [Fact]
    public void Check_tests_find_the_first_attacker_in_scan_order()
    {
        // a horse on file 2 and a chariot on file 4 both attack the king; the horse comes first
        var cis = Board.Parse("3k5/9/2N6/3R5/9/9/9/9/9/4K4 b");
        Assert.Equal("2 2 -> 3 0", CheckJiang(Player.RED, Board.Territory, cis, Board.BoardType)?.ToString());
        Assert.Null(CheckJiang(Player.BLACK, Board.Territory, cis, Board.BoardType));
        Assert.True(CheckJiangSingle(Player.RED, Board.Territory, cis, Board.BoardType, new BoardCoord(3, 3)));
        Assert.False(CheckJiangSingle(Player.RED, Board.Territory, cis, Board.BoardType, new BoardCoord(4, 9)));
        Assert.False(CheckJiangSingle(Player.BLACK, Board.Territory, cis, Board.BoardType, new BoardCoord(3, 3)));

        // flying general: the kings see each other on an open file
        var facing = Board.Parse("4k4/9/9/9/9/9/9/9/9/4K4 b");
        Assert.Equal("4 0 -> 4 9", CheckJiang(Player.BLACK, Board.Territory, facing, Board.BoardType)?.ToString());

        // without a king the side attacks nothing and cannot be attacked through it
        var kingless = Board.Parse("4k4/9/9/9/9/9/9/9/9/4R4 b");
        Assert.False(CheckJiangSingle(Player.RED, Board.Territory, kingless, Board.BoardType, new BoardCoord(4, 9)));
        Assert.NotNull(CheckJiang(Player.RED, Board.Territory, kingless, Board.BoardType));
    }

    [Fact]
    public void With_two_enemy_kings_the_candidate_order_picks_the_target()
    {
        // the chariot's rank candidates come before its file candidates
        var cis = Board.Parse("4k4/9/9/9/9/k3R4/9/9/9/3K5 b");
        Assert.Equal("4 5 -> 0 5", CheckJiang(Player.RED, Board.Territory, cis, Board.BoardType)?.ToString());
    }

    [Fact]
    public void CheckBeenJiang_leaves_the_move_played()
    {
        var cis = Board.Parse("4k4/9/9/9/9/9/9/4R4/9/4K4 w");
        var exposed = CheckBeenJiang(Player.RED, Board.Territory, cis, Board.BoardType,
            new BoardCoordMove(new BoardCoord(4, 7), new BoardCoord(0, 7)));
        Assert.Equal("4 0 -> 4 9", exposed?.ToString());
        Assert.Equal("4k4/9/9/9/9/9/9/R8/9/4K4", Board.Fen(cis));
        Assert.Null(CheckBeenJiang(Player.RED, Board.Territory, cis, Board.BoardType,
            new BoardCoordMove(new BoardCoord(0, 7), new BoardCoord(4, 7))));
    }

    [Fact]
    public void CheckOnly_and_CheckKill_cover_empty_sides()
    {
        var cis = Board.Parse("4k4/9/9/9/9/9/9/9/9/9 b");
        Assert.True(CheckOnly(Player.BLACK, cis));
        Assert.False(CheckOnly(Player.RED, cis));
        // red has no move at all: nothing saves it
        Assert.True(CheckKill(Player.BLACK, Board.Territory, cis, Board.BoardType));
        Assert.False(CheckOnly(Player.BLACK, Board.Parse("3ak4/9/9/9/9/9/9/9/9/4K4 b")));
        Assert.False(CheckOnly(Player.BLACK, Board.Parse("3a5/9/9/9/9/9/9/9/9/4K4 b")));
    }
}
