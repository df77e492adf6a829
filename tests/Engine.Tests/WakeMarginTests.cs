using Xiangqi.Engine.Backends.Raylib;

namespace Xiangqi.Engine.Tests;

public class WakeMarginTests
{
    [Theory]
    // Woken on time: the least margin stays.
    [InlineData(0.0, 0.002)]
    // Woken 3 ms late: the next wait stops sleeping early enough to cover that much.
    [InlineData(0.003, 0.002 + 0.003 * 1.25)]
    // Woken a whole frame late: spinning stops at the cap.
    [InlineData(0.016, WakeMargin.MostSeconds)]
    public void A_late_wake_widens_the_next_margin(double late, double expected)
    {
        var margin = new WakeMargin(0.002);
        margin.Woke(0.010, 0.010 + late);
        Assert.Equal(expected, margin.Seconds, 9);
    }

    [Fact]
    public void A_late_wake_fades_once_wakes_come_on_time_and_an_early_one_never_narrows_the_least()
    {
        var margin = new WakeMargin(0.0005);
        margin.Woke(0.010, 0.014);
        var widened = margin.Seconds;
        margin.Woke(0.010, 0.010);
        Assert.InRange(margin.Seconds, 0.0005, widened - 1e-6);
        for (var frame = 0; frame < 300; frame++) margin.Woke(0.010, 0.009);
        Assert.Equal(0.0005, margin.Seconds, 4);
    }
}
