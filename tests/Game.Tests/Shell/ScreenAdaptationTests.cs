using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

public class ScreenAdaptationTests
{
    [Theory]
    [InlineData(1080, 1920, 1f, 1.7777778f)]
    [InlineData(1080, 2340, 1.21875f, 2.1666667f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(2340, 1080, 1.21875f, 0.46153846f)]
    public void The_ratios_follow_the_screen_and_the_longer_side_whatever_the_orientation(int width, int height, float only, float hw)
    {
        HeadlessWorld.Create(width, height).world.Frame();
        Assert.Equal(only, UIadaptation.getOnly(), 5);
        Assert.Equal(hw, UIadaptation.getH_W(), 5);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, AnchorPoint.UpperCenter, 90, 0, -73)]
    [InlineData(RuntimePlatform.IPhone, AnchorPoint.UpperLeft, 90, 0, -73)]
    [InlineData(RuntimePlatform.WindowsEditor, AnchorPoint.UpperRight, 90, 60, -73)]
    [InlineData(RuntimePlatform.Android, AnchorPoint.LowerCenter, 90, 0, 0)]
    [InlineData(RuntimePlatform.Android, AnchorPoint.LowerLeft, 0, 60, 49)]
    [InlineData(RuntimePlatform.Android, AnchorPoint.MiddleLeft, 90, 60, 0)]
    [InlineData(RuntimePlatform.OSXEditor, AnchorPoint.UpperCenter, 90, 60, 0)]
    [InlineData(RuntimePlatform.Other, AnchorPoint.LowerRight, 90, 60, 0)]
    // A camera that shows the taller screen's extra height has 2340 design pixels on it, one a pixel.
    [InlineData(RuntimePlatform.Android, AnchorPoint.UpperCenter, 90, 0, -90, true)]
    [InlineData(RuntimePlatform.Android, AnchorPoint.LowerLeft, 0, 60, 60, true)]
    public void SetSafeArea_moves_an_edge_anchor_out_of_its_unsafe_band_on_phones(RuntimePlatform platform, AnchorPoint point, int topInset, int bottomInset, int shift, bool tallView = false)
    {
        var (world, backend) = HeadlessWorld.Create(1080, 2340);
        if (tallView) Xiangqi.Game.Scenes.BootScene.FitPortrait(world);
        world.Platform = platform;
        backend.SafeArea = new Rect(0, bottomInset, 1080, 2340 - topInset - bottomInset);
        world.Frame();
        var anchor = new GameObject(world, "top").AddComponent<ScreenAnchor>(a => { a.Point = point; a.PixelOffset = new Vector2(10, -20); });

        anchor.SetSafeArea();
        Assert.Equal(new Vector2(10, -20 + shift), anchor.PixelOffset);
        Assert.Equal(-20 + shift, (anchor.Transform.Position.Y - world.Camera.ViewRect.Y - world.Camera.ViewRect.Height * ((int)point / 3) / 2f) * 100, 2);

        // Each call shifts again.
        anchor.SetSafeArea();
        Assert.Equal(new Vector2(10, -20 + 2 * shift), anchor.PixelOffset);
    }

    [Fact]
    public void PopAnim_grows_its_content_and_darkens_its_mask_each_time_it_is_activated()
    {
        var (world, _) = HeadlessWorld.Create();
        var go = new GameObject(world, "menu");
        var content = new GameObject("content", go.Transform);
        var mask = new GameObject("mask", go.Transform).AddComponent<SlicedSprite>();
        go.AddComponent<PopAnim>(p => p.Content = content);
        for (var round = 0; round < 2; round++)
        {
            world.Frame();
            Assert.InRange(content.Transform.LocalScale.X, 0f, 0.99f);
            world.RunFrames(15);
            Assert.Equal(Vector3.One, content.Transform.LocalScale);
            Assert.Equal(new Color(0, 0, 0, 136 / 255f), mask.Color);
            go.SetActive(false);
            go.SetActive(true);
        }
    }

    [Theory]
    [InlineData(COMMON_COLOR.FATHER, false)]
    [InlineData(COMMON_COLOR.PANEL_WORD, true)]
    public void TextMeshOrder_sets_the_text_order_and_panel_words_take_the_shared_colour(COMMON_COLOR kind, bool shared)
    {
        var (world, _) = HeadlessWorld.Create();
        var own = Color.FromBytes(10, 200, 30);
        var go = new GameObject(world, "word");
        var text = go.AddComponent<TextLabel>(t => t.Color = own);
        go.AddComponent<TextMeshOrder>(o => { o.color_enum = kind; o.sortOrder = 7; o.sortOrderName = "l1"; });
        world.Frame();
        Assert.Equal((7, "l1"), (text.SortingOrder, text.SortingLayer));
        Assert.Equal(shared ? App.MyColor.panel_word : own, text.Color);
    }
}
