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
    static string Card(SelectionWorld w, string path) => w.World.Find(path + "/bg")!.GetComponent<SlicedSprite>()!.SpriteName!;

    static bool Locked(SelectionWorld w, string path) => w.World.Find(path + "/lock") is not null;

    [Theory]
    [InlineData(0, "1100")]
    [InlineData(12, "1110")]
    [InlineData(20, "1111")]
    public void A_tier_looks_shut_until_the_wins_open_it(int wins, string open)
    {
        using var w = new SelectionWorld();
        w.Record.win = wins;
        w.Load(SCENE_NAME.SELECT);
        for (var t = 1; t <= 4; t++)
        {
            var path = "PanelSelect/content/g" + t;
            var isOpen = open[t - 1] == '1';
            Assert.Equal(isOpen ? SelectSprites.TierOpen(t) : SelectSprites.TierLocked, Card(w, path));
            Assert.Equal(!isOpen, Locked(w, path));
        }
    }

    [Theory]
    [InlineData(0, "0000")]
    [InlineData(26, "1100")]
    [InlineData(100, "1111")]
    public void A_chapter_looks_shut_until_the_progress_reaches_its_first_level(int canju, string open)
    {
        using var w = new SelectionWorld();
        w.Record.canju = canju;
        w.Load(SCENE_NAME.SELECT2);
        for (var c = 1; c <= 4; c++)
        {
            var path = "PanelSelect2/content/g" + c;
            var isOpen = open[c - 1] == '1';
            Assert.Equal(isOpen ? SelectSprites.ChapterCard(c) : SelectSprites.TierLocked, Card(w, path));
            Assert.Equal(!isOpen, Locked(w, path));
        }
    }
}
