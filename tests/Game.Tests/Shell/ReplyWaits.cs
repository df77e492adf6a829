using System.Diagnostics;
using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.Tests.Shell;

/// <summary>
/// Waits of a headless world that talks to a server: frames with short sleeps between them, so replies
/// and worker threads come in while the fake clock stays near real time, bounded by wall time only as
/// a safety net.
/// </summary>
static class ReplyWaits
{
    /// <summary>
    /// Runs frames until <paramref name="whyNot"/> answers null; past <paramref name="bound"/> it throws
    /// with the last answer and <paramref name="detail"/>.
    /// </summary>
    public static void Until(World world, Func<string?> whyNot, TimeSpan bound, Func<string>? detail = null)
    {
        var watch = Stopwatch.StartNew();
        while (whyNot() is { } why)
        {
            if (watch.Elapsed > bound) throw new TimeoutException($"still waiting for {why}{detail?.Invoke()}");
            world.Frame();
            Thread.Sleep(8); // keeps the fake clock near real time, well inside the 3 s request time-out
        }
    }

    /// <summary>
    /// Taps <paramref name="path"/> as a script's "until" and "tap" steps do: once its object can be
    /// tapped and holds still (a panel that opens on a reply comes when the reply does), and only when
    /// the click reaches it; a tap that is covered or lands nowhere fails the test.
    /// </summary>
    public static void Tap(World world, string path, TimeSpan bound, Func<string>? detail = null)
    {
        var driver = new Driver(world);
        Vector2[]? corners = null;
        Until(world, () => driver.WhyNotReady(path, ref corners) is { } why ? $"a tap on {path}: {why}" : null, bound, detail);
        if (driver.TapReaching(path) is { } missed) Assert.Fail($"tap {path}: {missed}");
    }
}
