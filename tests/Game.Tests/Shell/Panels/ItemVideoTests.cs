using Xiangqi.Engine;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Tests.Shell.Panels;

[Collection(PanelCollection.Name)]
public class ItemVideoTests
{
    /// <summary>The shell with ads on, the dialog templates, and an open item offer whose answers are recorded.</summary>
    sealed class Offer : IDisposable
    {
        public readonly ShellWorld Shell;
        public readonly List<(ORBE_AGENT, object?)> Answers = [];
        public readonly GameObject Root;

        public Offer(bool videoReady, bool debug = false)
        {
            Shell = new ShellWorld(RuntimePlatform.Android, debug);
            keyMonitor.km = null;
            Shell.Host.Returns("IsVideoReady", videoReady);
            Shell.Ads.LoadJson("""{"video":"1|1|1|1|1|1|1"}""");
            DialogTemplates.Register(Shell.World);
            Root = GameObject.Instantiate(DialogTemplates.Item);
            Root.GetComponent<PanelItem>()!.SetArgument(new() { ["title"] = "撤销" }).SetAgent((a, o) => Answers.Add((a, o)));
            Shell.World.RunFrames(20);
        }

        public void PressVideo()
        {
            Assert.True(Shell.World.Input.TapPath("PanelItem/content/button"));
            Shell.World.RunFrames(4);
        }

        public string? Toast => Shell.App.ToastList.Keys.SingleOrDefault();

        public void Dispose() => Shell.Dispose();
    }

    [Fact]
    public void A_video_watched_to_its_end_restores_the_sound_and_answers_sure()
    {
        using var o = new Offer(videoReady: true);
        o.PressVideo();
        Assert.Equal(1, o.Shell.Host.CountOf("ShowVideo"));
        Assert.Empty(o.Answers);
        o.Shell.Host.Send("onChangeVideoState", "reward");
        o.Shell.World.RunFrames(2);
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)"sure")], o.Answers);
        Assert.Contains("mute:False", o.Shell.Sound.Calls);
        Assert.True(o.Root.IsDestroyed);
    }

    [Theory]
    [InlineData("close", "请完整观看视频广告")]
    [InlineData("fail", "暂无视频广告，请稍后再试")]
    public void A_video_left_early_or_failing_toasts_and_the_offer_stays_open(string hostState, string toast)
    {
        using var o = new Offer(videoReady: true);
        o.PressVideo();
        o.Shell.Host.Send("onChangeVideoState", hostState);
        o.Shell.World.RunFrames(2);
        Assert.Empty(o.Answers);
        Assert.Equal(toast, o.Toast);
        Assert.Contains("mute:False", o.Shell.Sound.Calls);
        Assert.False(o.Root.IsDestroyed);
        Assert.True(o.Root.GetComponent<PanelItem>()!.IsFocus());
    }

    [Fact]
    public void A_video_that_is_not_ready_answers_nothing_and_toasts_at_once()
    {
        using var o = new Offer(videoReady: false);
        o.PressVideo();
        Assert.Empty(o.Answers);
        Assert.Equal("暂无视频广告，请稍后再试", o.Toast);
        Assert.Equal(0, o.Shell.Host.CountOf("ShowVideo"));
    }

    [Fact]
    public void In_debug_builds_the_video_counts_as_watched_at_once()
    {
        using var o = new Offer(videoReady: false, debug: true);
        o.PressVideo();
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)"sure")], o.Answers);
    }
}
