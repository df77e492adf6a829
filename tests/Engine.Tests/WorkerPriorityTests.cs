using System.Runtime.InteropServices;

namespace Xiangqi.Engine.Tests;

public partial class WorkerPriorityTests
{
    /// <summary>The calling thread's nice value, as Linux keeps it (field 19 of its stat line).</summary>
    static int OwnNice()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The starter is a thread of the test's own, raised above the suite's level by <paramref name="raise"/>
    /// (raising needs no rights), so the rows hold however the suite was started: at nice 0, under
    /// `nice -n 5`, or near the lowest priority, where the worker stops at 19.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(12)]
    public void A_worker_runs_below_the_thread_that_started_it_and_leaves_that_thread_as_it_was(int raise)
    {
        if (!OperatingSystem.IsLinux()) return;
        int raised = -1, starter = -100, worker = -100, starterAfter = -100;
        var starting = new Thread(() =>
        {
            raised = setpriority(0, (uint)gettid(), Math.Min(OwnNice() + raise, 19));
            starter = OwnNice();
            WorkerPriority.Start(() => worker = OwnNice(), "test worker").Join();
            starterAfter = OwnNice();
        });
        starting.Start();
        starting.Join();
        Assert.Equal(0, raised);
        Assert.Equal(Math.Min(starter + 10, 19), worker);
        Assert.Equal(starter, starterAfter);
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int setpriority(int which, uint who, int prio);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int gettid();
}
