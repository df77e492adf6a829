namespace Xiangqi.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("engine-store-").FullName;
    string StorePath => Path.Combine(dir, KeyValueStore.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_survive_a_reload_with_their_kinds_and_defaults_for_absent_keys()
    {
        var s = new KeyValueStore(StorePath);
        s.SetInt("effectSound", 0);
        s.SetFloat("offline", 12.5f);
        s.SetString("USER_TEMPID", "名字 \"quoted\"");
        s.SetInt("gone", 1);
        s.DeleteKey("gone");

        var again = new KeyValueStore(StorePath);
        Assert.Equal(0, again.GetInt("effectSound", 1));
        Assert.Equal(12.5f, again.GetFloat("offline"));
        Assert.Equal("名字 \"quoted\"", again.GetString("USER_TEMPID"));
        Assert.Equal(7, again.GetInt("gone", 7));
        Assert.Equal(1, again.GetInt("musicSound", 1));
        Assert.False(again.HasKey("gone"));
    }

    [Fact]
    public void A_torn_write_leaves_the_last_complete_file_in_place()
    {
        var s = new KeyValueStore(StorePath);
        s.SetInt("map1", 3);
        s.Flush();
        // A crash mid-write leaves only the temporary file half written.
        File.WriteAllText(StorePath + ".tmp", "{\"ints\":{\"map1\":9");
        var again = new KeyValueStore(StorePath);
        Assert.Equal(3, again.GetInt("map1"));
        again.SetInt("map1", 4);
        Assert.Equal(4, new KeyValueStore(StorePath).GetInt("map1"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Theory]
    [InlineData("{\"ints\":{\"a\":1")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    public void An_unreadable_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(StorePath, content);
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Error && m.Contains(dir)) errors.Add(m); }
        Log.Written += OnLog;
        KeyValueStore s;
        try { s = new KeyValueStore(StorePath); }
        finally { Log.Written -= OnLog; }
        Assert.Single(errors);
        Assert.Equal(0, s.GetInt("a"));
        var aside = Directory.GetFiles(dir, KeyValueStore.FileName + ".broken-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Equal(aside[0], s.SetAside);
        s.SetInt("a", 2);
        Assert.Equal(2, new KeyValueStore(StorePath).GetInt("a"));
    }

    public static TheoryData<string> Unusable => ["a folder in its place", "a read error"];

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_store_file_that_cannot_be_read_raises_an_error_naming_it_and_stays_as_it_was(string fault)
    {
        if (fault == "a folder in its place") Directory.CreateDirectory(Path.Combine(StorePath, "inner"));
        // Reading this file fails with an I/O error even for root, which no permission bit stops.
        else if (OperatingSystem.IsLinux()) File.CreateSymbolicLink(StorePath, "/proc/self/mem");
        else return;
        var error = Assert.Throws<StoreException>(() => new KeyValueStore(StorePath));
        Assert.Contains(StorePath, error.Message);
        Assert.Empty(Directory.GetFiles(dir, KeyValueStore.FileName + ".broken-*"));
        Assert.True(Path.Exists(StorePath));
    }

    [Fact]
    public void Changes_from_several_threads_are_each_in_the_file_and_flush_waits_for_the_last()
    {
        var s = new KeyValueStore(StorePath);
        Parallel.For(0, 4, t =>
        {
            for (var i = 0; i < 25; i++) s.SetInt($"t{t}", i);
        });
        s.Flush();
        Assert.Null(s.WriteError);
        var again = new KeyValueStore(StorePath);
        Assert.All(Enumerable.Range(0, 4), t => Assert.Equal(24, again.GetInt($"t{t}")));
        // Nothing written since: nothing to wait for.
        s.Flush();
    }

    [Fact]
    public void A_failed_write_is_reported_with_the_file_and_keeps_the_last_file()
    {
        var s = new KeyValueStore(StorePath);
        s.SetInt("map1", 3);
        s.Flush();
        var failures = new List<string>();
        s.WriteFailed += failures.Add;
        // A folder where the temporary file goes: the write fails whoever runs it.
        Directory.CreateDirectory(StorePath + ".tmp");
        s.SetInt("map1", 4);
        // The writer reports the failure; everything handed over is done once the flush returns.
        s.Flush();
        Assert.Contains(StorePath, Assert.Single(failures));
        Assert.Equal(failures[0], s.WriteError);
        Assert.Equal(3, new KeyValueStore(StorePath).GetInt("map1"));

        Directory.Delete(StorePath + ".tmp");
        s.Save();
        s.Flush();
        Assert.Null(s.WriteError);
        Assert.Equal(4, new KeyValueStore(StorePath).GetInt("map1"));
    }

    [Fact]
    public void A_power_cut_at_any_step_of_a_save_leaves_the_old_or_the_new_store_whole()
    {
        var path = Path.Combine(dir, "on-the-disk", KeyValueStore.FileName);
        for (int steps = 0; ; steps++)
        {
            var disk = new PowerCutDisk();
            var s = new KeyValueStore(path, disk);
            s.SetInt("map1", 3);
            s.SetString("USER_TEMPID", "old");
            s.Flush();

            disk.StepsLeft = steps;
            s.WriteThrough = false;
            s.SetInt("map1", 4);
            s.SetString("USER_TEMPID", "new");
            s.Save();
            s.Flush();
            bool saved = disk.StepsLeft >= 0;

            var left = disk.WhatACutLeaves();
            for (int k = 0; k < left.Count; k++)
            {
                var folder = Directory.CreateDirectory(Path.Combine(dir, $"cut-{steps}-{k}")).FullName;
                foreach (var (name, bytes) in left[k]) File.WriteAllBytes(Path.Combine(folder, Path.GetFileName(name)), bytes);
                var opened = new KeyValueStore(Path.Combine(folder, KeyValueStore.FileName));
                var found = (opened.GetInt("map1"), opened.GetString("USER_TEMPID"));
                Assert.Null(opened.SetAside);
                // Once the save has ended, the new store is what the disk keeps.
                Assert.Contains(found, saved ? [(4, "new")] : new[] { (3, "old"), (4, "new") });
            }
            if (saved) break;
        }
    }

    /// <summary>
    /// A disk that keeps on a power cut only what reached it: a file's data once the file is flushed,
    /// the folder's entries once the folder is flushed; an entry change made since (a new file, a
    /// rename) may or may not have reached it, in the order made. After <see cref="StepsLeft"/>
    /// more operations the power goes.
    /// </summary>
    sealed class PowerCutDisk : IStoreFiles
    {
        sealed class Node
        {
            public byte[] Data = [];
            // A file written and not yet flushed is on the disk half written.
            public byte[] OnDisk = [];
        }

        readonly Dictionary<string, Node> entries = [];
        readonly Dictionary<string, Node> entriesOnDisk = [];
        readonly List<Action<Dictionary<string, Node>>> unflushed = [];

        public int StepsLeft { get; set; } = int.MaxValue;

        void Step()
        {
            if (StepsLeft-- <= 0) throw new IOException("the power is off");
        }

        public void CreateFolder(string folder) => Step();

        public void Write(string path, byte[] bytes)
        {
            Step();
            if (!entries.TryGetValue(path, out var node))
            {
                entries[path] = node = new Node();
                unflushed.Add(d => d[path] = node);
            }
            node.Data = bytes;
            node.OnDisk = bytes[..(bytes.Length / 2)];
        }

        public void FlushFile(string path)
        {
            Step();
            var node = entries[path];
            node.OnDisk = node.Data;
        }

        public void Move(string from, string to)
        {
            Step();
            if (!entries.Remove(from, out var node)) throw new FileNotFoundException(from);
            entries[to] = node;
            unflushed.Add(d => { d.Remove(from); d[to] = node; });
        }

        public void FlushFolder(string folder)
        {
            Step();
            foreach (var change in unflushed) change(entriesOnDisk);
            unflushed.Clear();
        }

        /// <summary>Each folder a power cut now may leave: names and the bytes on the disk.</summary>
        public List<Dictionary<string, byte[]>> WhatACutLeaves()
        {
            var left = new List<Dictionary<string, byte[]>>();
            for (int kept = 0; kept <= unflushed.Count; kept++)
            {
                var d = new Dictionary<string, Node>(entriesOnDisk);
                foreach (var change in unflushed.Take(kept)) change(d);
                left.Add(d.ToDictionary(e => e.Key, e => e.Value.OnDisk));
            }
            return left;
        }
    }

    [Fact]
    public void Text_resources_resolve_json_then_txt_then_the_bare_name_and_never_leave_the_folder()
    {
        var root = Directory.CreateDirectory(Path.Combine(dir, "resources")).FullName;
        File.WriteAllText(Path.Combine(root, "names.json"), "\uFEFF{\"names\":[{\"n\":\"甲\"}]}");
        File.WriteAllText(Path.Combine(root, "text.txt"), "boot,home");
        File.WriteAllText(Path.Combine(root, "hot"), "3");
        File.WriteAllText(Path.Combine(dir, "secret.txt"), "no");
        var r = new TextResources(root);
        Assert.Equal("{\"names\":[{\"n\":\"甲\"}]}", r.Load("names"));
        Assert.Equal("boot,home", r.Load("text"));
        Assert.Equal("3", r.Load("hot"));
        Assert.Null(r.Load("canju7"));
        Assert.Null(r.Load("../secret"));
        Assert.Null(r.Load(Path.Combine(dir, "secret")));
        Assert.Equal("甲", r.LoadJson<Names>("names").names[0].n);
        Assert.Empty(r.LoadJson<Names>("missing").names);
    }

    [Fact]
    public void An_overlay_folder_wins_over_the_shipped_resources_and_the_newest_overlay_wins()
    {
        var root = Directory.CreateDirectory(Path.Combine(dir, "resources")).FullName;
        var patch = Directory.CreateDirectory(Path.Combine(dir, "patch")).FullName;
        var editor = Directory.CreateDirectory(Path.Combine(dir, "editor")).FullName;
        File.WriteAllText(Path.Combine(root, "hot.txt"), "100");
        File.WriteAllText(Path.Combine(root, "text.txt"), "boot,home");
        File.WriteAllText(Path.Combine(patch, "hot.txt"), "101");
        File.WriteAllText(Path.Combine(editor, "hot.txt"), "7");
        File.WriteAllText(Path.Combine(dir, "secret.txt"), "no");
        var r = new TextResources(root);
        r.AddOverlay(patch);
        Assert.Equal("101", r.Load("hot"));
        Assert.Equal("boot,home", r.Load("text"));
        r.AddOverlay(editor);
        Assert.Equal("7", r.Load("hot"));
        Assert.Null(r.Load("../secret"));
        r.RemoveOverlay(editor);
        Assert.Equal("101", r.Load("hot"));
    }

    sealed class Names
    {
        public List<Entry> names = [];
        public sealed class Entry { public string n = ""; }
    }
}
