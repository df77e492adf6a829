using System.Numerics;
using Xiangqi.Engine.Backends.Headless;

namespace Xiangqi.Engine.Tests;

public class InputTests
{
    static (GameObject go, Clickable item, List<string> log) Item(string name, Vector3 pos, Vector2 size, List<string>? log = null, Transform? parent = null)
    {
        log ??= [];
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.Transform.LocalPosition = pos;
        go.AddComponent<BoxCollider>(b => b.Size = size);
        var item = go.AddComponent<Clickable>();
        var l = log;
        item.Pressed += g => l.Add($"{g.Name}:press");
        item.Released += g => l.Add($"{g.Name}:release");
        item.Clicked += g => l.Add($"{g.Name}:click");
        return (go, item, log);
    }

    [Fact]
    public void A_backdrop_nearer_the_camera_blocks_the_board_until_its_collider_is_switched_off()
    {
        var (world, _) = HeadlessWorld.Create();
        var log = new List<string>();
        Item("board", new Vector3(0, 0, 0), new Vector2(9, 10), log);
        var (backdrop, _, _) = Item("backdrop", new Vector3(0, 1, -4), new Vector2(20, 30), log);

        world.Input.Tap(new Vector2(1, 1));
        world.RunFrames(2);
        Assert.Equal(["backdrop:press", "backdrop:release", "backdrop:click"], log);
        Assert.Same(backdrop.GetComponent<BoxCollider>(), world.Input.HitTest(new Vector2(1, 1)));

        log.Clear();
        backdrop.GetComponent<BoxCollider>()!.Enabled = false;
        world.Input.Tap(new Vector2(1, 1));
        world.RunFrames(2);
        Assert.Equal(["board:press", "board:release", "board:click"], log);
    }

    [Fact]
    public void At_equal_depth_the_later_sorting_layer_then_the_later_object_is_on_top()
    {
        var (world, _) = HeadlessWorld.Create();
        Item("first", Vector3.Zero, Vector2.One);
        var (second, _, _) = Item("second", Vector3.Zero, Vector2.One);
        Assert.Same(second, world.Input.HitTest(Vector2.Zero)!.GameObject);

        var (raised, _, _) = Item("raised", Vector3.Zero, Vector2.One);
        raised.Transform.SetSiblingIndex(0);
        raised.AddComponent<SpriteRenderer>(r => r.SortingLayer = "L1");
        Assert.Same(raised, world.Input.HitTest(Vector2.Zero)!.GameObject);
        Assert.Null(world.Input.HitTest(new Vector2(3, 3)));
    }

    [Fact]
    public void The_collider_drawn_on_top_takes_the_tap_whatever_its_depth()
    {
        var (world, _) = HeadlessWorld.Create();
        var log = new List<string>();
        // Nearer the camera but in the lower sorting layer: drawn underneath, so it must not take the tap.
        var (near, _, _) = Item("near", new Vector3(0, 0, -5), new Vector2(4, 4), log);
        near.AddComponent<SpriteRenderer>(r => r.SortingLayer = "Default");
        var (top, _, _) = Item("top", Vector3.Zero, new Vector2(4, 4), log);
        top.AddComponent<SpriteRenderer>(r => r.SortingLayer = "l1");
        world.Input.Tap(Vector2.Zero);
        world.RunFrames(2);
        Assert.Equal(["top:press", "top:release", "top:click"], log);

        // Same layer: the higher order in layer is drawn later and wins over a nearer z.
        top.GetComponent<SpriteRenderer>()!.SortingLayer = "Default";
        top.GetComponent<SpriteRenderer>()!.SortingOrder = 3;
        Assert.Same(top, world.Input.HitTest(Vector2.Zero)!.GameObject);
    }

    [Fact]
    public void Drag_and_release_go_to_the_item_that_took_the_press_and_a_release_elsewhere_is_no_click()
    {
        var (world, _) = HeadlessWorld.Create();
        var (piece, item, log) = Item("piece", Vector3.Zero, Vector2.One);
        Item("other", new Vector3(3, 0, 0), Vector2.One, log);
        var drags = new List<Vector2>();
        item.Dragged += (_, p) => drags.Add(p);

        world.Input.Drag(Vector2.Zero, new Vector2(3, 0), steps: 3);
        world.RunFrames(5);
        Assert.Equal(["piece:press", "piece:release"], log);
        Assert.Equal([new Vector2(1, 0), new Vector2(2, 0), new Vector2(3, 0)], drags);
        Assert.False(item.IsPressed);
    }

    [Theory]
    [InlineData("moves away", true)]
    [InlineData("grows", true)]
    [InlineData("is covered", false)]
    [InlineData("is switched off", false)]
    [InlineData("stays, the finger drags off it", false)]
    public void A_press_and_release_in_place_click_the_item_even_when_it_moves_under_the_finger(string between, bool clicks)
    {
        var (world, _) = HeadlessWorld.Create();
        var (button, _, log) = Item("button", Vector3.Zero, Vector2.One);
        // Pressed near its edge, as a panel popping in is pressed while it still moves and grows.
        var finger = new Vector2(0.4f, 0);
        world.Input.InjectPress(finger);
        world.Frame();
        switch (between)
        {
            case "moves away": button.Transform.LocalPosition = new Vector3(1.2f, 0, 0); break;
            case "grows": button.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1); break;
            case "is covered": Item("cover", new Vector3(0, 0, -1), new Vector2(4, 4)); break;
            case "is switched off": button.GetComponent<BoxCollider>()!.Enabled = false; break;
            default: world.Input.InjectMove(finger + new Vector2(2, 0)); finger += new Vector2(2, 0); break;
        }
        world.Input.InjectRelease(finger);
        world.RunFrames(3);
        Assert.Equal(clicks, log.Contains("button:click"));
        Assert.Equal(["button:press", "button:release"], log.Where(e => e != "button:click"));
    }

    [Fact]
    public void Until_waits_for_the_object_to_hold_still_and_accepts_one_that_rocks_for_ever()
    {
        var (world, _) = HeadlessWorld.Create();
        var panel = new GameObject("Panel");
        var (_, _, log) = Item("ok", Vector3.Zero, Vector2.One, parent: panel.Transform);
        var (box, _, _) = Item("box", new Vector3(3, 0, 0), Vector2.One, log, panel.Transform);
        box.Transform.RotateZTo(-30, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        // The panel pops in: tappable at once, still growing for half a second.
        panel.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        panel.Transform.ScaleTo(1, 0.5f);
        var driver = new Driver(world);

        driver.RunScript(["until Panel/ok"], Path.GetTempPath());
        Assert.Equal(1, panel.Transform.LocalScale.X);
        driver.RunScript(["until Panel/box", "tap Panel/box", "tap Panel/ok"], Path.GetTempPath());
        Assert.Equal(["box:press", "box:release", "box:click", "ok:press", "ok:release", "ok:click"], log);
    }

    [Fact]
    public void TapPath_taps_the_centre_of_the_objects_collider()
    {
        var (world, _) = HeadlessWorld.Create();
        var root = new GameObject("Panel");
        var (_, _, log) = Item("buttonBack", new Vector3(2, -3, 0), new Vector2(2, 1), parent: root.Transform);
        Assert.True(world.Input.TapPath("Panel/buttonBack"));
        Assert.False(world.Input.TapPath("Panel/missing"));
        world.RunFrames(2);
        Assert.Equal(["buttonBack:press", "buttonBack:release", "buttonBack:click"], log);
    }

    [Fact]
    public void A_script_plays_frames_taps_drags_held_presses_typing_and_keys_with_window_pixels()
    {
        // 540 x 960 window: 50 pixels a unit, the world's origin at pixel (270, 480).
        var (world, _) = HeadlessWorld.Create();
        var (_, item, log) = Item("ok", new Vector3(1, 0, 0), Vector2.One, parent: new GameObject("Panel").Transform);
        item.Dragged += (_, p) => log.Add($"drag:{p.X:0.0}");
        var driver = new Driver(world);
        driver.RunScript(["# a comment", "frames 3", "until Panel/ok", "tap Panel/ok", "tapat 320 480", "tapat 270 480"], Path.GetTempPath());
        Assert.Equal(["ok:press", "ok:release", "ok:click", "ok:press", "ok:release", "ok:click"], log);

        log.Clear();
        driver.RunScript(["press 320 480", "frames 5"], Path.GetTempPath());
        Assert.True(world.Input.PointerHeld);
        Assert.Equal(["ok:press"], log);
        driver.RunScript(["move 330 480", "release"], Path.GetTempPath());
        Assert.Equal("drag:1.2", log[^3]);
        Assert.Equal(["ok:release", "ok:click"], log[^2..]);
        Assert.False(world.Input.PointerHeld);

        log.Clear();
        driver.RunScript(["drag 320 480 330 480"], Path.GetTempPath());
        Assert.Contains("drag:1.2", log);

        string typed = "";
        new GameObject("field").AddComponent<TypingProbe>(p => p.Heard = t => typed += t);
        driver.RunScript(["type 棋友 A 1", "key escape"], Path.GetTempPath());
        Assert.Equal("棋友 A 1", typed);
        Assert.True(world.Input.BackPressed);
        Assert.True(driver.FrameMilliseconds.Count > 10);
    }

    sealed class TypingProbe : Behaviour
    {
        public Action<string> Heard = _ => { };
        protected override void Update() { if (World.Input.TypedText.Length > 0) Heard(World.Input.TypedText); }
    }

    [Theory]
    [InlineData("jump 3", "unknown script step")]
    [InlineData("tap Panel/missing", "no active object at 'Panel/missing'")]
    [InlineData("until Panel/hidden", "still not there after 30 s: no active object at 'Panel/hidden'")]
    [InlineData("tap Panel/hidden", "no active object at 'Panel/hidden'")]
    [InlineData("tap Panel/plain", "'Panel/plain' has no collider")]
    [InlineData("tap Panel/ok", "'Panel/ok' is covered by 'Panel/cover'")]
    [InlineData("tap Panel/deaf", "the click did not reach 'Panel/deaf'")]
    [InlineData("tap Panel/right", "'Panel/right' lies outside the window")]
    [InlineData("tap Panel/below", "'Panel/below' lies outside the window")]
    [InlineData("release", "nothing is pressed")]
    [InlineData("tapat 1,5 2", "'1,5' is not a number (write it as 'tapat X Y', with a '.' for decimals)")]
    [InlineData("tapat 100", "write it as 'tapat X Y'")]
    [InlineData("frames", "write it as 'frames N'")]
    [InlineData("frames many", "'many' is not a whole number of frames")]
    [InlineData("frames 0", "'0' is not a whole number of frames above 0")]
    [InlineData("seconds -1", "'-1' is not a number of seconds above 0")]
    [InlineData("seconds 0", "'0' is not a number of seconds above 0")]
    [InlineData("key Foo", "unknown key 'Foo' (keys: backspace, enter, escape, space, a,")]
    [InlineData("capture /no/such/folder/x", "could not be written")]
    public void A_script_step_that_cannot_be_played_ends_the_script_with_a_clear_error(string step, string message)
    {
        var (world, _) = HeadlessWorld.Create();
        var panel = new GameObject("Panel");
        Item("ok", Vector3.Zero, Vector2.One, parent: panel.Transform);
        Item("cover", new Vector3(0, 0, -1), new Vector2(2, 2), parent: panel.Transform);
        Item("hidden", new Vector3(5, 5, 0), Vector2.One, parent: panel.Transform).go.SetActive(false);
        _ = new GameObject("plain", panel.Transform);
        // A button whose clickable is switched off: the press falls through it.
        Item("deaf", new Vector3(-5, 5, 0), Vector2.One, parent: panel.Transform).item.Enabled = false;
        // Past the right and the bottom edge of the 10.8 × 19.2 view.
        var (_, _, outside) = Item("right", new Vector3(6, 0, 0), Vector2.One, parent: panel.Transform);
        Item("below", new Vector3(0, -10, 0), Vector2.One, outside, panel.Transform);
        var ex = Assert.Throws<ScriptException>(() => new Driver(world).RunScript(["frames 1", step, "frames 1"], "/no/such/folder"));
        Assert.Contains(message, ex.Message);
        Assert.Empty(outside);
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    public void A_tap_whose_press_its_object_took_passes_whatever_the_press_did_to_the_object(string fate)
    {
        // A tile taken away as it is pressed: the release that follows is no click, but the tap reached it.
        var (world, _) = HeadlessWorld.Create();
        var (tile, item, log) = Item("tile", Vector3.Zero, Vector2.One, parent: new GameObject("Board").Transform);
        item.Pressed += _ =>
        {
            if (fate == "switched off") tile.GetComponent<BoxCollider>()!.Enabled = false;
            else if (fate == "destroyed") GameObject.Destroy(tile);
            else tile.SetActive(false);
        };
        new Driver(world).RunScript(["tap Board/tile", "frames 1"], Path.GetTempPath());
        Assert.Equal("tile:press", log[0]);
        Assert.DoesNotContain("tile:click", log);
    }

    [Fact]
    public void Escape_and_A_are_the_back_key()
    {
        var (world, backend) = HeadlessWorld.Create();
        world.Input.InjectKey(Key.A);
        world.Frame();
        Assert.True(world.Input.BackPressed);
        world.Frame();
        Assert.False(world.Input.BackPressed);
        backend.Input = new InputSnapshot(Vector2.Zero, false, [Key.Escape]);
        world.Frame();
        Assert.True(world.Input.BackPressed);
        Assert.True(world.Input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Typed_text_lasts_one_frame()
    {
        var (world, backend) = HeadlessWorld.Create();
        backend.Input = InputSnapshot.None with { Text = "象" };
        world.Input.InjectText("棋");
        world.Frame();
        Assert.Equal("象棋", world.Input.TypedText);
        backend.Input = InputSnapshot.None;
        world.Frame();
        Assert.Equal("", world.Input.TypedText);
    }

    [Fact]
    public void The_mouse_is_the_finger_in_screen_pixels()
    {
        var (world, backend) = HeadlessWorld.Create(540, 960);
        var (_, _, log) = Item("centre", Vector3.Zero, Vector2.One);
        backend.Input = new InputSnapshot(new Vector2(270, 480), true, []);
        world.Frame();
        backend.Input = new InputSnapshot(new Vector2(270, 480), false, []);
        world.Frame();
        Assert.Equal(["centre:press", "centre:release", "centre:click"], log);
    }

    static (World world, ScrollArea area, Transform content) Scroller(bool elastic, float maxC)
    {
        var (world, _) = HeadlessWorld.Create();
        var go = new GameObject("scroll");
        go.AddComponent<BoxCollider>(b => b.Size = new Vector2(10, 10));
        var content = new GameObject("content", go.Transform).Transform;
        var area = go.AddComponent<ScrollArea>(s =>
        {
            s.Content = content;
            s.ViewSize = new Vector2(10, 10);
            s.ContentLength = 30;
            s.isElastic = elastic;
            s.MaxC = maxC;
            s.Inertia = false;
        });
        Item("level", Vector3.Zero, Vector2.One, parent: content);
        return (world, area, content);
    }

    [Theory]
    [InlineData(6f, 4f, 4f)]     // swipe up past MaxC stops at MaxC
    [InlineData(-3f, 0f, 0f)]    // swipe down past 0 stops at 0
    [InlineData(2f, 4f, 2f)]     // within the range it follows the finger
    public void Without_elasticity_a_swipe_keeps_the_content_within_0_to_MaxC(float swipe, float maxC, float expected)
    {
        var (world, area, content) = Scroller(elastic: false, maxC);
        world.Input.Drag(new Vector2(0, 0), new Vector2(0, swipe), steps: 6);
        world.RunFrames(8);
        Assert.Equal(expected, content.LocalPosition.Y, 3);
        world.RunFrames(30);
        Assert.Equal(expected, content.LocalPosition.Y, 3);
        Assert.False(area.IsDragging);
    }

    [Fact]
    public void An_elastic_area_may_be_pulled_past_its_bounds_and_springs_back()
    {
        var (world, _, content) = Scroller(elastic: true, maxC: 0);
        world.Input.Drag(new Vector2(0, 0), new Vector2(0, -4), steps: 4);
        world.RunFrames(6);
        Assert.True(content.LocalPosition.Y < -0.5f);
        world.RunFrames(120);
        Assert.Equal(0f, content.LocalPosition.Y, 2);
    }

    [Fact]
    public void A_drag_that_becomes_a_scroll_takes_the_press_from_the_item_without_a_click()
    {
        var (world, _, content) = Scroller(elastic: false, maxC: 10);
        var level = content.Find("level")!.GetComponent<Clickable>()!;
        var log = new List<string>();
        level.Released += _ => log.Add("release");
        level.Clicked += _ => log.Add("click");
        world.Input.Drag(Vector2.Zero, new Vector2(0, 2), steps: 4);
        world.RunFrames(6);
        Assert.Equal(["release"], log);
        Assert.Equal(2f, content.LocalPosition.Y, 3);
    }

    [Fact]
    public void Items_scrolled_out_of_a_clipping_area_take_no_taps()
    {
        var (world, area, content) = Scroller(elastic: false, maxC: 10);
        var level = content.Find("level")!.GetComponent<BoxCollider>()!;
        Assert.Same(level, world.Input.HitTest(Vector2.Zero));
        area.Offset = 6;
        Assert.NotSame(level, world.Input.HitTest(new Vector2(0, 6)));
        area.ClipContent = false;
        Assert.Same(level, world.Input.HitTest(new Vector2(0, 6)));
    }

    [Fact]
    public void A_view_grown_down_keeps_its_top_and_its_content_and_takes_taps_in_its_new_length()
    {
        var (world, area, content) = Scroller(elastic: false, maxC: 10);
        var (view, top) = (area.ViewSize, area.ViewSize.Y / 2);
        var before = content.Position;
        area.GrowViewDown(3);
        Assert.Equal(view.Y + 3, area.ViewSize.Y);
        Assert.Equal(before, content.Position);
        Assert.True(area.ViewContains(new Vector2(0, top - 0.01f)));
        Assert.False(area.ViewContains(new Vector2(0, top + 0.01f)));
        Assert.True(area.ViewContains(new Vector2(0, -view.Y / 2 - 2.9f)));
        Assert.False(area.ViewContains(new Vector2(0, -view.Y / 2 - 3.1f)));
        Assert.True(area.GetComponent<BoxCollider>()!.Contains(new Vector2(0, -view.Y / 2 - 2.9f)));
        Assert.False(area.GetComponent<BoxCollider>()!.Contains(new Vector2(0, top + 0.1f)));
    }

    [Theory]
    [InlineData(AnchorPoint.UpperLeft, 0f, 0f, -5.4f, 9.6f)]
    [InlineData(AnchorPoint.LowerCenter, 0f, 100f, 0f, -8.6f)]
    [InlineData(AnchorPoint.MiddleRight, -50f, 0f, 4.9f, 0f)]
    public void Anchors_hold_to_their_screen_point_plus_the_pixel_offset(AnchorPoint point, float ox, float oy, float x, float y)
    {
        var (world, _) = HeadlessWorld.Create(540, 960);
        var go = new GameObject("anchor");
        var a = go.AddComponent<ScreenAnchor>(s => { s.Point = point; s.PixelOffset = new Vector2(ox, oy); });
        world.Frame();
        Assert.Equal(x, go.Transform.Position.X, 3);
        Assert.Equal(y, go.Transform.Position.Y, 3);
        a.PixelOffset += new Vector2(0, -20);
        a.UpdateNow();
        Assert.Equal(y - 0.2f, go.Transform.Position.Y, 3);
    }

    [Fact]
    public void Anchors_follow_a_resized_window()
    {
        var (world, backend) = HeadlessWorld.Create(540, 960);
        var go = new GameObject("anchor");
        go.AddComponent<ScreenAnchor>(s => s.Point = AnchorPoint.UpperRight);
        world.Frame();
        Assert.Equal(5.4f, go.Transform.Position.X, 3);
        backend.ScreenWidth = 1080;
        world.Frame();
        Assert.Equal(10.8f, go.Transform.Position.X, 3);
        Assert.Equal(9.6f, go.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(540, 960, 5.4f, 9.6f)]
    [InlineData(443, 960, 5.4f, 11.702f)]
    [InlineData(360, 800, 5.4f, 12f)]
    [InlineData(800, 960, 8f, 9.6f)]
    public void A_window_taller_than_the_least_aspect_shows_its_whole_width_and_anchors_hold_to_its_edges(int width, int height, float halfWidth, float halfHeight)
    {
        var (world, _) = HeadlessWorld.Create(width, height);
        world.Camera.MinAspect = 9f / 16;
        var upper = new GameObject("upper").AddComponent<ScreenAnchor>(s => s.Point = AnchorPoint.UpperRight);
        var lower = new GameObject("lower").AddComponent<ScreenAnchor>(s => s.Point = AnchorPoint.LowerLeft);
        world.Frame();
        Assert.Equal(halfWidth, upper.Transform.Position.X, 2);
        Assert.Equal(halfHeight, upper.Transform.Position.Y, 2);
        Assert.Equal(-halfWidth, lower.Transform.Position.X, 2);
        Assert.Equal(-halfHeight, lower.Transform.Position.Y, 2);
        // The window's corners are the view's.
        var corner = world.Camera.ScreenToWorld(new Vector2(width, height));
        Assert.Equal(halfWidth, corner.X, 2);
        Assert.Equal(-halfHeight, corner.Y, 2);
    }
}
