using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.MiniGames.Shared;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;
using Xiangqi.Game.Tests.Shell.Panels;

namespace Xiangqi.Game.Tests.MiniGames;

[Collection(PanelCollection.Name)]
public class DialogTests
{
    static (PanelMGReborn offer, List<(ORBE_AGENT, object?)> heard) Offer(MergeWorld w, Dictionary<string, object> args)
    {
        var heard = new List<(ORBE_AGENT, object?)>();
        var offer = GameObject.Instantiate(MiniGameTemplates.Reborn).GetComponent<PanelMGReborn>()!;
        offer.SetArgument(args).SetAgent((a, o) => heard.Add((a, o)));
        return (offer, heard);
    }

    [Fact]
    public void A_revive_offer_left_alone_sends_five_notices_a_second_apart_then_asks_for_the_video()
    {
        using var w = new MergeWorld();
        var (_, heard) = Offer(w, new() { ["title"] = "复活？" });
        var times = new List<float>();
        for (int f = 0; f < 6 * 60; f++)
        {
            int before = heard.Count;
            w.World.Frame();
            if (heard.Count > before) times.Add((float)w.World.Clock.Time);
        }
        Assert.Equal(5, heard.Count);
        Assert.All(heard, h => Assert.Equal((ORBE_AGENT.OTHER, (object?)"timeleft"), h));
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0.95f, 1.05f));
        Assert.Equal(1, w.Host.CountOf("ShowVideo"));
    }

    [Fact]
    public void A_close_during_the_countdown_answers_cancel_and_no_further_notice()
    {
        using var w = new MergeWorld();
        var (offer, heard) = Offer(w, new() { ["title"] = "复活？" });
        w.RunFor(1.5f);
        offer.onButtonClose();
        w.RunFor(5);
        Assert.Equal([(ORBE_AGENT.OTHER, "timeleft"), (ORBE_AGENT.OTHER, "timeleft"), (ORBE_AGENT.DESTROY, (object?)"cancel")], heard);
        Assert.Equal(0, w.Host.CountOf("ShowVideo"));
    }

    [Theory]
    [InlineData(null, null, "0", "最高分:0")]
    [InlineData("120", "300", "120", "最高分:300")]
    [InlineData("120", "80", "120", "最高分:120")]
    public void The_offer_shows_the_score_and_the_better_of_the_two_bests(string? point, string? point2, string shown, string best)
    {
        using var w = new MergeWorld();
        var args = new Dictionary<string, object> { ["title"] = "t" };
        if (point is not null) (args["point"], args["point2"]) = (point, point2!);
        var (offer, _) = Offer(w, args);
        w.World.RunFrames(2);
        Assert.Equal(shown, w.Text(offer.Content!, "point"));
        Assert.Equal(best, w.Text(offer.Content!, "point2"));
    }

    [Theory]
    [InlineData("15", "9", true)]
    [InlineData("15", "15", false)]
    [InlineData("15", "20", false)]
    [InlineData("", "300", true)]
    public void A_rank_improves_when_there_was_none_or_its_number_went_down(string old, string now, bool improved) =>
        Assert.Equal(improved, PanelMGResult.Improved(old, now));

    static PanelMGToplist Toplist(MergeWorld w, string ownId = "42")
    {
        var list = GameObject.Instantiate(MiniGameTemplates.Toplist).GetComponent<PanelMGToplist>()!;
        list.ui.user.id = ownId;
        list.ui.user.nickname = "我";
        return list;
    }

    static List<UserInfo.Entity.MiniGameToplistData> Rows(int n) =>
        [.. Enumerable.Range(1, n).Select(i => new UserInfo.Entity.MiniGameToplistData { score = 1000 - i, nickname = "棋手" + i, id = "id" + i, headimgurl = "3" })];

    [Theory]
    [InlineData(35, 20, 1.7f * 21 + 0.5f)]
    [InlineData(3, 3, 7.3f)]
    [InlineData(0, 0, 2.2f)]
    public void A_page_shows_at_most_twenty_rows_after_the_own_row(int entries, int rows, float length)
    {
        using var w = new MergeWorld();
        var list = Toplist(w);
        list.setList(list.p1, Rows(entries), "", "", list.Head1Instantiate);
        var content = list.p1!.FindChild("scroll/content")!;
        Assert.Equal(rows + 1, content.Transform.ChildCount);
        Assert.Equal(length, list.p1.FindChild("scroll")!.GetComponent<ScrollArea>()!.ContentLength, 3);
        Assert.Equal("暂无分数", w.Text(list.Head1Instantiate!, "num"));
        for (int i = 1; i <= Math.Min(rows, 4); i++)
        {
            var row = content.Transform.GetChild(i).GameObject;
            Assert.Equal(i <= 3, row.FindChild("rankPic")!.ActiveSelf);
            if (i <= 3) Assert.Equal("toplist_" + i, row.FindChild("rankPic")!.GetComponent<SpriteRenderer>()!.SpriteName);
            else Assert.Equal("4", w.Text(row, "rank"));
            Assert.Equal("mtan2", row.GetComponent<SlicedSprite>()!.SpriteName);
        }
    }

    /// <summary>
    /// On the design's shape and on taller phones the list starts under the tabs, ends inside the
    /// window, and scrolled to its end shows its last row whole.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(443, 960)]
    [InlineData(360, 800)]
    public void Scrolled_to_the_end_the_last_row_lies_whole_inside_the_view(int width, int height)
    {
        using var w = new MergeWorld();
        WindowShape.Set(w.World, width, height);
        var list = Toplist(w);
        w.RunUntil(() => !list.p1!.ActiveSelf, "the dialog's start");
        list.setList(list.p1, Rows(20), "", "", list.Head1Instantiate);
        list.p1!.SetActive(true);
        w.World.Frame();

        var scroll = list.p1.FindChild("scroll")!;
        var area = scroll.GetComponent<ScrollArea>()!;
        float Edge(float side) => scroll.Transform.TransformPoint(area.ViewCenter + new System.Numerics.Vector2(0, side * area.ViewSize.Y / 2)).Y;
        var (top, bottom) = (Edge(1), Edge(-1));
        var window = w.World.Camera.ViewRect;
        Assert.True(bottom >= window.Y, $"the view's bottom {bottom:0.00} lies below the window's {window.Y:0.00}");
        var tabs = list.GameObject.FindChild("up/buttonDay")!;
        var tabsBottom = tabs.Transform.Position.Y - tabs.GetComponent<SlicedSprite>()!.Height / 2 / Camera.PixelsPerUnit * tabs.Transform.LossyScale.Y;
        Assert.True(top <= tabsBottom, $"the view's top {top:0.00} runs over the tabs, whose bottom is {tabsBottom:0.00}");

        area.Offset = area.Bounds.Max;
        var content = scroll.FindChild("content")!.Transform;
        var last = content.GetChild(content.ChildCount - 1).GameObject;
        var half = last.GetComponent<SlicedSprite>()!.Height / 2 / Camera.PixelsPerUnit;
        var y = last.Transform.Position.Y;
        Assert.True(y - half >= bottom && y + half <= top, $"row 20 spans {y - half:0.00} to {y + half:0.00}, the view {bottom:0.00} to {top:0.00}");
    }

    [Theory]
    [InlineData("2", "toplist_2", "")]
    [InlineData("12", null, "12")]
    public void The_own_row_shows_a_medal_up_to_three_and_the_rank_above(string rank, string? medal, string text)
    {
        using var w = new MergeWorld();
        var list = Toplist(w);
        list.setList(list.p2, Rows(0), rank, "250", list.Head2Instantiate);
        var own = list.Head2Instantiate!;
        Assert.Equal(medal is not null, own.FindChild("rankPic")!.ActiveSelf);
        if (medal is not null) Assert.Equal(medal, own.FindChild("rankPic")!.GetComponent<SpriteRenderer>()!.SpriteName);
        else Assert.Equal(text, w.Text(own, "rank"));
        Assert.Equal("250", w.Text(own, "num"));
        Assert.Equal(list.color, own.FindChild("name")!.GetComponent<TextLabel>()!.Color);
    }

    [Theory]
    [InlineData("小明", "42", "小明")]
    [InlineData("小明", "123456789", "小明")]
    [InlineData("小明", "o000000000abc", "小明abc**")]
    public void Other_players_with_a_long_id_show_its_tail(string name, string id, string shown)
    {
        using var w = new MergeWorld();
        Assert.Equal(shown, Toplist(w, ownId: "42").getName(name, id));
    }

    [Fact]
    public void The_result_panel_keeps_the_templates_texts_when_the_post_fails_and_quits_once()
    {
        using var w = new MergeWorld();
        var heard = new List<object?>();
        var result = GameObject.Instantiate(MiniGameTemplates.Result).GetComponent<PanelMGResult>()!;
        result.SetArgument(new() { ["game"] = "1", ["point"] = "88" }).SetAgent((_, o) => heard.Add(o));
        w.RunUntil(() => w.Shell.App is not null && w.World.Clock.Time > 1, "the post's failure");
        w.RunFor(1);
        Assert.Equal("88", w.Text(result.Content!, "point"));
        Assert.Equal("最高分:-", w.Text(result.Content!, "point2"));
        Assert.False(result.isNewRank);
        result.onButtonQuit();
        result.onButtonQuit();
        Assert.Equal(["quit"], heard);
        Assert.False(result.GameObject.IsDestroyed);
    }
}
