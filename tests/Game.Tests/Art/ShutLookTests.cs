using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Tests.Selection;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Art;

/// <summary>Tiers and chapters the player cannot enter yet look shut; the open ones do not.</summary>
[Collection(HostBridgeStatics.Name)]
public class ShutLookTests
{
    /// <summary>The tiers open by wins, the chapters by progress; <paramref name="open"/> gives cards 1 to 4.</summary>
    [Theory]
    [InlineData(true, 0, "1100")]
    [InlineData(true, 12, "1110")]
    [InlineData(true, 20, "1111")]
    [InlineData(false, 0, "0000")]
    [InlineData(false, 26, "1100")]
    [InlineData(false, 100, "1111")]
    public void A_card_looks_shut_until_the_player_may_enter(bool tiers, int reached, string open)
    {
        using var w = new SelectionWorld();
        if (tiers) w.Record.win = reached;
        else w.Record.canju = reached;
        w.Load(tiers ? SCENE_NAME.SELECT : SCENE_NAME.SELECT2);
        for (var k = 1; k <= 4; k++)
        {
            var path = (tiers ? "PanelSelect" : "PanelSelect2") + "/content/g" + k;
            var isOpen = open[k - 1] == '1';
            var card = w.World.Find(path + "/bg")!.GetComponent<SlicedSprite>()!.SpriteName;
            Assert.Equal(!isOpen ? SelectSprites.TierLocked : tiers ? SelectSprites.TierOpen(k) : SelectSprites.ChapterCard(k), card);
            Assert.Equal(!isOpen, w.World.Find(path + "/lock") is not null);
        }
    }
}
