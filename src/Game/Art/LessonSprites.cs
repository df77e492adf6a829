using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Match;
using Xiangqi.Rules;

namespace Xiangqi.Game.Art;

/// <summary>
/// The lessons' sprites: for each lesson n a picture "n" of its pattern in miniature (the position
/// at which the lesson ends, worked out by replaying its file with the rules) and the half-size,
/// greyed "m" + n with a video mark for a locked lesson, shown at double scale; the step button,
/// its replay picture, and the hint panel.
/// </summary>
public static class LessonSprites
{
    public const string StepButton = "lesson_step";
    public const string HintPanel = "lesson_hint";
    public const string Card = "lesson_card";

    public const int PictureWidth = 440;
    public const int PictureHeight = 480;

    /// <summary>Pixels between neighbouring lines of the miniature board at full size.</summary>
    const float Cell = 46;

    static readonly Color Wood = Color.FromBytes(236, 200, 140);
    static readonly Color WoodDeep = Color.FromBytes(214, 166, 100);

    public static string Picture(int n) => InvariantNumber.Format(n);

    public static string LockedPicture(int n) => "m" + InvariantNumber.Format(n);

    /// <summary>
    /// Registers every lesson's pictures; <paramref name="load"/> reads a text resource when a
    /// picture is painted, so the pictures follow the lesson files present then.
    /// </summary>
    public static void Register(SpriteRegistry s, Func<string, string?> load)
    {
        for (var n = 1; n <= PanelLayoutSelect.LessonCount; n++)
        {
            var name = "layout" + InvariantNumber.Format(n);
            var final = new Lazy<XQ.ChessInfo[,]>(() =>
                PanelLayout.Lesson.Read(name, load(name)).FinalGrid(PanelLayout.Territory(), 2));
            s.Register(Picture(n), PictureWidth, PictureHeight, c => DrawLesson(c, final.Value, 1, greyed: false));
            if (n > 2)
                s.Register(LockedPicture(n), PictureWidth / 2, PictureHeight / 2, c => DrawLesson(c, final.Value, 0.5f, greyed: true));
        }
        // The replay picture is the match's play-again button, so both screens share one look.
        MatchEndArt.Register(s);
        MatchEndArt.Captioned(s, StepButton, "下一步", Color.FromBytes(255, 204, 92), Color.FromBytes(222, 132, 36));
        s.Register(HintPanel, 200, 160, c =>
        {
            c.FillRoundedRect(4, 8, 192, 148, 30, Color.FromBytes(30, 14, 2, 80), blur: 5);
            c.FillRoundedRect(2, 4, 196, 148, 30, Paint.Linear(0, 4, Color.FromBytes(255, 250, 236), 0, 152, Color.FromBytes(240, 220, 180)));
            c.StrokeRoundedRect(2, 4, 196, 148, 30, 3, Color.FromBytes(196, 140, 60));
        }, Borders.All(50));
        s.Register(Card, 200, 200, c =>
        {
            c.FillRoundedRect(6, 10, 188, 186, 28, Color.FromBytes(30, 14, 2, 80), blur: 6);
            c.FillRoundedRect(4, 4, 192, 188, 28, Paint.Linear(0, 4, Color.FromBytes(255, 248, 230), 0, 192, Color.FromBytes(236, 208, 160)));
            c.StrokeRoundedRect(4, 4, 192, 188, 28, 3, Color.FromBytes(186, 128, 60));
        }, Borders.All(50));
    }

    /// <summary>The miniature: the board, and the pieces of <paramref name="grid"/>; greyed, with a video mark, when locked.</summary>
    static void DrawLesson(Canvas c, XQ.ChessInfo[,] grid, float s, bool greyed)
    {
        float w = PictureWidth * s, h = PictureHeight * s, cell = Cell * s;
        c.FillRoundedRect(0, 0, w, h, 22 * s, Paint.Linear(0, 0, Wood, w, h, WoodDeep));
        c.StrokeRoundedRect(0, 0, w, h, 22 * s, 4 * s, Color.FromBytes(150, 96, 44));
        var left = (w - 8 * cell) / 2;
        var top = (h - 9 * cell) / 2;
        // As on the screen's board: column 0 on the right, row 0 (black's back rank) at the top.
        (float X, float Y) At(int x, int y) => (left + (8 - x) * cell, top + y * cell);
        var line = BoardArt.Line.WithAlpha(greyed ? 0.45f : 0.9f);
        var thick = 2 * s;
        c.StrokeRoundedRect(left, top, 8 * cell, 9 * cell, 0, thick * 1.4f, line);
        for (var y = 1; y < 9; y++) c.Line(left, At(0, y).Y, left + 8 * cell, At(0, y).Y, thick, line);
        for (var x = 1; x < 8; x++)
        {
            c.Line(At(x, 0).X, top, At(x, 4).X, At(x, 4).Y, thick, line);
            c.Line(At(x, 5).X, At(x, 5).Y, At(x, 9).X, At(x, 9).Y, thick, line);
        }
        foreach (var (y0, y1) in new[] { (0, 2), (7, 9) })
        {
            c.Line(At(3, y0).X, At(3, y0).Y, At(5, y1).X, At(5, y1).Y, thick, line);
            c.Line(At(5, y0).X, At(5, y0).Y, At(3, y1).X, At(3, y1).Y, thick, line);
        }
        var r = cell * 0.44f;
        foreach (var p in grid)
        {
            if (p.color == XQ.Player.NONE) continue;
            var (cx, cy) = At(p.coordinate.x, p.coordinate.y);
            var ink = greyed ? Color.FromBytes(110, 104, 98) : p.color == XQ.Player.RED ? BoardArt.RedInk : BoardArt.BlackInk;
            c.FillCircle(cx + s, cy + 2 * s, r, Color.FromBytes(40, 20, 4, 90), blur: 2 * s);
            c.FillCircle(cx, cy, r, greyed ? Color.FromBytes(214, 210, 204) : Color.FromBytes(252, 244, 222));
            c.StrokeCircle(cx, cy, r - 2.5f * s, 1.6f * s, ink);
            c.Text(BoardArt.Glyph(p.name, p.color), cx, cy + s, r * 1.25f, ink);
        }
        if (!greyed) return;
        c.FillRoundedRect(0, 0, w, h, 22 * s, Color.FromBytes(90, 90, 90, 90));
        // The video mark: a play sign in a dark disc.
        float mx = w / 2, my = h / 2, mr = w * 0.16f;
        c.FillCircle(mx, my, mr, Color.FromBytes(30, 30, 30, 170));
        c.StrokeCircle(mx, my, mr, 2.5f * s, Color.FromBytes(255, 255, 255, 220));
        c.FillPolygon([new(mx - mr * 0.35f, my - mr * 0.5f), new(mx + mr * 0.55f, my), new(mx - mr * 0.35f, my + mr * 0.5f)], Color.White);
    }
}
