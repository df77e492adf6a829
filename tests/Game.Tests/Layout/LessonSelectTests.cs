using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Layout;

[Collection(HostBridgeStatics.Name)]
public class LessonSelectTests
{
    static GameObject Entry(PanelLayoutSelect list, int n) => list.GameObject.FindChild("content/p1/scroll/content/" + n)!;

    static string Picture(GameObject entry) => entry.FindChild("lay")!.GetComponent<SpriteRenderer>()!.SpriteName!;

    static float Scroll(PanelLayoutSelect list) => list.GameObject.FindChild("content/p1/scroll/content")!.Transform.LocalPosition.Y;

    [Fact]
    public void A_fresh_install_lists_two_open_lessons_and_twenty_two_behind_a_video_in_two_columns()
    {
        using var w = new LessonWorld();
        var list = w.OpenList();
        var content = list.GameObject.FindChild("content/p1/scroll/content")!;
        Assert.Equal(24, content.Transform.Children.Count(c => !c.GameObject.IsDestroyed));
        Assert.Equal(0, Scroll(list));
        var y = Xiangqi.Game.Scenes.LessonScenes.FirstRowY;
        for (var n = 1; n <= 24; n++)
        {
            var entry = Entry(list, n);
            Assert.Equal(Exchange.GetLayoutName(n), entry.FindChild("name")!.GetComponent<TextLabel>()!.Text);
            var locked = n > 2;
            Assert.Equal(locked ? "m" + n : n.ToString(), Picture(entry));
            Assert.Equal(locked ? new Vector3(2, 2, 1) : Vector3.One, entry.FindChild("lay")!.Transform.LocalScale);
            Assert.Equal(locked, entry.FindChild("ad")!.ActiveSelf);
            Assert.True(w.World.Sprites.Has(Picture(entry)));
        }
        Assert.Equal(new Vector3(2.55f, y - 69.85f, 0), Entry(list, 24).Transform.LocalPosition, new Vector3Comparer());
        Assert.Equal(new Vector3(-2.55f, y - 69.85f, 0), Entry(list, 23).Transform.LocalPosition, new Vector3Comparer());
        Assert.Equal(Entry(list, 1).Transform.LocalPosition.Y, Entry(list, 2).Transform.LocalPosition.Y);
    }

    [Fact]
    public void An_open_lesson_starts_without_a_video()
    {
        using var w = new LessonWorld(lesson: 0);
        var list = w.OpenList();
        w.Tap(list.GameObject, "content/p1/scroll/content/2");
        Assert.Equal(2, Exchange.LayoutNum);
        Assert.Equal(SCENE_NAME.LAYOUT, w.Scene);
        Assert.Equal(0, w.Shell.Host.CountOf("ShowVideo"));
    }

    [Theory]
    [InlineData("reward", true, null)]
    [InlineData("close", false, AdController.VideoAbandonedText)]
    [InlineData("fail", false, AdController.NoVideoText)]
    public void A_locked_lesson_opens_for_good_only_after_a_watched_video(string reply, bool opens, string? toast)
    {
        using var w = new LessonWorld(lesson: 0);
        var list = w.OpenList();
        w.Tap(list.GameObject, "content/p1/scroll/content/3");
        Assert.Equal(1, w.Shell.Host.CountOf("ShowVideo"));
        Assert.Equal(SCENE_NAME.LAYOUT_SELECT, w.Scene);
        w.Shell.Host.Send("onChangeVideoState", reply);
        w.World.RunFrames(3);

        Assert.Equal(opens ? 1 : 0, w.World.Store.GetInt(ConstantValue.LAYOUT_LOCK + "3", 0));
        Assert.Equal(opens ? SCENE_NAME.LAYOUT : SCENE_NAME.LAYOUT_SELECT, w.Scene);
        Assert.Equal(opens ? 3 : 0, Exchange.LayoutNum);
        if (toast != null) Assert.True(w.Shell.App.ToastList.ContainsKey(toast));
        if (!opens) Assert.Equal("m3", Picture(Entry(list, 3)));

        var again = w.OpenList();
        Assert.Equal(opens ? "3" : "m3", Picture(Entry(again, 3)));
        Assert.Equal(!opens, Entry(again, 3).FindChild("ad")!.ActiveSelf);
        Assert.Equal("m4", Picture(Entry(again, 4)));
    }

    [Fact]
    public void The_list_reopens_where_it_was_left_by_back_and_by_starting_a_lesson()
    {
        using var w = new LessonWorld();
        var list = w.OpenList();
        w.World.Input.Drag(new Vector2(0, -6), new Vector2(0, 2), 10);
        w.World.RunFrames(30);
        var left = Scroll(list);
        Assert.True(left > 1, $"the drag moved the list to {left}");
        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        w.World.RunFrames(2);
        Assert.Equal(SCENE_NAME.HOME, w.Scene);
        Assert.Equal(left, w.World.Store.GetFloat(ConstantValue.LAYOUT_MAP, 0));

        list = w.OpenList();
        Assert.Equal(left, Scroll(list));
        // Lesson 7 (opened before) stands in view at that position.
        w.World.Store.SetInt(ConstantValue.LAYOUT_LOCK + "7", 1);
        w.Tap(list.GameObject, "content/p1/scroll/content/7");
        w.World.RunFrames(3);
        Assert.Equal(SCENE_NAME.LAYOUT, w.Scene);
        w.Tap(w.Lesson.GameObject, "quit");
        w.World.RunFrames(2);
        Assert.Equal(SCENE_NAME.LAYOUT_SELECT, w.Scene);
        Assert.Equal(left, Scroll(w.List));
    }

    sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
