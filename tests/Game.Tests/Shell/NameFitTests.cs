using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

public class NameFitTests
{
    static TextLabel NewLabel(World world, float size) =>
        new GameObject(world, "name").AddComponent<TextLabel>(t => t.FontSize = size);

    [Theory]
    [InlineData("棋手", "", false, false)]
    [InlineData("楚河汉界一二三四五", "", true, false)]
    [InlineData("楚河汉界一二三四五六七八九十甲乙丙丁", "", true, true)]
    [InlineData("楚河汉界一二三四五六七八九十甲乙丙丁", "昵称：", true, true)]
    [InlineData("a_very_long_latin_nickname_2026", "", true, true)]
    public void A_name_stays_within_its_room_shrinking_no_lower_than_the_floor_before_it_is_cut(string name, string prefix, bool shrinks, bool cut)
    {
        var (world, _) = HeadlessWorld.Create();
        var label = NewLabel(world, 60);
        label.Text = "楚河汉界一二三四";
        var room = label.LocalWidth;

        var scale = NameFit.Fit(label, name, room, prefix: prefix);

        Assert.True(label.LocalWidth * scale <= room + 1e-4f, $"{label.Text} is {label.LocalWidth * scale} wide");
        Assert.Equal(scale, label.Transform.LocalScale.X);
        Assert.InRange(scale, NameFit.MinFontSize / 60, 1);
        Assert.Equal(shrinks, scale < 1);
        Assert.StartsWith(prefix, label.Text);
        Assert.Equal(cut, label.Text.EndsWith(NameFit.Ellipsis));
        Assert.Equal(cut, label.Text != prefix + name);
        if (cut) Assert.StartsWith(label.Text[..^1], prefix + name);
    }

    /// <summary>
    /// A name stored before the font rule held shows every character the font cannot draw as the
    /// stand-in, one for each character as the eye counts them; an empty name stays empty.
    /// </summary>
    [Theory]
    [InlineData("老将", "老将")]
    [InlineData("", "")]
    [InlineData("\U0001F600\U0001F600\U0001F600", "□□□")]
    [InlineData("棋\u3164手", "棋□手")]
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467 家", "□ 家")]
    [InlineData("\U000E0042", "□")]
    [InlineData("\u2800\u0301", "□")]
    public void A_stored_name_the_font_cannot_draw_shows_stand_ins(string stored, string shown)
    {
        var (world, _) = HeadlessWorld.Create();
        var label = NewLabel(world, 60);
        NameFit.Fit(label, stored, 100);
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void A_label_keeps_its_own_scale_and_a_shorter_name_after_a_long_one_is_shown_whole()
    {
        var (world, _) = HeadlessWorld.Create();
        var label = NewLabel(world, 120);
        NameFit.Fit(label, "楚河汉界一二三四五六七八九十甲乙丙丁", 2f, scale: 0.5f);
        Assert.InRange(label.Transform.LocalScale.X, NameFit.MinFontSize / 120, 0.5f);

        Assert.Equal(0.5f, NameFit.Fit(label, "棋手", 2f, scale: 0.5f));
        Assert.Equal("棋手", label.Text);
    }

    /// <summary>
    /// The floor is the size the name is drawn at on the screen, the scales above the label
    /// included: a name in a scaled-down card or row is cut rather than shrunk out of reading.
    /// </summary>
    [Theory]
    [InlineData(40, 1f)]
    [InlineData(72, 0.4f)]
    [InlineData(90, 1f)]
    [InlineData(90, 0.5f)]
    public void A_shrunk_name_is_never_drawn_smaller_than_a_row_of_text(float size, float parentScale)
    {
        var (world, _) = HeadlessWorld.Create();
        var card = new GameObject(world, "card");
        card.Transform.LocalScale = new System.Numerics.Vector3(parentScale, parentScale, 1);
        var label = new GameObject("name", card.Transform).AddComponent<TextLabel>(t => t.FontSize = size);
        NameFit.Fit(label, new string('W', 16), 3f);
        var drawn = size * parentScale * label.Transform.LocalScale.Y;
        Assert.True(drawn >= Math.Min(NameFit.MinFontSize, size * parentScale) - 1e-3f, $"drawn at {drawn} px");
        Assert.EndsWith(NameFit.Ellipsis, label.Text);
        Assert.True(label.LocalWidth * label.Transform.LocalScale.X <= 3f + 1e-4f);
    }

    [Fact]
    public void A_tagged_name_is_cut_before_its_tag_which_stays_whole()
    {
        var (world, _) = HeadlessWorld.Create();
        var label = NewLabel(world, 40);
        label.Text = "楚河汉界一二三";
        var room = label.LocalWidth;

        NameFit.FitTagged(label.GameObject, "楚河汉界纵横天下无敌手棋王", "楚河汉界纵横天下无敌手棋王6680**", room);

        Assert.EndsWith(NameFit.Ellipsis + "6680**", label.Text);
        Assert.StartsWith("楚河", label.Text);
        Assert.True(label.LocalWidth * label.Transform.LocalScale.X <= room + 1e-4f);
    }
}
