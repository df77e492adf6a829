using System.Diagnostics;
using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.Tests.Shell;

/// <summary>
/// Waits of a headless world that talks to a server: frames with sleeps between them, so replies and
/// worker threads come in while the fake clock keeps behind real time, bounded by wall time only as a
/// safety net.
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
        double start = world.Clock.UnscaledTime;
        while (whyNot() is { } why)
        {
            if (watch.Elapsed > bound) throw new TimeoutException($"still waiting for {why}{detail?.Invoke()}");
            world.Frame();
            // The fake clock never runs ahead of the real one, so a request's time-out (3 s on that
            // clock) never comes before a reply that a busy machine delays.
            double ahead = world.Clock.UnscaledTime - start - watch.Elapsed.TotalSeconds;
            Thread.Sleep(ahead > 0 ? TimeSpan.FromSeconds(ahead) : TimeSpan.FromMilliseconds(1));
        }
    }

    /// <summary><see cref="Until(World, Func{string?}, TimeSpan, Func{string}?)"/> for a plain condition, within <see cref="Bound"/>.</summary>
    public static void Until(World world, Func<bool> done, string what) =>
        Until(world, () => done() ? null : what, Bound);

    /// <summary>
    /// Runs frames until no request is under way. A test waits for this before it changes a field the
    /// server owns (the player's beans, wins or progress): a reply that lands afterwards replaces the
    /// whole record and would undo the change.
    /// </summary>
    public static void RequestsDone(World world, TimeSpan bound, Func<string>? detail = null) =>
        Until(world, () => Tarp.TARP.HTTP.OpenCount == 0 ? null : "the requests under way", bound, detail);

    /// <summary>How long a wait for a reply may take before the test fails: a safety net, not a figure.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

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
