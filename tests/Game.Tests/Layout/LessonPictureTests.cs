using Xiangqi.Engine;
using Xiangqi.Game.Art;

namespace Xiangqi.Game.Tests.Layout;

public class LessonPictureTests
{
    const float Cell = 46;

    /// <summary>A point on the face of a piece standing on (x, y), clear of the grid lines, in the painted pixels.</summary>
    static Color Face(Canvas c, float scale, int x, int y)
    {
        var left = (LessonSprites.PictureWidth - 8 * Cell) / 2;
        var top = (LessonSprites.PictureHeight - 9 * Cell) / 2;
        var px = (left + (8 - x) * Cell + 7) * scale * c.Scale;
        var py = (top + y * Cell + 7) * scale * c.Scale;
        return c.GetPixel((int)px, (int)py);
    }

    static bool IsIvory(Color k) => k.R > 0.9f && k.G > 0.88f && k.B > 0.8f;

    [Fact]
    public void A_lesson_picture_shows_where_the_lesson_ends_and_its_locked_one_is_greyed()
    {
        var sprites = new SpriteRegistry();
        LessonSprites.Register(sprites, name => name == "layout3" ? LessonFixtures.DoubleChariot : null);
        var picture = SpriteRegistry.Paint(sprites.Get("3")!, null);
        // The chariots end on (0, 1) and (8, 0); the one from (8, 6) has left it.
        Assert.True(IsIvory(Face(picture, 1, 0, 1)));
        Assert.True(IsIvory(Face(picture, 1, 8, 0)));
        Assert.False(IsIvory(Face(picture, 1, 8, 6)));
        Assert.False(IsIvory(Face(picture, 1, 0, 5)));

        var locked = SpriteRegistry.Paint(sprites.Get("m3")!, null);
        Assert.Equal(LessonSprites.PictureWidth / 2, sprites.Get("m3")!.Width);
        var grey = Face(locked, 0.5f, 0, 1);
        Assert.False(IsIvory(grey));
        Assert.True(Math.Abs(grey.R - grey.B) < 0.08f, $"the locked picture is not grey: {grey}");
        Assert.False(sprites.Has("m2"));
    }
}
