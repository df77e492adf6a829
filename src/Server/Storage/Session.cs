using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Xiangqi.Server.Storage;

/// <summary>
/// Statements on one open connection, inside the caller's transaction. Each statement text is prepared
/// once and kept for the life of the connection; only the holder of the connection uses them. They run on
/// the SQLite handle itself: a kept statement finds the places of its value names once, so a call binds
/// its values by place and reads its columns straight from the statement.
/// </summary>
public sealed class Session : IDisposable
{
    readonly sqlite3 db;
    readonly Dictionary<string, Statement> prepared = new(StringComparer.Ordinal);
    byte[] text = new byte[256];

    internal Session(sqlite3 db) => this.db = db;

    /// <summary>How many statements that can change the database have run (or tried to) on the connection.</summary>
    public long Writes { get; private set; }

    /// <summary>Whether a transaction is open on the connection.</summary>
    public bool InTransaction => !db.IsInvalid && raw.sqlite3_get_autocommit(db) == 0;

    /// <summary>Runs the statements of <paramref name="sql"/>; the rows they changed, or -1 when none of them writes.</summary>
    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        if (prepared.TryGetValue(sql, out var kept))
            return Execute(kept, parameters, -1);
        int changed = -1;
        foreach (var statement in Statements(sql))
            changed = Execute(statement, parameters, changed);
        return changed;
    }

    int Execute(Statement statement, (string Name, object? Value)[] parameters, int changed)
    {
        Run<int>(statement, parameters, null, null);
        return statement.Writes ? Math.Max(changed, 0) + raw.sqlite3_changes(db) : changed;
    }

    /// <summary>The first column of the first row, as a whole number; 0 when there is no row or it holds nothing.</summary>
    public long ScalarLong(string sql, params (string Name, object? Value)[] parameters)
    {
        var values = Rows(sql, row => row.IsDBNull(0) ? 0 : row.GetInt64(0), parameters);
        return values.Count > 0 ? values[0] : 0;
    }

    /// <summary>Every row of a query, each turned into a value while the statement stands on it.</summary>
    public List<T> Rows<T>(string sql, Func<Row, T> row, params (string Name, object? Value)[] parameters)
    {
        var rows = new List<T>();
        if (prepared.TryGetValue(sql, out var kept))
            Run(kept, parameters, row, rows);
        else
            foreach (var statement in Statements(sql))
                Run(statement, parameters, row, rows);
        return rows;
    }

    /// <summary>
    /// The statements of a text not yet kept: one statement is prepared and kept; of a text of several (the
    /// schema), each is prepared only once the one before it has run, and let go of afterwards.
    /// </summary>
    IEnumerable<Statement> Statements(string sql)
    {
        string rest = sql;
        bool first = true;
        while (!string.IsNullOrWhiteSpace(rest))
        {
            int rc = raw.sqlite3_prepare_v3(db, rest, raw.SQLITE_PREPARE_PERSISTENT, out var handle, out string tail);
            if (rc != raw.SQLITE_OK)
            {
                handle?.Dispose();
                throw Error(rc);
            }
            if (handle.IsInvalid)
            {
                // Only a comment was left.
                handle.Dispose();
                yield break;
            }
            var statement = new Statement(handle);
            if (first && string.IsNullOrWhiteSpace(tail))
            {
                prepared[sql] = statement;
                yield return statement;
                yield break;
            }
            first = false;
            try
            {
                yield return statement;
            }
            finally
            {
                statement.Dispose();
            }
            rest = tail;
        }
    }

    void Run<T>(Statement statement, (string Name, object? Value)[] parameters, Func<Row, T>? read, List<T>? rows)
    {
        var handle = statement.Handle;
        try
        {
            statement.Bind(this, parameters);
            if (statement.Writes)
                Writes++;
            var row = new Row(handle);
            for (int rc = raw.sqlite3_step(handle); rc != raw.SQLITE_DONE; rc = raw.sqlite3_step(handle))
            {
                if (rc != raw.SQLITE_ROW)
                    throw Error(rc);
                if (read is not null)
                    rows!.Add(read(row));
            }
        }
        finally
        {
            raw.sqlite3_reset(handle);
        }
    }

    internal void BindText(sqlite3_stmt handle, int place, string value)
    {
        int rc;
        if (value.Length == 0)
            rc = raw.sqlite3_bind_text(handle, place, "");
        else
        {
            int most = System.Text.Encoding.UTF8.GetMaxByteCount(value.Length);
            if (text.Length < most)
                text = new byte[Math.Max(most, text.Length * 2)];
            int length = System.Text.Encoding.UTF8.GetBytes(value, text);
            // SQLite takes its own copy of the text.
            rc = raw.sqlite3_bind_text(handle, place, text.AsSpan(0, length));
        }
        Check(rc);
    }

    internal void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
            throw Error(rc);
    }

    SqliteException Error(int rc) =>
        new($"SQLite Error {rc}: '{raw.sqlite3_errmsg(db).utf8_to_string()}'.", rc, raw.sqlite3_extended_errcode(db));

    public void Dispose()
    {
        foreach (var statement in prepared.Values)
            statement.Dispose();
        prepared.Clear();
    }
}

/// <summary>One prepared statement and the places of the value names its last call gave.</summary>
sealed class Statement(sqlite3_stmt handle) : IDisposable
{
    readonly int count = raw.sqlite3_bind_parameter_count(handle);
    string[] names = [];
    int[] places = [];

    public sqlite3_stmt Handle { get; } = handle;

    /// <summary>Whether the statement can change the database, so its changed rows count.</summary>
    public bool Writes { get; } = raw.sqlite3_stmt_readonly(handle) == 0;

    /// <summary>
    /// Binds every value of the call. A statement is called with the same names each time, so their places
    /// are found once; a call with other names finds them afresh. A call must give every value the
    /// statement takes, so none runs with a value left from the call before.
    /// </summary>
    public void Bind(Session session, (string Name, object? Value)[] parameters)
    {
        if (!SameNames(parameters))
            Place(parameters);
        for (int i = 0; i < parameters.Length; i++)
        {
            int place = places[i];
            if (place == 0)
                continue;
            switch (parameters[i].Value)
            {
                case string text:
                    session.BindText(Handle, place, text);
                    break;
                case var value:
                    session.Check(value switch
                    {
                        null or DBNull => raw.sqlite3_bind_null(Handle, place),
                        long n => raw.sqlite3_bind_int64(Handle, place, n),
                        int n => raw.sqlite3_bind_int64(Handle, place, n),
                        bool b => raw.sqlite3_bind_int64(Handle, place, b ? 1 : 0),
                        double d => raw.sqlite3_bind_double(Handle, place, d),
                        byte[] bytes => raw.sqlite3_bind_blob(Handle, place, bytes),
                        _ => throw new InvalidOperationException($"a value of type {value.GetType().Name} cannot be stored"),
                    });
                    break;
            }
        }
    }

    bool SameNames((string Name, object? Value)[] parameters)
    {
        if (names.Length != parameters.Length)
            return false;
        for (int i = 0; i < names.Length; i++)
            if (!string.Equals(names[i], parameters[i].Name, StringComparison.Ordinal))
                return false;
        return true;
    }

    void Place((string Name, object? Value)[] parameters)
    {
        var found = new int[parameters.Length];
        var given = new HashSet<int>();
        for (int i = 0; i < parameters.Length; i++)
        {
            found[i] = raw.sqlite3_bind_parameter_index(Handle, parameters[i].Name);
            if (found[i] > 0)
                given.Add(found[i]);
        }
        if (given.Count != count)
        {
            var missing = Enumerable.Range(1, count).Where(p => !given.Contains(p))
                .Select(p => raw.sqlite3_bind_parameter_name(Handle, p).utf8_to_string());
            throw new InvalidOperationException($"Must add values for the following parameters: {string.Join(", ", missing)}");
        }
        names = [.. parameters.Select(p => p.Name)];
        places = found;
    }

    public void Dispose() => Handle.Dispose();
}

/// <summary>The row a statement stands on, read column by column.</summary>
public readonly struct Row
{
    readonly sqlite3_stmt statement;

    internal Row(sqlite3_stmt statement) => this.statement = statement;

    public bool IsDBNull(int column) => raw.sqlite3_column_type(statement, column) == raw.SQLITE_NULL;

    public long GetInt64(int column) => raw.sqlite3_column_int64(statement, column);

    public int GetInt32(int column) => checked((int)raw.sqlite3_column_int64(statement, column));

    public string GetString(int column) =>
        IsDBNull(column)
            ? throw new InvalidCastException($"column {column} holds no text")
            : raw.sqlite3_column_text(statement, column).utf8_to_string();
}
