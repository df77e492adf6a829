using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Lobby;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Lobby;

[Collection(HostBridgeStatics.Name)]
public class SpinTests
{
    static (GameObject root, PanelSpin panel, List<(ORBE_AGENT, object?)> answers) OpenLoaded(LobbyWorld w)
    {
        var opened = w.Open<PanelSpin>(LobbyTemplates.Spin);
        w.RunUntil(() => LobbyWorld.Shown(opened.root, "content/buttonSpin"), "the wheel");
        return opened;
    }

    static Vector2 At(GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);

    [Theory]
    [InlineData("buttonSpin", null)]
    [InlineData("buttonSpin_video", "reward")]
    public async Task A_draw_turns_six_to_nine_times_and_stops_within_18_degrees_of_the_drawn_sector(string button, string? video)
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, panel, answers) = OpenLoaded(w);
        w.Player.dou1 = Math.Max(w.Player.dou1, PanelSpin.SpinPrice);
        var start = panel.pan!.Transform.LocalRotationZ;
        w.Tap("PanelSpin/content/" + button);
        if (video is not null) w.Video(video);
        w.RunUntil(() => w.User.entity.spin.Any(s => s.isPrize == "1"), "the draw");
        Assert.True(panel.isSpining);

        // Closing does nothing while the wheel turns.
        w.Tap("PanelSpin/content/buttonClose");
        w.Back();
        Assert.Empty(answers);

        w.RunFor(8.2f);
        Assert.False(panel.isSpining);
        Assert.True(LobbyWorld.Shown(root, "pop"));
        var prize = w.User.entity.spin.Single(s => s.isPrize == "1");
        var sector = root.FindChild("content/all/pan/all/" + prize.pos)!;
        Assert.Equal(LobbyWorld.Text(sector, "num"), LobbyWorld.Text(root, "pop/content/num"));
        var centre = At(panel.pan);
        Assert.InRange(PanelSpin.UnsignedAngle(centre - At(panel.zeroG!), centre - At(sector)), 0, 18.01f);
        var turns = (start - panel.pan.Transform.LocalRotationZ) / 360;
        Assert.InRange(turns, 6 - 0.6f, 9 + 0.6f);

        // The back key first hides the pop-up, then closes.
        w.Back();
        Assert.False(LobbyWorld.Shown(root, "pop"));
        w.Back();
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)null)], answers);
    }

    [Fact]
    public async Task A_paid_draw_needs_888_beans()
    {
        await using var w = await LobbyWorld.StartAsync();
        var (_, panel, _) = OpenLoaded(w);
        w.Player.dou1 = 887;
        w.Tap("PanelSpin/content/buttonSpin");
        Assert.Contains(PanelSpin.TooFewBeansText, w.Toasts);
        Assert.False(panel.isSpining);
    }

    [Fact]
    public async Task A_failed_draw_turns_nothing_and_the_wheel_can_be_closed()
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, panel, answers) = OpenLoaded(w);
        w.Player.dou1 = Math.Max(w.Player.dou1, PanelSpin.SpinPrice);
        w.Switches.Fail = true;
        w.Tap("PanelSpin/content/buttonSpin");
        w.RunUntil(() => !panel.isSpining, "the failed draw");
        Assert.False(LobbyWorld.Shown(root, "pop"));
        w.Tap("PanelSpin/content/buttonClose");
        Assert.Single(answers);
    }

    [Fact]
    public async Task A_draw_that_marks_no_sector_of_the_wheel_leaves_it_closable()
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, panel, answers) = OpenLoaded(w);
        w.Player.dou1 = Math.Max(w.Player.dou1, PanelSpin.SpinPrice);
        // Sectors under names the reply does not use: no sector is marked as won.
        foreach (var sector in root.FindChild("content/all/pan/all")!.Transform.Children) sector.GameObject.Name = "other";
        w.Tap("PanelSpin/content/buttonSpin");
        w.RunUntil(() => !panel.isSpining, "the draw");
        Assert.False(LobbyWorld.Shown(root, "pop"));
        w.Tap("PanelSpin/content/buttonClose");
        Assert.Single(answers);
    }
}
