using System.Diagnostics;

namespace Xiangqi.Server.Tests;

/// <summary>The standalone server program: where its database goes and what it logs.</summary>
public class ProgramTests
{
    static async Task Register(HttpClient http, string uid, string kind)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["uid"] = uid, ["from"] = "app_dumeo", ["version"] = "1.0.9", ["channel"] = "tt1", ["version_asset"] = "100",
            ["version_code"] = "109", ["tempDouNum"] = "-500", ["tempDouType"] = kind,
        });
        using var reply = await http.PostAsync("/chess/regedit", form);
        Assert.True(reply.IsSuccessStatusCode);
    }

    /// <summary>Waits, within a generous bound, until the program has printed a line holding <paramref name="text"/>.</summary>
    static async Task WaitForLine(ServerProcess server, string text)
    {
        var watch = Stopwatch.StartNew();
        while (!server.Output.Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromMinutes(1), $"no line with \"{text}\" in: " + string.Join("\n", server.Output));
            await Task.Delay(20);
        }
    }

    public static TheoryData<string> StartFaults => ["port in use", "database under a file", "database is a folder"];

    [Theory]
    [MemberData(nameof(StartFaults))]
    public void What_the_server_cannot_use_is_named_in_one_line_and_it_ends_with_2(string fault)
    {
        string root = Path.Combine(Path.GetTempPath(), "xq-program-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        int busy = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        try
        {
            string db = Path.Combine(root, "server.db"), named = db;
            int port = 0;
            switch (fault)
            {
                case "port in use":
                    port = busy;
                    named = $"http://127.0.0.1:{busy}";
                    break;
                case "database under a file":
                    File.WriteAllText(Path.Combine(root, "plain"), "");
                    db = Path.Combine(root, "plain", "sub", "server.db");
                    named = Path.Combine(root, "plain");
                    break;
                default:
                    Directory.CreateDirectory(db);
                    break;
            }
            var (exit, _, errors) = ServerProcess.Run("--urls", $"http://127.0.0.1:{port}", "--db", db);

            Assert.Equal(2, exit);
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(named, line);
            Assert.Contains(fault == "port in use" ? "already in use" : fault == "database under a file" ? "is a file, not a folder" : "database", line);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (exit, output, errors) = ServerProcess.Run("--help");
        Assert.Equal(0, exit);
        Assert.Empty(errors);
        foreach (string option in new[] { "--urls", "--db", "--log-requests", "--patch-version", "--patch-url", "--patch-sha256", "Exit codes" })
            Assert.Contains(option, output);
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("QUIT")]
    public async Task Each_quit_signal_stops_the_server_in_order(string signal)
    {
        string root = Path.Combine(Path.GetTempPath(), "xq-program-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            string db = Path.Combine(root, "server.db");
            using (var server = await ServerProcess.StartAsync(db))
            {
                await Register(server.Http, "signalled", "dou1");
                Assert.True(File.Exists(db + "-wal"));
                server.Signal(signal);
                Assert.Equal(0, server.WaitForExit(TimeSpan.FromMinutes(1)));
            }
            // Closed in order: the write-ahead log folded back into the database and removed.
            Assert.False(File.Exists(db + "-wal"));
            Assert.False(File.Exists(db + "-shm"));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Without_a_database_given_it_uses_the_data_directory_and_logs_requests_only_when_asked(bool logRequests)
    {
        string root = Path.Combine(Path.GetTempPath(), "xq-program-" + Guid.NewGuid().ToString("N"));
        string work = Path.Combine(root, "work"), data = Path.Combine(root, "data");
        Directory.CreateDirectory(work);
        try
        {
            using (var server = await ServerProcess.StartAsync(logRequests ? ["--log-requests"] : [], work,
                new() { ["XDG_DATA_HOME"] = data, ["XIANGQI_DATA_DIR"] = "" }))
            {
                string database = Path.Combine(data, "xiangqi", "server.db");
                Assert.Contains(database, server.FirstLine);
                Assert.True(File.Exists(database));
                Assert.Empty(Directory.GetFiles(work));

                // A new account, its stake and a paying request are information; a pending amount of an unknown
                // kind is a warning, printed after them.
                await Register(server.Http, "logged", "dou1");
                using (var train = new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["uid"] = "logged", ["from"] = "app_dumeo", ["version"] = "1.0.9", ["type"] = "train_win", ["video"] = "0",
                    ["level"] = "0", ["json"] = "", ["claimid"] = "t1",
                }))
                using (var reply = await server.Http.PostAsync("/chess/useraction", train))
                    Assert.True(reply.IsSuccessStatusCode);
                await Register(server.Http, "logged", "dou9");
                await WaitForLine(server, "pending amount of kind dou9 ignored");
                Assert.Equal(logRequests, server.Output.Any(l => l.Contains("new account", StringComparison.Ordinal)));
                Assert.Equal(logRequests, server.Output.Any(l => l.Contains("train_win claim t1 of logged paid 200", StringComparison.Ordinal)));
            }
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
