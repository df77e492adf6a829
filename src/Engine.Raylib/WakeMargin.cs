namespace Xiangqi.Engine.Backends.Raylib;

/// <summary>
/// How long before a frame's slot its wait stops sleeping and starts spinning. A sleep wakes a
/// little late: on an idle machine by tens of microseconds, on a busy one by milliseconds, since the
/// system gives a woken thread a core only when the running one's turn is up. The margin follows
/// the latest wakes (a late one at once, and it fades over about a second), so on a busy machine
/// the frame still comes on time, and on an idle one hardly any time is spun away.
/// </summary>
public sealed class WakeMargin(double least)
{
    /// <summary>The most a wait spins: beyond half a frame the spinning costs more than it saves.</summary>
    public const double MostSeconds = 0.008;

    // Each frame keeps this share of the latest lateness: a late wake fades to a tenth in about two seconds.
    const double Keep = 0.98;

    double late;

    /// <summary>The margin for the next wait, in seconds: at least <c>least</c>, at most <see cref="MostSeconds"/>.</summary>
    public double Seconds => Math.Clamp(least + late * 1.25, least, MostSeconds);

    /// <summary>Takes a sleep of <paramref name="asked"/> seconds that took <paramref name="slept"/>.</summary>
    public void Woke(double asked, double slept) => late = Math.Max(Math.Max(0, slept - asked), late * Keep);
}
