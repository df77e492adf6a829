/*
 * Runs the HTTP transaction layer against a real loopback server, from sending through reply,
 * error, time-out and restart to the sweep of old entries. Two kinds of time are driven by hand:
 * the manual clock decides how old a request is, while the frames of the test world decide when
 * the layer looks. Replies arrive on other threads, but callbacks run only while frames run, so a
 * test sends, advances one or both times and then checks. With Hold set the server keeps its
 * replies back, which is how a request is made to time out.
 */
using System.Text;
using Tarp;

namespace Xiangqi.Game.Tests.Account.Http;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which they must not here, since the layer
/// is reached through the static TARP.HTTP.
/// </summary>
[Collection(TransactionTests.Name)]
public sealed class TransactionLayerTests : IAsyncLifetime, IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 12, 18, 10, 0, 0, TimeSpan.Zero);

    private readonly TestWorld world = new();
    private readonly ManualClock clock = new(Start);
    private readonly LogRecorder log = new();
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before each test body; it is not usable in the
    /// constructor or field initializers.
    /// </summary>
    private LoopbackServer server = null!;

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync();
    }

    /// <summary>
    /// The server releases its held replies before it stops, so a test that leaves Hold set does
    /// not block its own clean-up.
    /// </summary>
    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>The world's protocol, its time-outs measured on <see cref="clock"/>.</summary>
    private HTTPProtocol Http
    {
        // The clock is set on each access, so whichever call reaches the layer first, its start
        // times and time-outs come from the manual clock.
        get
        {
            var http = TARP.HTTP;
            http.Clock = clock;
            return http;
        }
    }

    private string Url(string path) => server.BaseUrl + path;

    /// <summary>Moves the wall clock and runs a second of frames, long enough for a time-out check.</summary>
    private void Pass(int seconds)
    {
        // The clock goes first, so that the checks made during the following second of frames
        // already see the new time.
        clock.Advance(TimeSpan.FromSeconds(seconds));
        world.RunFor(1);
    }

    [Fact]
    public void A_get_reply_reaches_its_callback_with_the_id_and_leaves_the_table()
    {
        // The reply starts with a byte order mark, which the callback's text must not contain.
        server.Replies["/hello"] = Encoding.UTF8.GetPreamble().Concat("你好"u8.ToArray()).ToArray();
        (string Text, string Id)? reply = null;

        string id = Http.GetUTF8String(Url("/hello"), (text, tid) => reply = (text, tid), null, null, 3);
        // No frame has run yet, so the entry is still in the table as sending even if the server
        // has already answered.
        Assert.Equal(transactionStatus.sending, Http.GetTransaction(id).status);
        world.RunUntil(() => reply is not null, "the reply");

        Assert.Equal(("你好", id), reply);
        Assert.False(Http.IsTransactionValid(id));
        Assert.Equal(0, Http.TransactionCount);
    }

    [Fact]
    public void A_form_post_sends_its_fields_in_order_url_encoded()
    {
        var form = new FormData();
        form.AddField("uid", "a b&c");
        form.AddField("tempDouNum", -1500);
        form.AddField("name", "棋");
        string? text = null;

        Http.PostForm(Url("/form"), form, (EventHandlerHTTPString)((t, _) => text = t), null, null, 3);
        world.RunUntil(() => text is not null, "the reply");

        Assert.Equal("pong", text);
        // The space becomes a plus, the ampersand %26 and the character its UTF-8 bytes, while the
        // minus sign stays. Assert.Single also proves that the form went out once.
        Assert.Equal("POST /form uid=a+b%26c&tempDouNum=-1500&name=%E6%A3%8B", Assert.Single(server.Bodies));
    }

    [Fact]
    public void A_server_error_reaches_on_error_and_no_reply_slot()
    {
        server.Status = 503;
        string? error = null, errorId = null;
        bool replied = false;

        string id = Http.GetUTF8String(Url("/down"), (_, _) => replied = true, (e, tid) => (error, errorId) = (e, tid), null, 3);
        world.RunUntil(() => error is not null, "the error");

        // The error text is the status code followed by its reason phrase. The entry leaves the
        // table on an error just as on a reply.
        Assert.Equal(("503 Service Unavailable", id), (error, errorId));
        Assert.False(replied);
        Assert.Equal(0, Http.TransactionCount);
    }

    [Fact]
    public void A_time_out_fires_after_three_seconds_and_the_late_reply_is_discarded()
    {
        server.Hold = true;
        string? timedOut = null;
        bool replied = false;
        string id = Http.GetUTF8String(Url("/slow"), (_, _) => replied = true, null, tid => timedOut = tid, 3);

        // Exactly 3 seconds is not yet a time-out; the limit has to be exceeded, which the fourth
        // second does.
        Pass(3);
        Assert.Null(timedOut);
        Pass(1);
        Assert.Equal(id, timedOut);
        // A timed-out entry stays in the table with its status. That is how the late reply is
        // recognised as no longer valid and dropped with a warning.
        Assert.Equal(transactionStatus.timeOut, Http.GetTransaction(id).status);

        server.Release();
        world.RunUntil(() => log.Count("transaction [" + id + "] finished, but is no longer valid.") == 1, "the warning");
        world.RunFor(0.5f);
        Assert.False(replied);
        Assert.Equal(transactionStatus.timeOut, Http.GetTransaction(id).status);
    }

    /// <summary>
    /// One frame finds the limit passed by 2 seconds. If the reply is already in, it wins over the
    /// time-out and the entry is removed; if not, the time-out fires and the later reply only
    /// leaves a warning.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reply_in_by_the_check_is_delivered_and_one_after_its_time_out_only_warns(bool inByTheCheck)
    {
        server.Hold = !inByTheCheck;
        string? reply = null, timedOut = null;
        string id = Http.GetUTF8String(Url("/held"), (text, _) => reply = text, null, tid => timedOut = tid, 3);
        string warning = "transaction [" + id + "] finished, but is no longer valid.";

        // The window's thread is held past the time-out while the reply comes in (or does not),
        // and then a single frame finds the time past.
        if (inByTheCheck) Assert.True(SpinWait.SpinUntil(() => Http.GetTransaction(id).www!.isDone, TimeSpan.FromMinutes(2)), "the reply");
        clock.Advance(TimeSpan.FromSeconds(5));
        // A full second of frame time makes the time-out check due in this very frame.
        world.Backend.Advance(1);
        world.World.Frame();

        if (inByTheCheck)
        {
            Assert.Equal(("pong", null), (reply, timedOut));
            Assert.Equal(0, Http.TransactionCount);
            // Further frames give a wrongly repeated completion the chance to log its warning
            // before the count is taken.
            world.RunFor(0.5f);
            Assert.Equal(0, log.Count(warning));
            return;
        }
        Assert.Equal(id, timedOut);
        server.Release();
        world.RunUntil(() => log.Count(warning) == 1, "the warning");
        Assert.Null(reply);
        Assert.Equal(transactionStatus.timeOut, Http.GetTransaction(id).status);
    }

    [Fact]
    public void A_store_change_is_saved_off_the_window_thread_and_in_place_before_a_request_made_after_it_goes_out()
    {
        // The server adds to Bodies under this same lock from its own threads, so the probe must
        // take it too.
        var disk = new HeldRenameDisk(() => { lock (server.Bodies) return server.Bodies.Count > 0; });
        var store = new Xiangqi.Engine.KeyValueStore(Path.Combine(world.World.DataDirectory, Xiangqi.Engine.KeyValueStore.FileName), disk);
        world.World.Store = store;
        string? reply = null;

        store.SetInt("TEMP_DOU1", -1500);
        // The rename is held, so reaching this line with nothing placed shows that SetInt returned
        // without waiting for the disk.
        Assert.False(disk.Placed);
        Http.PostForm(Url("/stake"), new FormData(), (EventHandlerHTTPString)((t, _) => reply = t), null, null, 3);
        // Time for a request that did not wait to reach the server; one that waits never does.
        SpinWait.SpinUntil(() => { lock (server.Bodies) return server.Bodies.Count > 0; }, TimeSpan.FromSeconds(1));
        disk.Release();
        world.RunUntil(() => reply is not null, "the reply");

        // Stays false only if the request waited for the rename, since the disk looks for an
        // arrived request just before moving the file.
        Assert.False(disk.RequestCameFirst);
        store.Flush();
        // A second store on the same path reads the value back from the file, not from the memory
        // of the first.
        Assert.Equal(-1500, new Xiangqi.Engine.KeyValueStore(store.FilePath).GetInt("TEMP_DOU1"));
    }

    /// <summary>The real files, with the rename into place held until released or until a request has reached the server.</summary>
    private sealed class HeldRenameDisk(Func<bool> requestArrived) : Xiangqi.Engine.IStoreFiles
    {
        private readonly ManualResetEventSlim release = new();
        private static readonly Xiangqi.Engine.IStoreFiles Files = Xiangqi.Engine.StoreFiles.System;

        /// <summary>
        /// Written by the thread that saves and read by the test's thread, hence volatile.
        /// </summary>
        public volatile bool Placed, RequestCameFirst;

        public void Release() => release.Set();

        public void CreateFolder(string folder) => Files.CreateFolder(folder);
        public void Write(string path, byte[] bytes) => Files.Write(path, bytes);
        public void FlushFile(string path) => Files.FlushFile(path);
        public void FlushFolder(string folder) => Files.FlushFolder(folder);

        /// <summary>
        /// Waits for the release or for a request, then notes whether a request had arrived before
        /// the file was in place. The note must be taken before the move, because afterwards an
        /// arrived request is allowed.
        /// </summary>
        public void Move(string from, string to)
        {
            // A guard against a hang only, never reached by a store that keeps its order.
            SpinWait.SpinUntil(() => release.IsSet || requestArrived(), TimeSpan.FromMinutes(1));
            RequestCameFirst = requestArrived();
            Files.Move(from, to);
            Placed = true;
        }
    }

    [Fact]
    public void A_time_out_without_handlers_only_logs_and_later_checks_still_run()
    {
        server.Hold = true;
        string first = Http.GetUTF8String(Url("/a"), (_, _) => { }, null, null, 3);
        Pass(4);
        // With neither a time-out nor an error handler there is nobody to tell, so a log line is
        // the whole outcome and no exception stops the checks for the second request.
        Assert.Equal(1, log.Count("Transaction [" + first + "] time out, but no callbacks for it"));

        string? second = null;
        // Only the error handler is given, so the time-out is reported there with the text timeout
        // and the id.
        string id = Http.GetUTF8String(Url("/b"), (_, _) => { }, (e, tid) => second = e + " " + tid, null, 3);
        Pass(4);
        Assert.Equal("timeout " + id, second);
    }

    [Fact]
    public void The_sweep_removes_finished_transactions_once_they_are_old_enough()
    {
        server.Hold = true;
        int timeOuts = 0;
        string id = Http.GetUTF8String(Url("/slow"), (_, _) => { }, null, _ => timeOuts++, 3);
        Pass(4);
        Assert.Equal(1, timeOuts);

        // Not yet 300 s of running: no sweep.
        clock.Advance(TimeSpan.FromSeconds(300));
        world.RunFor(1);
        Assert.Equal(transactionStatus.timeOut, Http.GetTransaction(id).status);

        // Now the frame time passes 300 seconds as well, and a single frame sweeps the entry out.
        world.Backend.Advance(300);
        world.World.Frame();
        Assert.False(Http.IsTransactionValid(id));
        Assert.Equal(0, Http.TransactionCount);
        Assert.Equal(1, log.Count("[BaseProtocol] old transaction [" + id + "] is removed"));
    }

    [Fact]
    public void A_request_without_a_time_out_gets_ten_seconds_and_minus_one_never_expires()
    {
        server.Hold = true;
        string id = Http.GetUTF8String(Url("/slow"), (_, _) => { }, null, null, 0);
        Assert.Equal(10, Http.GetTransaction(id).timeOut);

        // Added by hand because no real request is wanted; setting it to sending makes it a
        // candidate for the time-out check, so surviving an hour is due to the -1.
        Http.AddTransaction("forever", null, new HTTPRequest { transactionId = "forever" }, -1);
        Http.SetTransactionStatus("forever", transactionStatus.sending);
        Pass(3600);
        Assert.Equal(transactionStatus.sending, Http.GetTransaction("forever").status);
    }

    /// <summary>
    /// Tries counts the sends in total, and 0 still sends once. With 3, the first two time-outs
    /// restart the request and the third calls the handler, leaving a count of 2 restarts on the
    /// transaction.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void A_request_that_keeps_timing_out_is_restarted_until_its_tries_are_used(int tries, int sends)
    {
        server.Hold = true;
        int timeOuts = 0;
        var request = new HTTPRequest { url = Url("/slow"), timeOut = 3, tries = tries, onTimeOut = _ => timeOuts++ };
        Http.GetString(request);

        for (int k = 1; k <= sends; k++)
        {
            // Each send must have reached the server before time moves on, or the number of bodies
            // would not match the number of sends.
            world.RunUntil(() => server.Bodies.Count >= k, "send " + k);
            Pass(4);
        }
        // One more period after the last try proves that neither another send nor a second
        // time-out call follows.
        Pass(4);

        Assert.Equal(1, timeOuts);
        Assert.Equal(sends, server.Bodies.Count);
        Assert.Equal(sends - 1, Http.GetTransaction(request.transactionId).tries);
    }

    [Fact]
    public void Two_requests_to_one_url_in_one_frame_get_different_ids()
    {
        server.Hold = true;
        string a = Http.GetUTF8String(Url("/same"), (_, _) => { }, null, null, 3);
        string b = Http.GetUTF8String(Url("/same"), (_, _) => { }, null, null, 3);

        Assert.NotEqual(a, b);
        // The id begins with the MD5 of the URL, which is equal for both requests, so what follows
        // it has to tell them apart; equal ids would raise the error for an existing transaction.
        Assert.StartsWith(Common.Md5Sum(Url("/same")), a);
        Assert.Equal(2, Http.TransactionCount);
    }

    /// <summary>
    /// Pairs each expected message with the call that raises it. In the first case the null request
    /// is accepted and only the second call with the same id throws.
    /// </summary>
    public static TheoryData<string, Action<HTTPProtocol>> Misuses => new()
    {
        { "Transaction [dup] already exists in _transactions", p => { p.AddTransaction("dup", null, null, 3); p.AddTransaction("dup", null, null, 3); } },
        { "Transaction [none] is not found in _transactions", p => p.GetTransaction("none") },
        { "Transaction [none] is not found in _transactions", p => p.SetTransactionStatus("none", transactionStatus.error) },
        { "Transaction [none] is not found in _transactions", p => p.SetTransactionStartTime("none", 1) },
        { "Transaction [none] is not found in _transactions", p => p.UpdateTransactionTry("none") },
        { "Transaction [none] is not found in _transactions", p => p.SetTransactionWWW("none", null) },
        { "Transaction [lost] time out, but [request] is null", p => p.OnTimeOut(new Transaction { id = "lost", request = new HTTPRequest() }) },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Misuse_raises_an_error_that_names_the_transaction(string message, Action<HTTPProtocol> misuse)
    {
        var error = Assert.Throws<InvalidOperationException>(() => misuse(Http));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void The_layer_lives_on_one_object_under_Controllers_that_outlives_scene_loads()
    {
        // Made before the layer is first asked for, so that there is a Controllers object for the
        // layer's own object to be placed under.
        var holder = new Xiangqi.Engine.GameObject(world.World, "Controllers");
        HTTPProtocol http = TARP.HTTP;

        Assert.Same(http, TARP.HTTP);
        Assert.Equal("TARP", http.GameObject.Name);
        Assert.Same(holder.Transform, http.GameObject.Transform.Parent);

        world.World.Scenes.Register("next", _ => { });
        world.World.Scenes.Load("next");
        // The frame after Load lets the scene change take effect; the layer's object and the
        // instance behind TARP.HTTP must both survive it, or running transactions would be lost.
        world.World.Frame();
        Assert.False(Xiangqi.Engine.GameObject.IsGone(http.GameObject));
        Assert.Same(http, TARP.HTTP);
    }

    /// <summary>
    /// Passes by not throwing: removal tolerates a missing id, unlike the lookups and setters in
    /// Misuses.
    /// </summary>
    [Fact]
    public void Removing_an_unknown_id_is_ignored() => Http.RemoveTransaction("none");

    /// <summary>
    /// The mark is three bytes long and is skipped only in longer input, so a reply made of the
    /// mark alone comes back as the character U+FEFF and not as empty text.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "\uFEFF")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x41 }, "A")]
    [InlineData(new byte[] { 0x41, 0x42 }, "AB")]
    [InlineData(new byte[0], "")]
    public void Utf8_text_skips_a_byte_order_mark_only_when_something_follows(byte[] bytes, string text) =>
        Assert.Equal(text, HTTPProtocol.GetUTF8String(bytes));

    [Fact]
    public void Seconds_count_from_2012_and_digests_are_lower_case_hex()
    {
        // From the start of 2012 to 18 December 2026 are 5465 days, or 472176000 seconds, and
        // 10:00 UTC adds 36000.
        Assert.Equal(472_212_000, Common.GetSeconds(clock));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Common.Md5Sum(""));
    }
}
