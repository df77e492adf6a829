namespace Xiangqi.Engine.Tests;

public class WorkerPriorityTests
{
    /// <summary>The calling thread's nice value, as Linux keeps it (field 19 of its stat line).</summary>
    static int OwnNice()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_worker_runs_below_the_thread_that_started_it_and_leaves_that_thread_as_it_was()
    {
        if (!OperatingSystem.IsLinux()) return;
        var starter = OwnNice();
        var worker = -100;
        WorkerPriority.Start(() => worker = OwnNice(), "test worker").Join();
        Assert.Equal(Math.Min(starter + 10, 19), worker);
        Assert.Equal(starter, OwnNice());
    }
}
