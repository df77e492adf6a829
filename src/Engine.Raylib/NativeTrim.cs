using System.Runtime.InteropServices;

namespace Xiangqi.Engine.Backends.Raylib;

/// <summary>
/// Hands the C allocator's free pages back to the system. On Linux with glibc the pages that
/// painting, the GL driver and the database freed stay with the process otherwise; elsewhere
/// (or with another C library) this does nothing.
/// </summary>
static partial class NativeTrim
{
    static bool unavailable = !OperatingSystem.IsLinux();

    public static void Run()
    {
        if (unavailable) return;
        try { _ = malloc_trim(0); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }

    /// <summary>
    /// Lets the C allocator keep at most two pools. By default each of the renderer's many threads
    /// gets a pool of its own, and the pieces freed in one pool serve no other. Must run before the
    /// window starts those threads.
    /// </summary>
    public static void FewerPools()
    {
        if (unavailable) return;
        try
        {
            _ = mallopt(ArenaMax, 2);
            // Large blocks (textures, the painters' buffers) get mappings of their own, which go back
            // to the system when freed. Left to itself the allocator raises this threshold each time
            // such a block is freed, and the next ones stay in the pools, holding their pages.
            _ = mallopt(MmapThreshold, 256 << 10);
            // Setting that threshold leaves the pool's top trimmed whenever 128 KB of it are free: the
            // renderer's blocks coming and going at the top moved it up and down several times a
            // second, and each move down stopped every core that runs one of its threads. The top
            // now keeps up to 2 MB; a screen at rest still gives everything back (Run).
            _ = mallopt(TrimThreshold, 2 << 20);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { unavailable = true; }
    }

    const int ArenaMax = -8; // M_ARENA_MAX
    const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    const int TrimThreshold = -1; // M_TRIM_THRESHOLD

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
