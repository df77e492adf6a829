using Xiangqi.Engine.Backends.Raylib;

namespace Xiangqi.Engine.Tests;

public class FrameTimerTests
{
    /// <summary>A frame woken before its deadline would come early and the next one late.</summary>
    [Theory]
    [InlineData(-0.010)]
    [InlineData(0.0)]
    [InlineData(0.0003)]
    [InlineData(0.004)]
    [InlineData(0.017)]
    public void A_sleep_never_ends_before_its_deadline(double fromNow)
    {
        using var timer = new FrameTimer();
        for (var i = 0; i < 5; i++)
        {
            var deadline = timer.Now + fromNow;
            timer.SleepUntil(deadline);
            Assert.True(timer.Now >= deadline, $"woke at {timer.Now:0.000000} s for a deadline of {deadline:0.000000} s");
        }
    }

    [Fact]
    public void The_timer_counts_from_zero_and_never_goes_back()
    {
        using var timer = new FrameTimer();
        var last = timer.Now;
        Assert.InRange(last, 0, 60);
        for (var i = 0; i < 1000; i++)
        {
            var now = timer.Now;
            Assert.True(now >= last);
            last = now;
        }
    }
}
