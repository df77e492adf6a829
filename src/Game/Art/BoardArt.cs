using Xiangqi.Engine;
using Xiangqi.Rules;

namespace Xiangqi.Game.Art;

/// <summary>
/// The sprites of the board screens: a light wood board with dark brown lines, the river words,
/// palace diagonals and position marks; round ivory pieces with a carved rim and the piece glyphs;
/// their shadows, the lifted look, threat marks, move dots, last-move markers, the count badge of
/// captured stacks and the parts of the name plates.
/// </summary>
public static class BoardArt
{
    public const string Board = "board";
    public const string Blank = "chess_blank";
    public const string Shadow = "shadow";
    /// <summary>The lifted piece's shadow; the name is the one the square view asks for.</summary>
    public const string ShadowLifted = "shadwo2";
    public const string LightGreen = "chess_step_green";
    public const string LightRed = "chess_step_red";
    public const string Dot = "chess_dot";
    public const string Step = "chess_step";
    /// <summary>The ring around the piece that just moved, drawn over it.</summary>
    public const string StepTo = "chess_step_to";
    public const string NumBadge = "chess_num";
    public const string PlateBg = "plate_bg";
    public const string TurnRing = "plate_turn";
    public const string Bean = "dou";
    public const string StakeBand = "plate_stake";

    /// <summary>Pixels between neighbouring lines of the board sprite; one square is 1.1 units.</summary>
    public const int Cell = 110;
    // The margins keep the pieces on the outer lines inside the frame.
    public const int BoardWidth = 1040;
    public const int BoardHeight = 1140;
    public const int DiscSize = 68;
    public const int WordSize = 76;

    public static readonly Color Line = Color.FromBytes(88, 50, 24);
    public static readonly Color RedInk = Color.FromBytes(186, 30, 22);
    public static readonly Color BlackInk = Color.FromBytes(34, 28, 24);

    static readonly Color Ivory = Color.FromBytes(252, 244, 222);
    static readonly Color IvoryDeep = Color.FromBytes(224, 198, 150);
    static readonly Color Rim = Color.FromBytes(176, 128, 72);

    /// <summary>The glyph of each kind for each side, in the order of <see cref="XQ.ChessName"/>.</summary>
    static readonly string[] RedGlyphs = ["兵", "炮", "俥", "傌", "相", "仕", "帥"];
    static readonly string[] BlackGlyphs = ["卒", "砲", "車", "馬", "象", "士", "將"];

    public static string Glyph(XQ.ChessName kind, XQ.Player side) =>
        (side == XQ.Player.RED ? RedGlyphs : BlackGlyphs)[(int)kind];

    /// <summary>The side's name as the sprite names spell it.</summary>
    public static string SideName(XQ.Player side) => side.ToString().ToLowerInvariant();

    public static string DiscName(XQ.Player side) => "chess_bg_" + SideName(side);

    public static string LiftedDiscName(XQ.Player side) => "chess_hold_" + SideName(side);

    public static string WordName(XQ.ChessName kind, XQ.Player side) =>
        "chess_" + kind.ToString().ToLowerInvariant() + "_" + SideName(side);

    public static void Register(SpriteRegistry s)
    {
        s.Register(Board, BoardWidth, BoardHeight, DrawBoard);
        // A blank square is only a tap target: its random tint stays invisible on the wood.
        s.Register(Blank, DiscSize, DiscSize, _ => { });
        s.Register(Shadow, 80, 80, c => c.FillCircle(40, 40, 30, Color.FromBytes(40, 20, 4, 120), blur: 5));
        s.Register(ShadowLifted, 96, 96, c => c.FillCircle(48, 48, 33, Color.FromBytes(40, 20, 4, 90), blur: 9));

        foreach (var side in new[] { XQ.Player.RED, XQ.Player.BLACK })
        {
            var ink = side == XQ.Player.RED ? RedInk : BlackInk;
            s.Register(DiscName(side), DiscSize, DiscSize, c => DrawDisc(c, ink, lifted: false));
            s.Register(LiftedDiscName(side), DiscSize, DiscSize, c => DrawDisc(c, ink, lifted: true));
            for (var kind = XQ.ChessName.BING; kind < XQ.ChessName.NONE; kind++)
            {
                var glyph = Glyph(kind, side);
                s.Register(WordName(kind, side), WordSize, WordSize, c => DrawWord(c, glyph, ink));
            }
        }

        s.Register(LightGreen, 96, 96, c => DrawThreat(c, Color.FromBytes(70, 200, 90)));
        s.Register(LightRed, 96, 96, c => DrawThreat(c, Color.FromBytes(230, 52, 36)));

        s.Register(Dot, 64, 64, c =>
        {
            c.FillCircle(32, 32, 24, Color.FromBytes(40, 150, 70, 90), blur: 4);
            c.FillCircle(32, 32, 17, Paint.Radial(27, 27, 20, Color.FromBytes(150, 240, 150), Color.FromBytes(36, 150, 60)));
            c.StrokeCircle(32, 32, 17, 2.5f, Color.FromBytes(255, 255, 255, 210));
        });

        s.Register(Step, 80, 80, c =>
        {
            // Four corner brackets around the square a piece left or reached.
            var ink = Color.FromBytes(36, 110, 196, 230);
            foreach (var (x, y, dx, dy) in new[] { (6f, 6f, 1f, 1f), (74f, 6f, -1f, 1f), (6f, 74f, 1f, -1f), (74f, 74f, -1f, -1f) })
            {
                c.Line(x, y, x + 18 * dx, y, 5, ink);
                c.Line(x, y, x, y + 18 * dy, 5, ink);
            }
        });

        s.Register(StepTo, 84, 84, c =>
        {
            // A gold ring just outside the disc, apart from the red and green threat marks, so the
            // piece and its glyph stay in full view.
            c.StrokeCircle(42, 42, 37, 8, Color.FromBytes(255, 214, 60, 120), blur: 4);
            c.StrokeCircle(42, 42, 37, 3.5f, Color.FromBytes(214, 150, 0));
        });

        s.Register(NumBadge, 40, 40, c =>
        {
            c.FillCircle(20, 21, 15, Color.FromBytes(0, 0, 0, 90), blur: 2);
            c.FillCircle(20, 20, 15, Paint.Radial(16, 15, 18, Color.FromBytes(236, 92, 60), Color.FromBytes(170, 34, 22)));
            c.StrokeCircle(20, 20, 15, 2, Color.FromBytes(255, 226, 150));
        });

        s.Register(PlateBg, 200, 142, c =>
        {
            c.FillRoundedRect(4, 8, 192, 130, 46, Color.FromBytes(30, 14, 2, 90), blur: 5);
            c.FillRoundedRect(2, 4, 196, 128, 46, Paint.Linear(0, 4, Color.FromBytes(110, 70, 40, 235), 0, 132, Color.FromBytes(72, 42, 22, 235)));
            c.StrokeRoundedRect(2, 4, 196, 128, 46, 3, Color.FromBytes(214, 172, 98));
        }, new Borders(60, 60, 60, 60));

        s.Register(TurnRing, 200, 200, c =>
        {
            c.StrokeCircle(100, 100, 86, 12, Color.FromBytes(255, 214, 100, 170), blur: 6);
            c.StrokeCircle(100, 100, 86, 5, Color.FromBytes(255, 236, 160));
        });

        s.Register(Bean, 64, 64, c =>
        {
            c.FillCircle(33, 34, 25, Color.FromBytes(60, 30, 0, 90), blur: 3);
            c.FillCircle(32, 32, 25, Paint.Radial(26, 24, 32, Color.FromBytes(255, 236, 150), Color.FromBytes(214, 140, 30)));
            c.StrokeCircle(32, 32, 25, 2.5f, Color.FromBytes(160, 96, 20));
            c.Text("豆", 32, 33, 30, Color.FromBytes(150, 80, 10));
        });

        s.Register(StakeBand, 240, 80, c =>
        {
            c.FillRoundedRect(4, 8, 232, 68, 34, Color.FromBytes(30, 14, 2, 80), blur: 4);
            c.FillRoundedRect(2, 4, 236, 68, 34, Paint.Linear(0, 4, Color.FromBytes(250, 232, 190), 0, 72, Color.FromBytes(226, 190, 130)));
            c.StrokeRoundedRect(2, 4, 236, 68, 34, 3, Color.FromBytes(196, 140, 60));
        }, new Borders(40, 36, 40, 36));
    }

    /// <summary>The centre of line crossing (column, row) in the board sprite, with row 0 at the top.</summary>
    static (float X, float Y) Crossing(int column, int row) =>
        (BoardWidth / 2f + (column - 4) * Cell, BoardHeight / 2f + (row - 4.5f) * Cell);

    static void DrawBoard(Canvas c)
    {
        c.FillRoundedRect(4, 8, BoardWidth - 8, BoardHeight - 10, 28, Color.FromBytes(40, 20, 4, 120), blur: 6);
        c.FillRoundedRect(0, 0, BoardWidth, BoardHeight - 6, 28,
            Paint.Linear(0, 0, Color.FromBytes(240, 206, 148), BoardWidth, BoardHeight, Color.FromBytes(218, 170, 104)));
        // Grain: long faint strokes that drift across the planks, the same on every run.
        var rng = new Random(7);
        for (var i = 0; i < 70; i++)
        {
            var y = rng.NextSingle() * BoardHeight;
            var drift = (rng.NextSingle() - 0.5f) * 40;
            var shade = rng.Next(2) == 0 ? Color.FromBytes(170, 110, 50, 26) : Color.FromBytes(255, 236, 196, 34);
            c.Line(8, y, BoardWidth - 8, y + drift, 1 + rng.NextSingle() * 3, shade, blur: 1.5f);
        }
        c.StrokeRoundedRect(0, 0, BoardWidth, BoardHeight - 6, 28, 6, Color.FromBytes(150, 96, 44));

        var (left, top) = Crossing(0, 0);
        var (right, bottom) = Crossing(8, 9);
        // The frame: a heavy outer line a little outside the grid.
        c.StrokeRoundedRect(left - 14, top - 14, right - left + 28, bottom - top + 28, 4, 6, Line);
        c.StrokeRoundedRect(left, top, right - left, bottom - top, 0, 3.5f, Line);
        for (var row = 1; row < 9; row++)
        {
            var (_, y) = Crossing(0, row);
            c.Line(left, y, right, y, 3, Line);
        }
        for (var column = 1; column < 8; column++)
        {
            var (x, _) = Crossing(column, 0);
            c.Line(x, top, x, Crossing(0, 4).Y, 3, Line);
            c.Line(x, Crossing(0, 5).Y, x, bottom, 3, Line);
        }
        foreach (var (r0, r1) in new[] { (0, 2), (7, 9) })
        {
            var a = Crossing(3, r0);
            var b = Crossing(5, r1);
            c.Line(a.X, a.Y, b.X, b.Y, 2.5f, Line);
            c.Line(b.X, a.Y, a.X, b.Y, 2.5f, Line);
        }
        foreach (var (column, row) in new[] { (1, 2), (7, 2), (1, 7), (7, 7), (0, 3), (2, 3), (4, 3), (6, 3), (8, 3), (0, 6), (2, 6), (4, 6), (6, 6), (8, 6) })
            PositionMark(c, column, row);

        var riverY = (Crossing(0, 4).Y + Crossing(0, 5).Y) / 2;
        var riverInk = Color.FromBytes(96, 56, 26, 220);
        c.Text("楚", Crossing(1, 0).X + 20, riverY, 66, riverInk);
        c.Text("河", Crossing(2, 0).X + 40, riverY, 66, riverInk);
        c.Text("汉", Crossing(6, 0).X - 40, riverY, 66, riverInk);
        c.Text("界", Crossing(7, 0).X - 20, riverY, 66, riverInk);
    }

    /// <summary>The small corner marks around a cannon's or soldier's starting crossing.</summary>
    static void PositionMark(Canvas c, int column, int row)
    {
        var (x, y) = Crossing(column, row);
        const float gap = 7, arm = 17;
        foreach (var dx in new[] { -1f, 1f })
        {
            if ((column == 0 && dx < 0) || (column == 8 && dx > 0)) continue;
            foreach (var dy in new[] { -1f, 1f })
            {
                var cx = x + dx * gap;
                var cy = y + dy * gap;
                c.Line(cx, cy, cx + dx * arm, cy, 2.5f, Line);
                c.Line(cx, cy, cx, cy + dy * arm, 2.5f, Line);
            }
        }
    }

    static void DrawDisc(Canvas c, Color ink, bool lifted)
    {
        const float m = DiscSize / 2f;
        var r = m - 2;
        // The side of the disc, seen a little from above, then the face.
        c.FillCircle(m, m + 1.5f, r, Paint.Linear(0, m, Rim, 0, DiscSize, Color.FromBytes(120, 78, 36)));
        c.FillCircle(m, m - 1, r - 1.5f, Paint.Radial(m - 8, m - 10, r + 6, lifted ? Color.White : Ivory, IvoryDeep));
        // The carved rim: a groove in the side's colour with a pale lip inside it.
        c.StrokeCircle(m, m - 1, r - 6, 2.2f, ink.WithAlpha(0.85f));
        c.StrokeCircle(m, m - 0.2f, r - 7.6f, 1, Color.FromBytes(255, 255, 255, 150));
        if (lifted) c.StrokeCircle(m, m - 1, r - 0.5f, 2, Color.FromBytes(255, 214, 110));
    }

    static void DrawWord(Canvas c, string glyph, Color ink)
    {
        const float m = WordSize / 2f;
        // Engraved: a pale edge below and right of the dark stroke.
        c.Text(glyph, m + 1.2f, m + 1.2f, 60, Color.FromBytes(255, 255, 255, 170));
        c.Text(glyph, m, m, 60, ink);
    }

    static void DrawThreat(Canvas c, Color tone)
    {
        c.StrokeCircle(48, 48, 40, 10, tone.WithAlpha(0.45f), blur: 5);
        c.StrokeCircle(48, 48, 40, 3.5f, tone);
    }
}
