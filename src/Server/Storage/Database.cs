using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Xiangqi.Server.Storage;

/// <summary>
/// The server's one SQLite file, in write-ahead-log mode. Changes are applied one after another by the
/// one writer thread, so none can lose another's update. Changes that wait together are committed
/// together, one commit serving them all; a change that is refused or fails is undone alone, and the
/// others are kept. A change is committed before its request is answered: the log on disk holds every
/// acknowledged change, and a killed process loses none of them.
/// Reads run at the same time on a pool of reader connections, each in a transaction of its own, so a
/// reply is built from one consistent snapshot without holding up the writer.
/// </summary>
public sealed class Database : IDisposable
{
    readonly string path;
    readonly Connection writer;
    readonly Channel<Change> changes = Channel.CreateUnbounded<Change>(new UnboundedChannelOptions { SingleReader = true });
    readonly Thread writerThread;
    readonly Thread checkpointThread;
    readonly SemaphoreSlim checkpointDue = new(0, 1);
    volatile bool stopping;
    int commitsSinceCheckpoint;
    readonly ConcurrentBag<Connection> readers = [];
    readonly SemaphoreSlim readerSlots;
    readonly List<Connection> all = [];
    readonly Lock allGate = new();
    bool disposed;

    Database(string path)
    {
        this.path = path;
        // As many reads at once as there are processors to run them.
        int readerCount = Math.Clamp(Environment.ProcessorCount, 1, 32);
        readerSlots = new SemaphoreSlim(readerCount, readerCount);
        writer = OpenConnection();
        writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "database writer" };
        checkpointThread = new Thread(CheckpointLoop) { IsBackground = true, Name = "database checkpoint" };
    }

    /// <summary>Commits after which the log is copied into the database file, and the longest wait between copies.</summary>
    const int CheckpointEvery = 32;
    static readonly TimeSpan CheckpointAtLeastEvery = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Copies the committed log into the database file on a connection of its own, beside the writer
    /// rather than inside one of its commits, so no request waits for that copy and its flush to disk.
    /// </summary>
    void CheckpointLoop()
    {
        var connection = OpenConnection();
        var session = connection.Session();
        var checkpoints = new LogCheckpoints();
        while (!stopping)
        {
            checkpointDue.Wait(CheckpointAtLeastEvery);
            if (Interlocked.Exchange(ref commitsSinceCheckpoint, 0) == 0)
                checkpoints.WhenIdle(session);
            else
                checkpoints.AfterCommits(session);
        }
    }

    /// <summary>The most changes committed together; a batch takes whatever is waiting, up to this.</summary>
    const int MaxBatch = 64;

    /// <summary>One change waiting for the writer, and the request waiting for its outcome.</summary>
    abstract class Change
    {
        public abstract void Run(Session db);
        public abstract void Committed();
        public abstract void Failed(Exception error);
    }

    sealed class Change<T>(Func<Session, T> work) : Change
    {
        readonly TaskCompletionSource<T> outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T? result;
        Exception? error;

        public Task<T> Outcome => outcome.Task;

        /// <summary>Runs the work; run again after its batch was undone, it starts afresh.</summary>
        public override void Run(Session db)
        {
            error = null;
            try { result = work(db); }
            catch (Exception e) { error = e; throw; }
        }

        public override void Committed()
        {
            if (error is not null) outcome.TrySetException(error);
            else outcome.TrySetResult(result!);
        }

        public override void Failed(Exception e) => outcome.TrySetException(e);
    }

    /// <summary>
    /// Runs the changes one after another straight in the batch's transaction. A change that is refused or
    /// fails before it wrote anything leaves nothing to undo, and the batch goes on. Hands back the first
    /// change that failed after writing, whose writes only the whole batch's rollback can undo; -1 if none.
    /// </summary>
    static int RunStraight(Session session, List<Change> batch)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            long writes = session.Writes;
            try
            {
                batch[i].Run(session);
            }
            catch (Exception) when (session.Writes == writes)
            {
            }
            catch (Exception)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Runs every change but <paramref name="skip"/>, each in a savepoint that undoes it alone if it fails.</summary>
    static void RunInSavepoints(Session session, List<Change> batch, int skip)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            if (i == skip)
                continue;
            session.Execute("SAVEPOINT change");
            try
            {
                batch[i].Run(session);
                session.Execute("RELEASE change");
            }
            catch (Exception)
            {
                session.Execute("ROLLBACK TO change");
                session.Execute("RELEASE change");
            }
        }
    }

    void WriteLoop()
    {
        // The writer is the one that starts the log over: it cuts the file back to this size when it does.
        writer.Session().Execute("PRAGMA journal_size_limit=" + LogCheckpoints.KeptSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var batch = new List<Change>(MaxBatch);
        var reader = changes.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var change))
                batch.Add(change);
            Commit(batch);
        }
    }

    void Commit(List<Change> batch)
    {
        try
        {
            writer.InTransaction("BEGIN IMMEDIATE", session =>
            {
                int failed = RunStraight(session, batch);
                if (failed >= 0)
                {
                    // A change failed after it wrote: the batch is undone and runs again without it, nothing of
                    // it having been answered yet.
                    if (session.InTransaction)
                        session.Execute("ROLLBACK");
                    session.Execute("BEGIN IMMEDIATE");
                    RunInSavepoints(session, batch, failed);
                }
                return true;
            });
        }
        catch (Exception error)
        {
            foreach (var change in batch)
                change.Failed(error);
            return;
        }
        if (Interlocked.Increment(ref commitsSinceCheckpoint) % CheckpointEvery == 0 && checkpointDue.CurrentCount == 0)
        {
            try { checkpointDue.Release(); } catch (SemaphoreFullException) { }
        }
        foreach (var change in batch)
            change.Committed();
    }

    static Database()
    {
        // Before the first connection of the process: SQLite keeps no memory statistics, whose one lock every
        // allocation of every connection would otherwise take, so the readers do not queue on each other.
        SQLitePCL.Batteries_V2.Init();
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }

    /// <summary>
    /// Where a file that was not a database (garbled, cut short) was kept when it was set aside at open;
    /// null when the file opened as it was.
    /// </summary>
    public string? SetAside { get; private set; }

    /// <summary>
    /// Opens the database at <paramref name="path"/>. With <paramref name="setAsideBroken"/>, a file that
    /// is not a database, or whose pages SQLite finds malformed while it opens, is kept as
    /// "FILE.broken-TIME" (its write-ahead log beside it) and a new database is made in its place.
    /// </summary>
    public static Database Open(string path, bool setAsideBroken)
    {
        if (!setAsideBroken)
            return Open(path);
        try { return Open(path); }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xff) is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT && ex is not DatabaseFileException)
        {
            string full = Path.GetFullPath(path);
            string aside = full + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(full, aside, overwrite: true);
                if (File.Exists(full + "-wal"))
                    File.Move(full + "-wal", aside + "-wal", overwrite: true);
                // The shared-memory index is rebuilt from the log; it holds nothing of its own.
                File.Delete(full + "-shm");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                throw new DatabaseFileException(full, $"the file '{full}' is not a database ({ex.Message}) and cannot be moved aside: {moveError.Message}", raw.SQLITE_CANTOPEN);
            }
            var db = Open(path);
            db.SetAside = aside;
            return db;
        }
    }

    public static Database Open(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        string[] sideFiles = [full + "-wal", full + "-shm"];
        // SQLite would open a file it cannot write read-only and make its side files with that same mode,
        // which would then fail the next start, after the file itself was mended: such a file is named here,
        // before SQLite touches anything.
        foreach (string file in sideFiles.Prepend(full))
            if (WriteProblem(file) is { } problem)
                throw new DatabaseFileException(file, $"the file '{file}' cannot be written: {problem}", raw.SQLITE_READONLY);
        bool[] sideFileWasThere = Array.ConvertAll(sideFiles, File.Exists);
        var db = new Database(full);
        try
        {
            var session = db.writer.Session();
            // WAL with NORMAL: a commit is in the log before it returns, so only a power cut (never a killed
            // process) can cost the last commits; checkpoints stay in the background of the log.
            session.Execute("PRAGMA journal_mode=WAL;");
            session.Execute("PRAGMA synchronous=NORMAL;");
            // Commits never copy the log into the file themselves; the checkpoint thread does.
            session.Execute("PRAGMA wal_autocheckpoint=0;");
            db.writer.InTransaction("BEGIN", schema =>
            {
                Schema.Apply(schema);
                return true;
            });
            // A file that opens but cannot be written would fail every request; it fails here instead,
            // on a write that is rolled back.
            session.Execute("BEGIN IMMEDIATE");
            try
            {
                long version = session.ScalarLong("PRAGMA user_version;");
                session.Execute("PRAGMA user_version = " + version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";");
            }
            finally
            {
                session.Execute("ROLLBACK");
            }
        }
        catch
        {
            db.Dispose();
            // Side files this failed open made hold nothing of the player's; left behind, they would outlive the fault.
            for (int i = 0; i < sideFiles.Length; i++)
                if (!sideFileWasThere[i])
                    try { File.Delete(sideFiles[i]); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        db.writerThread.Start();
        db.checkpointThread.Start();
        return db;
    }

    /// <summary>Why an existing <paramref name="file"/> cannot be written by this process; null when it can, or is absent.</summary>
    static string? WriteProblem(string file)
    {
        if (!File.Exists(file))
            return null;
        // Asked without opening the file: closing a descriptor would drop the locks SQLite holds on it in this process.
        if (OperatingSystem.IsWindows())
            return File.GetAttributes(file).HasFlag(FileAttributes.ReadOnly) ? "it is read-only" : null;
        return Access(file, WriteAccess) == 0 ? null : new System.ComponentModel.Win32Exception(Marshal.GetLastWin32Error()).Message;
    }

    const int WriteAccess = 2;

    [DllImport("libc", EntryPoint = "access", SetLastError = true)]
    static extern int Access(string path, int mode);

    Connection OpenConnection()
    {
        // The handle is opened directly: the data library's connection object would parse a connection
        // string with regular expressions and load its general data layer, none of which is used here.
        // The name is a plain file name, never read as a URI.
        int rc = raw.sqlite3_open_v2(path, out var handle, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
        if (rc != raw.SQLITE_OK)
        {
            string message = handle.IsInvalid ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(handle).utf8_to_string();
            handle.Dispose();
            throw new SqliteException($"SQLite Error {rc}: '{message}'.", rc);
        }
        var opened = new Connection(handle);
        var session = opened.Session();
        session.Execute("PRAGMA foreign_keys=ON;");
        session.Execute("PRAGMA busy_timeout=5000;");
        lock (allGate)
            all.Add(opened);
        return opened;
    }

    /// <summary>
    /// Runs a change on the writer; it is committed before its result is handed back. A change that
    /// throws changes nothing, and its error is handed back instead.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<Session, T> work)
    {
        var change = new Change<T>(work);
        if (!changes.Writer.TryWrite(change))
            throw new ObjectDisposedException(nameof(Database));
        return change.Outcome;
    }

    /// <summary>Runs a read on a pooled connection, in one snapshot of the data.</summary>
    public async Task<T> ReadAsync<T>(Func<Session, T> work, CancellationToken cancel = default)
    {
        await readerSlots.WaitAsync(cancel);
        try
        {
            if (!readers.TryTake(out var reader))
                reader = OpenConnection();
            try
            {
                return reader.InTransaction("BEGIN", work);
            }
            finally
            {
                readers.Add(reader);
            }
        }
        finally
        {
            readerSlots.Release();
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        changes.Writer.TryComplete();
        if (writerThread.IsAlive)
            writerThread.Join();
        stopping = true;
        try { checkpointDue.Release(); } catch (SemaphoreFullException) { }
        if (checkpointThread.IsAlive)
            checkpointThread.Join();
        lock (allGate)
        {
            foreach (var connection in all)
                connection.Dispose();
            all.Clear();
        }
        readerSlots.Dispose();
        checkpointDue.Dispose();
    }

    /// <summary>One open connection and the statements prepared on it.</summary>
    sealed class Connection(sqlite3 sqlite) : IDisposable
    {
        readonly Session session = new(sqlite);

        public Session Session() => session;

        /// <summary>
        /// Runs <paramref name="work"/> in one transaction opened by <paramref name="begin"/>, committed when
        /// it returns and rolled back when it throws. The transaction statements are prepared once like any
        /// other, rather than parsed again for every request.
        /// </summary>
        public T InTransaction<T>(string begin, Func<Session, T> work)
        {
            session.Execute(begin);
            T result;
            try
            {
                result = work(session);
                session.Execute("COMMIT");
            }
            catch
            {
                if (session.InTransaction)
                    session.Execute("ROLLBACK");
                throw;
            }
            return result;
        }

        public void Dispose()
        {
            session.Dispose();
            sqlite.Dispose();
        }
    }
}

/// <summary>A file of the database (the database itself or a side file SQLite keeps beside it) cannot be used; it is named.</summary>
public sealed class DatabaseFileException(string filePath, string message, int errorCode) : SqliteException(message, errorCode)
{
    public string FilePath { get; } = filePath;
}
