using Xiangqi.Game.Match;
using Xiangqi.Rules;

namespace Xiangqi.Content.Tests;

/// <summary>The move string the move viewer replays when it is given none: a game a player could
/// really have played, so that every press of its step button shows a legal move.</summary>
public class MoveStringTests
{
    const int BoardType = 2;

    [Fact]
    public void The_shipped_move_string_is_a_legal_game_from_the_opening()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", PanelEditor_steps.StepsResource + ".txt"));
        var items = text.Trim().Split('|');
        Assert.NotEmpty(items);

        var grid = Opening();
        var territory = EndgameLayout.Territory();
        var side = XQ.Player.RED;
        for (int i = 0; i < items.Length; i++, side = XQ.Counter(side))
        {
            string at = $"item {i + 1} \"{items[i]}\"";
            Assert.True(items[i].Split(',')[0] == (side == XQ.Player.RED ? "r" : "b"), $"{at}: it is {side}'s turn");
            var squares = PanelEditor_steps.Squares(items[i]);
            Assert.True(squares != null, $"{at} is not side,x1,y1,x2,y2");
            var (x1, y1, x2, y2) = squares.Value;
            Assert.True(grid[x1, y1].color == side, $"{at}: no piece of {side} on the from-square");
            Assert.True(XQ.createMoves(side, BoardType, territory, grid).Any(m =>
                m.state_old.x == x1 && m.state_old.y == y1 && m.state_new.x == x2 && m.state_new.y == y2),
                $"{at}: the piece cannot move there");
            XQ.MoveTemp(grid[x1, y1].coordinate, grid[x2, y2].coordinate, grid);
            Assert.True(XQ.CheckJiang(XQ.Counter(side), territory, grid, BoardType) == null, $"{at}: leaves the own king capturable");
        }
    }

    /// <summary>The opening position as the match screen and the viewer set it up.</summary>
    static XQ.ChessInfo[,] Opening()
    {
        var grid = new XQ.ChessInfo[9, 10];
        for (int x = 0; x < 9; x++)
            for (int y = 0; y < 10; y++)
                grid[x, y] = new XQ.ChessInfo { name = XQ.ChessName.NONE, color = XQ.Player.NONE, coordinate = new XQ.BoardCoord(x, y) };
        foreach (var side in new[] { XQ.Player.RED, XQ.Player.BLACK })
            foreach (var part in new[] { "left", "right", "middle" })
                foreach (var piece in BoardView.Opening(side, part))
                    grid[piece.coordinate.x, piece.coordinate.y] = piece;
        return grid;
    }
}
