using System.Numerics;

namespace Xiangqi.Engine.Tests;

public class ScreenDamageTests
{
    const int W = 64, H = 48;
    static readonly Func<DrawCommand, Rect> Bounds = c => ScreenDamage.QuadBounds(c.Origin, c.Size, c.Rotation);

    static DrawCommand Box(float x, float y, float w, float h, string sprite = "box", float rotation = 0, Rect? clip = null) => new()
    {
        Kind = DrawKind.Sprite, Sprite = sprite, Origin = new Vector2(x, y), Size = new Vector2(w, h), Rotation = rotation,
        Source = new Rect(0, 0, 1, 1), Tint = Color.White, Clipped = clip.HasValue, Clip = clip ?? default,
    };

    static readonly DrawCommand[] Scene = [Box(0, 0, W, H, "bg"), Box(2, 2, 6, 6), Box(20, 20, 6, 6), Box(40, 30, 6, 6), Box(50, 4, 8, 8)];

    public static TheoryData<string, DrawCommand[], Rect[]> Cases => new()
    {
        { "nothing changed", Scene, [] },
        { "one moved", [Scene[0], Scene[1], Box(22, 20, 6, 6), Scene[3], Scene[4]], [new Rect(19, 19, 10, 8)] },
        { "one inserted", [Scene[0], Scene[1], Box(30, 5, 4, 4, "new"), Scene[2], Scene[3], Scene[4]], [new Rect(29, 4, 6, 6)] },
        { "one removed", [Scene[0], Scene[1], Scene[3], Scene[4]], [new Rect(19, 19, 8, 8)] },
        { "one hidden by its clip", [Scene[0], Scene[1], Box(20, 20, 6, 6, clip: new Rect(0, 0, 10, 10)), Scene[3], Scene[4]], [new Rect(19, 19, 8, 8)] },
        { "two far apart", [Scene[0], Box(3, 2, 6, 6), Scene[2], Scene[3], Box(50, 5, 8, 8)], [new Rect(1, 1, 9, 8), new Rect(49, 3, 10, 11)] },
        { "the background", [Box(0, 0, W, H, "bg2"), .. Scene[1..]], [new Rect(0, 0, W, H)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_was_added_removed_or_changed_is_damaged(string name, DrawCommand[] after, Rect[] expected)
    {
        var damage = new ScreenDamage();
        Assert.Equal(expected.Length > 0, damage.Find(Scene, after, W, H, Bounds));
        Assert.True(expected.OrderBy(r => r.X).SequenceEqual(damage.Rects.OrderBy(r => r.X)), $"{name}: {string.Join(", ", damage.Rects)}");
    }

    /// <summary>Each member of a command, changed alone, changes what it draws.</summary>
    public static TheoryData<string, DrawCommand> OneMemberChanged => new()
    {
        { "kind", Scene[2] with { Kind = DrawKind.Solid } },
        { "sprite", Scene[2] with { Sprite = "other" } },
        { "codepoint", Scene[2] with { Codepoint = '帥' } },
        { "origin", Scene[2] with { Origin = new Vector2(20, 21) } },
        { "size", Scene[2] with { Size = new Vector2(6, 5) } },
        { "rotation", Scene[2] with { Rotation = 1 } },
        { "source", Scene[2] with { Source = new Rect(0, 0, -1, 1) } },
        { "tint", Scene[2] with { Tint = Color.White with { A = 0.5f } } },
        { "glyph size", Scene[2] with { GlyphSize = 12 } },
        { "clip", Scene[2] with { Clipped = true, Clip = new Rect(0, 0, W, H) } },
    };

    [Theory]
    [MemberData(nameof(OneMemberChanged))]
    public void A_command_changed_in_any_one_member_is_damaged(string member, DrawCommand changed)
    {
        var damage = new ScreenDamage();
        Assert.True(damage.Find(Scene, [Scene[0], Scene[1], changed, Scene[3], Scene[4]], W, H, Bounds), member);
        Assert.Contains(damage.Rects, r => r.Contains(23, 23));
    }

    [Fact]
    public void A_turned_quad_is_damaged_where_its_corners_reach()
    {
        var r = ScreenDamage.QuadBounds(new Vector2(10, 10), new Vector2(10, 4), 90);
        Assert.Equal(6, r.X, 3);
        Assert.Equal(10, r.Y, 3);
        Assert.Equal(4, r.Width, 3);
        Assert.Equal(10, r.Height, 3);
    }

    /// <summary>
    /// Random edits of a random scene: every pixel outside the damage must be covered by the same
    /// commands in the same order before and after, or a partial redraw would leave it wrong.
    /// </summary>
    [Fact]
    public void Outside_the_damage_every_pixel_is_covered_by_the_same_commands_in_the_same_order()
    {
        var random = new Random(7);
        DrawCommand Any(int id) => Box(random.Next(-8, W), random.Next(-8, H), random.Next(1, 20), random.Next(1, 20), $"s{id}",
            random.Next(4) == 0 ? random.Next(0, 360) : 0, random.Next(5) == 0 ? new Rect(random.Next(0, 40), random.Next(0, 30), 20, 16) : null);
        var damage = new ScreenDamage();
        var ids = 0;
        for (var round = 0; round < 300; round++)
        {
            var before = Enumerable.Range(0, random.Next(0, 60)).Select(_ => Any(ids++)).ToList();
            var after = new List<DrawCommand>(before);
            for (var edits = random.Next(0, 8); edits > 0; edits--)
            {
                var at = after.Count == 0 ? 0 : random.Next(after.Count);
                switch (random.Next(4))
                {
                    case 0: after.Insert(at, Any(ids++)); break;
                    case 1 when after.Count > 0: after.RemoveAt(at); break;
                    case 2 when after.Count > 0: after[at] = after[at] with { Origin = after[at].Origin + new Vector2(1, 0) }; break;
                    case 3 when after.Count > 1: (after[at], after[^1]) = (after[^1], after[at]); break;
                }
            }
            damage.Find(before, after, W, H, Bounds);
            for (var y = 0; y < H; y++)
                for (var x = 0; x < W; x++)
                {
                    var (px, py) = (x + 0.5f, y + 0.5f);
                    if (damage.Rects.Any(r => r.Contains(px, py))) continue;
                    Assert.True(Covering(before, px, py).SequenceEqual(Covering(after, px, py)), $"round {round}: pixel {x},{y} changed outside the damage");
                }
        }
    }

    /// <summary>The commands whose quad (turned about its corner, cut by its clip) covers the point, in drawing order.</summary>
    static IEnumerable<string> Covering(List<DrawCommand> commands, float x, float y)
    {
        foreach (var c in commands)
        {
            if (c.Clipped && !c.Clip.Contains(x, y)) continue;
            var (sin, cos) = MathF.SinCos(-c.Rotation * MathF.PI / 180f);
            var (dx, dy) = (x - c.Origin.X, y - c.Origin.Y);
            var (u, v) = (dx * cos - dy * sin, dx * sin + dy * cos);
            if (u >= 0 && u <= c.Size.X && v >= 0 && v <= c.Size.Y) yield return $"{c.Sprite}@{c.Origin}";
        }
    }
}
