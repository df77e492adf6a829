using Microsoft.Data.Sqlite;

namespace Xiangqi.Server.Storage;

/// <summary>
/// Keeps the write-ahead log small. Passive copies into the database file never wait for anyone, but
/// while reads keep coming some reader always still needs the log's newest part, so the log is never
/// started over and grows without end. Once it holds more than <see cref="RestartAt"/>, a restarting
/// copy waits for the readers of the moment (each a few milliseconds) so that the next commit writes
/// the log from its start again, over the file it has, which is cut back only past
/// <see cref="KeptSize"/> (writing over a file is cheaper than growing it again); when commits stop,
/// the log is truncated to nothing.
/// </summary>
sealed class LogCheckpoints
{
    public const long RestartAt = 32L * 1024 * 1024;

    /// <summary>The size the log is cut back to when it starts over (the writer's journal size limit).</summary>
    public const long KeptSize = 48L * 1024 * 1024;

    long frameBytes;
    bool truncated = true;

    /// <summary>After commits: copies what it can, and starts the log over when it has grown past the mark.</summary>
    public void AfterCommits(Session session)
    {
        truncated = false;
        if (frameBytes == 0)
        {
            // Each frame of the log is a page and its header.
            frameBytes = session.ScalarLong("PRAGMA page_size") + 24;
            // A restarting copy holds commits back while it waits for readers: never for long. One that
            // cannot finish in time gives up, and the next round tries again.
            session.Execute("PRAGMA busy_timeout=250");
        }
        long frames = Checkpoint(session, "PASSIVE");
        if (frames * frameBytes > RestartAt)
            Checkpoint(session, "RESTART");
    }

    /// <summary>No commits since the last copy: the log is truncated once.</summary>
    public void WhenIdle(Session session)
    {
        if (truncated)
            return;
        truncated = Checkpoint(session, "TRUNCATE") == 0;
    }

    /// <summary>One checkpoint; the frames left in the log, or -1 when it could not run now.</summary>
    static long Checkpoint(Session session, string mode)
    {
        try
        {
            var outcome = session.Rows($"PRAGMA wal_checkpoint({mode})", r => (Busy: r.GetInt64(0), Frames: r.GetInt64(1)));
            return outcome.Count == 1 && outcome[0].Busy == 0 ? outcome[0].Frames : -1;
        }
        catch (SqliteException)
        {
            // Busy or not possible now: the log stays whole and the next copy takes it.
            return -1;
        }
    }
}
