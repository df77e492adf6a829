using Microsoft.Data.Sqlite;

namespace Xiangqi.Server.Storage;

/// <summary>
/// The server's one SQLite file. Every request runs as one transaction behind a single gate, so
/// concurrent requests are applied one after another and none can lose another's update; a request
/// that is refused or fails rolls back whole.
/// </summary>
public sealed class Database : IDisposable
{
    readonly SqliteConnection connection;
    readonly SemaphoreSlim gate = new(1, 1);
    readonly Dictionary<string, SqliteCommand> prepared = new(StringComparer.Ordinal);

    Database(SqliteConnection connection) => this.connection = connection;

    public static Database Open(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        var db = new Database(connection);
        try
        {
            var session = new Session(connection, null, db.prepared);
            session.Execute("PRAGMA journal_mode=WAL;");
            session.Execute("PRAGMA synchronous=NORMAL;");
            session.Execute("PRAGMA foreign_keys=ON;");
            session.Execute("PRAGMA busy_timeout=5000;");
            session.Execute(Schema);
            // A file that opens but cannot be written would fail every request; it fails here instead,
            // on a write that is rolled back.
            using (var probe = connection.BeginTransaction(deferred: false))
            using (var write = connection.CreateCommand())
            {
                write.Transaction = probe;
                write.CommandText = "PRAGMA user_version;";
                long version = (long)write.ExecuteScalar()!;
                write.CommandText = "PRAGMA user_version = " + version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";";
                write.ExecuteNonQuery();
                probe.Rollback();
            }
        }
        catch
        {
            db.Dispose();
            throw;
        }
        return db;
    }

    public async Task<T> RunAsync<T>(Func<Session, T> work, CancellationToken cancel = default)
    {
        await gate.WaitAsync(cancel);
        try
        {
            using var transaction = connection.BeginTransaction();
            var session = new Session(connection, transaction, prepared);
            T result = work(session);
            transaction.Commit();
            return result;
        }
        finally
        {
            gate.Release();
        }
    }

    public void Dispose()
    {
        foreach (var command in prepared.Values)
            command.Dispose();
        connection.Dispose();
        gate.Dispose();
    }

    // number: the player number the client shows; uid: the account id the client sends.
    // ad_native_until: unix seconds until which the native ad is muted, -1 for good.
    // sign_start: day number of the first day of the current 7-day calendar (0 = none yet).
    // match_*: the last competition result reported and whether its closing report settled it.
    // stake_*: the last pending stake applied at registration, to recognise a replay of it.
    // standings: one player's total in one game and period (span "day", "week", "month", or "all" with
    // period 0) and the moment it was last raised.
    const string Schema = """
        CREATE TABLE IF NOT EXISTS accounts (
            number INTEGER PRIMARY KEY AUTOINCREMENT,
            uid TEXT NOT NULL UNIQUE,
            nickname TEXT NOT NULL,
            headimgurl TEXT NOT NULL,
            dou1 INTEGER NOT NULL,
            dou2 INTEGER NOT NULL,
            win INTEGER NOT NULL,
            lose INTEGER NOT NULL,
            draw INTEGER NOT NULL,
            canju INTEGER NOT NULL,
            ad_native_until INTEGER NOT NULL,
            created INTEGER NOT NULL,
            offline_at INTEGER NOT NULL,
            sign_start INTEGER NOT NULL,
            sign_mask INTEGER NOT NULL,
            box_mask INTEGER NOT NULL,
            match_kind TEXT NOT NULL,
            match_stake INTEGER NOT NULL,
            match_charged INTEGER NOT NULL,
            match_at INTEGER NOT NULL,
            match_settled INTEGER NOT NULL,
            stake_amount INTEGER NOT NULL,
            stake_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS standings (
            game INTEGER NOT NULL,
            span TEXT NOT NULL,
            period INTEGER NOT NULL,
            number INTEGER NOT NULL REFERENCES accounts(number) ON DELETE CASCADE,
            total INTEGER NOT NULL,
            last INTEGER NOT NULL,
            PRIMARY KEY (game, span, period, number)
        );
        CREATE INDEX IF NOT EXISTS standings_order ON standings(game, span, period, total DESC, last DESC);
        """;
}

/// <summary>
/// Statements on the open connection, inside the request's transaction. Each statement text is prepared
/// once and kept for the life of the connection; only the gate's holder uses them.
/// </summary>
public sealed class Session(SqliteConnection connection, SqliteTransaction? transaction, Dictionary<string, SqliteCommand> prepared)
{
    SqliteCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        if (!prepared.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            prepared[sql] = command;
        }
        command.Transaction = transaction;
        command.Parameters.Clear();
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public int Execute(string sql, params (string Name, object? Value)[] parameters) =>
        Command(sql, parameters).ExecuteNonQuery();

    public long ScalarLong(string sql, params (string Name, object? Value)[] parameters)
    {
        object? value = Command(sql, parameters).ExecuteScalar();
        return value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every row of a query, each turned into a value while the reader stands on it.</summary>
    public List<T> Rows<T>(string sql, Func<SqliteDataReader, T> row, params (string Name, object? Value)[] parameters)
    {
        using var reader = Command(sql, parameters).ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(row(reader));
        return rows;
    }
}
