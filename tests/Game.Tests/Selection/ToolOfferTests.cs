using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Match;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Shell;
using static Xiangqi.Game.Shell.ConstantValue;

namespace Xiangqi.Game.Tests.Selection;

[Collection(HostBridgeStatics.Name)]
public class ToolOfferTests
{
    /// <summary>The offer opened as the tier screen opens it, over counters for <paramref name="canJuNum"/>.</summary>
    static (SelectionWorld w, GameObject panel) Offer(int retry, int hint, int canJuNum = 0)
    {
        var w = new SelectionWorld();
        w.VideoReady(true);
        w.User.SaveGameTool(GAME_RETRY, retry, canJuNum);
        w.User.SaveGameTool(GAME_HINT, hint, canJuNum);
        PanelTools.OfferThenStart(canJuNum);
        w.RunFor(1);
        return (w, w.Panel<PanelTools>().GameObject);
    }

    [Theory]
    [InlineData(7, 0, 1, 2, 9, 1)]
    [InlineData(8, 0, 1, 1, 9, 1)]
    [InlineData(9, 3, 1, 0, 9, 4)]
    [InlineData(2, 9, 0, 2, 4, 9)]
    public void A_watched_video_fills_the_offered_counters(int retry, int hint, int hintGrant, int retryGrant, int retryAfter, int hintAfter)
    {
        var (w, panel) = Offer(retry, hint);
        using var _ = w;
        var tools = panel.GetComponent<PanelTools>()!;
        Assert.Equal((hintGrant, retryGrant), (tools.hint, tools.retry));
        Assert.Equal(hintGrant > 0, panel.FindChild("content/b1")!.ActiveSelf);
        Assert.Equal(retryGrant > 0, panel.FindChild("content/b2")!.ActiveSelf);
        if (hintGrant > 0) Assert.Equal($"x{hintGrant}\n提示", SelectionWorld.Text(panel, "pop/content/b1/info"));
        if (retryGrant > 0) Assert.Equal($"x{retryGrant}\n悔棋", SelectionWorld.Text(panel, "content/b2/info"));
        if (hintGrant == 0 || retryGrant == 0)
        {
            var shown = hintGrant > 0 ? "b1" : "b2";
            Assert.Equal(new Vector3(0, 0.12f, 0), panel.FindChild("content/" + shown)!.Transform.LocalPosition);
            Assert.Equal(new Vector3(0, -0.51f, 0), panel.FindChild("pop/content/" + shown)!.Transform.LocalPosition);
        }

        w.Tap("PanelTools/content/buttonFree");
        w.FinishVideo("reward");
        Assert.True(panel.FindChild("pop")!.ActiveSelf);
        Assert.False(panel.FindChild("content")!.ActiveSelf);
        Assert.Equal((retryAfter, hintAfter), (w.User.GetGameTool(GAME_RETRY, 0), w.User.GetGameTool(GAME_HINT, 0)));
        Assert.Equal((0, 0), (w.User.GetGameTool(GAME_RETRY, 1), w.User.GetGameTool(GAME_HINT, 1)));

        w.Tap("PanelTools/pop/content/buttonClosePop");
        Assert.Equal(SCENE_NAME.GAME, w.Scene);
    }

    [Fact]
    public void An_endgame_offer_reads_and_fills_the_endgame_counters_only()
    {
        var (w, panel) = Offer(9, 0, canJuNum: 1);
        using var _ = w;
        Assert.Equal((1, 0), (panel.GetComponent<PanelTools>()!.hint, panel.GetComponent<PanelTools>()!.retry));
        w.Tap("PanelTools/content/buttonFree");
        w.FinishVideo("reward");
        Assert.Equal((9, 1), (w.User.GetGameTool(GAME_RETRY, 1), w.User.GetGameTool(GAME_HINT, 1)));
        Assert.Equal((0, 0), (w.User.GetGameTool(GAME_RETRY, 0), w.User.GetGameTool(GAME_HINT, 0)));
    }

    [Fact]
    public void The_tools_are_granted_once_however_often_the_video_is_pressed()
    {
        var (w, panel) = Offer(0, 0);
        using var _ = w;
        w.Tap("PanelTools/content/buttonFree");
        w.FinishVideo("reward");
        panel.GetComponent<PanelTools>()!.onButtonFree(panel);
        w.World.RunFrames(2);
        Assert.Equal(1, w.Shell.Host.CountOf("ShowVideo"));
        Assert.Equal((2, 1), (w.User.GetGameTool(GAME_RETRY, 0), w.User.GetGameTool(GAME_HINT, 0)));
    }

    [Theory]
    [InlineData("close", AdController.VideoAbandonedText)]
    [InlineData("fail", AdController.NoVideoText)]
    public void A_video_not_watched_toasts_why_and_the_offer_stays(string hostState, string toast)
    {
        var (w, panel) = Offer(0, 0);
        using var _ = w;
        w.Tap("PanelTools/content/buttonFree");
        w.FinishVideo(hostState);
        Assert.True(w.Shell.App.ToastList.ContainsKey(toast));
        Assert.True(panel.FindChild("content")!.ActiveSelf);
        Assert.False(panel.FindChild("pop")!.ActiveSelf);
        Assert.Equal(0, w.User.GetGameTool(GAME_HINT, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_closes_from_the_offer_and_from_the_pop_and_the_game_starts(bool afterGrant)
    {
        var (w, _) = Offer(0, 0);
        using var __ = w;
        if (afterGrant)
        {
            w.Tap("PanelTools/content/buttonFree");
            w.FinishVideo("reward");
        }
        w.Back();
        Assert.Equal(SCENE_NAME.GAME, w.Scene);
    }

    [Fact]
    public void The_offer_opens_with_its_close_button_and_busy_mark_from_the_template()
    {
        var (w, panel) = Offer(0, 0);
        using var _ = w;
        Assert.Same(panel.FindChild("content/buttonFree/loading"), panel.GetComponent<PanelTools>()!.loading);
        w.Tap(MatchDialogs.Tools + "/content/buttonClose");
        Assert.Equal(SCENE_NAME.GAME, w.Scene);
    }
}
