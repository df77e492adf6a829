using Xiangqi.Engine;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Lobby;

[Collection(HostBridgeStatics.Name)]
public class BackdropTests
{
    [Theory]
    [InlineData(LobbyTemplates.Info)]
    [InlineData(LobbyTemplates.Head)]
    [InlineData(LobbyTemplates.Sign)]
    [InlineData(LobbyTemplates.Spin)]
    [InlineData(LobbyTemplates.Offline)]
    [InlineData(LobbyTemplates.Free)]
    [InlineData(LobbyTemplates.RemoveAD)]
    [InlineData(LobbyTemplates.Train)]
    [InlineData(LobbyTemplates.Out)]
    [InlineData(LobbyTemplates.Wx)]
    public async Task Every_lobby_overlay_ends_its_pop_in_over_a_dimmed_backdrop_that_covers_and_blocks_the_screen(string template)
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, panel, _) = w.Open<PanelBase>(template);

        var mask = root.FindChild("mask")!;
        var sprite = mask.GetComponent<SlicedSprite>()!;
        Assert.Equal(panel.maskDoneAlpha / 255f, sprite.Color.A, 3);
        Assert.True(sprite.Width / 100 >= 10.8f * 2 && sprite.Height / 100 >= 19.2f * 2, "the backdrop leaves part of the screen bare");
        // A tap beside the panel lands on the backdrop, not on the screen below.
        Assert.Same(mask, w.World.Input.HitTest(new System.Numerics.Vector2(5.3f, -9.4f))?.GameObject);
    }
}
