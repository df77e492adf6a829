using Microsoft.Data.Sqlite;
using Xiangqi.Server.Storage;

namespace Xiangqi.Server.Tests;

/// <summary>The database layer under the handlers: kept statements, one writer's batches and the reader pool.</summary>
public sealed class DatabaseTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "xq-db-" + Guid.NewGuid().ToString("N"));
    readonly Database db;

    public DatabaseTests()
    {
        db = Database.Open(Path.Combine(folder, "test.db"));
        db.WriteAsync(s => s.Execute("CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT)")).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        db.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    const string Insert = "INSERT INTO notes (id, text) VALUES ($id, $text)";

    Task<List<(long Id, string? Text)>> Notes() =>
        db.ReadAsync(s => s.Rows("SELECT id, text FROM notes ORDER BY id", r => (r.GetInt64(0), r.IsDBNull(1) ? null : r.GetString(1))));

    [Fact]
    public async Task A_kept_statement_binds_only_the_values_of_its_own_call()
    {
        await db.WriteAsync(s => s.Execute(Insert, ("$id", 1), ("$text", "first")));
        await db.WriteAsync(s => s.Execute(Insert, ("$id", 2), ("$text", null)));
        // A call that leaves a value out is refused; it never runs with the value of the call before.
        await Assert.ThrowsAsync<InvalidOperationException>(() => db.WriteAsync(s => s.Execute(Insert, ("$id", 3))));
        await db.WriteAsync(s => s.Execute(Insert, ("$text", "named out of order"), ("$id", 4)));

        Assert.Equal([(1, "first"), (2, null), (4, "named out of order")], await Notes());
    }

    [Fact]
    public async Task A_change_or_read_that_fails_undoes_itself_alone_and_leaves_the_connections_usable()
    {
        var changes = Enumerable.Range(1, 40).Select(id => db.WriteAsync(s =>
        {
            s.Execute(Insert, ("$id", id), ("$text", "kept"));
            if (id % 3 == 0)
                throw new InvalidOperationException("refused after writing");
            return id;
        })).ToList();
        foreach (var change in changes)
            await Task.WhenAny(change);
        for (int i = 0; i < 3; i++)
            await Assert.ThrowsAsync<SqliteException>(() => db.ReadAsync(s => s.Rows("SELECT * FROM missing", r => 0)));

        Assert.All(changes.Where((_, i) => (i + 1) % 3 == 0), c => Assert.True(c.IsFaulted));
        Assert.All(changes.Where((_, i) => (i + 1) % 3 != 0), c => Assert.True(c.IsCompletedSuccessfully));
        Assert.Equal(Enumerable.Range(1, 40).Where(id => id % 3 != 0).Select(id => (long)id), (await Notes()).Select(n => n.Id));
        Assert.Equal(41, await db.WriteAsync(s => s.Execute(Insert, ("$id", 41), ("$text", "after")) + 40));
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("not a database")]
    public void A_file_that_cannot_serve_as_the_database_is_refused_when_opened(string what)
    {
        string path = Path.Combine(folder, "other.db");
        if (what == "a folder") Directory.CreateDirectory(path);
        else File.WriteAllText(path, new string('x', 4096));
        Assert.Throws<SqliteException>(() => Database.Open(path));
    }
}
