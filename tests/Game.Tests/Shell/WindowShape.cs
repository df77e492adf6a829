using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Scenes;

namespace Xiangqi.Game.Tests.Shell;

static class WindowShape
{
    /// <summary>Gives a headless world's window another size, fitted as the program fits its window, from the next frame on.</summary>
    public static void Set(World world, int width, int height)
    {
        var backend = (HeadlessBackend)world.Backend;
        (backend.ScreenWidth, backend.ScreenHeight) = (width, height);
        BootScene.FitPortrait(world);
        world.Frame();
    }
}
