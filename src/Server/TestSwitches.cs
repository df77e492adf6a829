namespace Xiangqi.Server;

/// <summary>
/// Faults a running server can be told to show, so a client's failure paths can be tested. They exist
/// only on the in-process handle: no request can reach them.
/// </summary>
public sealed class TestSwitches
{
    readonly Lock gate = new();
    TimeSpan replyDelay;
    bool fail, malformedJson, omitUser, omitPaid, loseReplies, cutReplies, errorReplies, diskFull;
    int failed;
    TaskCompletionSource? held;

    /// <summary>Every game request waits this long before it is handled.</summary>
    public TimeSpan ReplyDelay { get { lock (gate) return replyDelay; } set { lock (gate) replyDelay = value; } }

    /// <summary>Every game request is answered with <c>result</c> "fail" and changes nothing.</summary>
    public bool Fail { get { lock (gate) return fail; } set { lock (gate) fail = value; } }

    /// <summary>How many requests <see cref="Fail"/> has answered, so a test can wait for the one it made fail.</summary>
    public int Failed { get { lock (gate) return failed; } }

    internal void CountFailed() { lock (gate) failed++; }

    /// <summary>Every game request is answered with a cut-off JSON text and changes nothing.</summary>
    public bool MalformedJson { get { lock (gate) return malformedJson; } set { lock (gate) malformedJson = value; } }

    /// <summary>Every change fails as SQLite fails it when the disk is full; reads still work.</summary>
    public bool DiskFull { get { lock (gate) return diskFull; } set { lock (gate) diskFull = value; } }

    /// <summary>Requests are handled, but the reply leaves out <c>user</c>.</summary>
    public bool OmitUser { get { lock (gate) return omitUser; } set { lock (gate) omitUser = value; } }

    /// <summary>Requests are handled, but the reply leaves out <c>paid</c>, as a server from before it was sent does.</summary>
    public bool OmitPaid { get { lock (gate) return omitPaid; } set { lock (gate) omitPaid = value; } }

    /// <summary>Requests are handled and their changes kept, but the reply is cut off, as when a connection breaks.</summary>
    public bool LoseReplies { get { lock (gate) return loseReplies; } set { lock (gate) loseReplies = value; } }

    /// <summary>Requests are handled and their changes kept, but the connection breaks in the middle of the reply.</summary>
    public bool CutReplies { get { lock (gate) return cutReplies; } set { lock (gate) cutReplies = value; } }

    /// <summary>Requests are handled and their changes kept, but answered with HTTP 500, as a failing proxy answers.</summary>
    public bool ErrorReplies { get { lock (gate) return errorReplies; } set { lock (gate) errorReplies = value; } }

    /// <summary>While set, every game request waits; clearing it lets the waiting ones go on.</summary>
    public bool Hold
    {
        get { lock (gate) return held != null; }
        set
        {
            TaskCompletionSource? release = null;
            lock (gate)
            {
                if (value) held ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                else (release, held) = (held, null);
            }
            release?.TrySetResult();
        }
    }

    /// <summary>Completes at once, or when <see cref="Hold"/> is cleared.</summary>
    internal Task WhileHeld(CancellationToken cancel)
    {
        Task? wait;
        lock (gate) wait = held?.Task;
        return wait is null ? Task.CompletedTask : wait.WaitAsync(cancel);
    }

    public void Reset()
    {
        lock (gate)
        {
            replyDelay = TimeSpan.Zero;
            fail = malformedJson = omitUser = loseReplies = cutReplies = errorReplies = diskFull = false;
        }
        Hold = false;
    }
}
