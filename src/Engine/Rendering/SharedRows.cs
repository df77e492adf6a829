using System.Runtime.ExceptionServices;

namespace Xiangqi.Engine;

/// <summary>
/// Runs rows <c>from</c> to <c>to</c> (exclusive) on the calling thread and on whichever pool
/// threads are free to help. Rows are claimed one at a time, and the caller waits only for rows
/// already being run: help that has not started is never waited for. (A parallel loop waits for
/// every helper it queued: while the program starts, with the pool busy elsewhere, that held a
/// sprite painter for half a second doing nothing.)
/// </summary>
public static class SharedRows
{
    sealed class Work(int from, int to, Action<int> row)
    {
        int next = from, left = to - from;
        Exception? fault;

        public readonly ManualResetEventSlim Done = new(false);
        public Exception? Fault => Volatile.Read(ref fault);

        public void Help()
        {
            while (true)
            {
                var i = Interlocked.Increment(ref next) - 1;
                if (i >= to) return;
                try { row(i); }
                catch (Exception ex) { Interlocked.CompareExchange(ref fault, ex, null); }
                if (Interlocked.Decrement(ref left) == 0) Done.Set();
            }
        }
    }

    public static void Run(int from, int to, Action<int> row)
    {
        if (to <= from) return;
        var work = new Work(from, to, row);
        var helpers = Math.Min(Environment.ProcessorCount - 1, to - from - 1);
        for (var i = 0; i < helpers; i++) ThreadPool.UnsafeQueueUserWorkItem(static w => w.Help(), work, preferLocal: false);
        work.Help();
        work.Done.Wait();
        if (work.Fault is { } fault) ExceptionDispatchInfo.Throw(fault);
    }
}
