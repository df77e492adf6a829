using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.MiniGames.Blocks;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.MiniGames.Blocks;

/// <summary>The merge game's test world with the block puzzle scene added; boards are laid by drawing.</summary>
sealed class BlocksWorld : IDisposable
{
    public readonly MergeWorld Base;

    public BlocksWorld(string server = MergeWorld.ClosedServer, int seed = 7, bool tutorialSeen = true, string? save = null)
    {
        Base = new MergeWorld(server, seed);
        MiniGame2Scene.Register(World);
        if (tutorialSeen) World.Store.SetString("MiniGame2_hint", "1");
        if (save is not null) World.Store.SetString("MiniGame2", save);
    }

    public World World => Base.World;

    public PanelMG2 Start()
    {
        World.Scenes.Load(SCENE_NAME.MINIGAME2);
        World.RunFrames(3);
        Settle();
        return Panel;
    }

    public PanelMG2 Panel => GameObject.Find("PanelMG2")!.GetComponent<PanelMG2>()!;

    /// <summary>Fills the given cells with a colour, without animation.</summary>
    public void Fill(string color, params (int x, int y)[] cells)
    {
        foreach (var (x, y) in cells) Panel.Cell(x, y)!.setColor(color, false, false);
    }

    /// <summary>Fills every cell but the given ones.</summary>
    public void FillAllBut(params (int x, int y)[] holes)
    {
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
                Panel.Cell(x, y)!.setColor(holes.Contains((x, y)) ? "" : "blue", false, false);
    }

    public bool Filled(int x, int y) => !Panel.Cell(x, y)!.IsEmpty;

    /// <summary>Replaces the tray with pieces of the given types (0 for an empty slot) and lets them grow.</summary>
    public void Deal(params int[] types)
    {
        var p = Panel;
        foreach (var b in p.blocks) if (b is not null) GameObject.Destroy(b.GameObject);
        p.blocks = new Tile2s?[3];
        World.RunFrames(1);
        p.isPlay = true;
        p.createBlocks([.. types.Select(t => new Tile2s.Info { type = t < 1 ? -1 : t })], p.checkBlocks, false);
        World.RunFrames(30);
        p.isPlay = false;
    }

    /// <summary>Drags the piece in <paramref name="slot"/> so that its anchor lands on cell (x, y).</summary>
    public void DragTo(int slot, int x, int y)
    {
        var piece = Panel.blocks[slot]!;
        var from = Centre(piece);
        // Each frame takes one injected event; a frame without one would lift the finger.
        World.Input.InjectPress(from);
        World.RunFrames(1);
        var anchor = piece.GameObject.FindChild("pic/p")!.Transform.Position;
        var cell = Panel.Cell(x, y)!.Transform.Position;
        var to = from + new Vector2(cell.X - anchor.X, cell.Y - anchor.Y);
        for (int k = 1; k <= 6; k++)
        {
            World.Input.InjectMove(Vector2.Lerp(from, to, k / 6f));
            World.RunFrames(1);
        }
        World.Input.InjectRelease(to);
        World.RunFrames(1);
    }

    public static Vector2 Centre(Tile2s piece) => piece.GetComponent<BoxCollider>()!.WorldCenter;

    /// <summary>Runs until the board is at rest (the lock released), at most 20 seconds of game time.</summary>
    public void Settle()
    {
        for (int k = 0; k < 1200 && Panel.isPlay; k++) World.Frame();
        World.RunFrames(2);
        Assert.False(Panel.isPlay, "the board did not come to rest");
    }

    public void Dispose() => Base.Dispose();
}
