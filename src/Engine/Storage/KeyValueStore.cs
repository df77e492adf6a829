using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Xiangqi.Engine;

/// <summary>The store file cannot be read, or is not a file; the message names it and the cause.</summary>
public sealed class StoreException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>
/// Persistent ints, floats and strings in one JSON file. Every change hands a snapshot of the whole
/// store to a writer off the caller's thread, which writes it to a temporary file, flushes that to
/// the disk, renames it over the file and then flushes the folder: at every moment a crash of the
/// program or a power cut leaves either the old or the new file whole. The window's thread never
/// waits for the disk (that held it for 2 to 90 ms a change, most of a frame or several on a busy
/// disk); a snapshot not yet begun gives way to a newer one, which holds every change before it.
/// <see cref="Flush"/> waits for everything handed over (the program does at quit);
/// <see cref="WhenPlaced"/> tells when what was handed over so far is in place, which requests that
/// follow a change wait for. Opening a store waits for this process's writes to the same file. A
/// file whose content is not a store is moved aside (and logged) and the store starts empty; a file
/// that cannot be read at all, or a folder in its place, raises <see cref="StoreException"/>, so
/// nothing on disk is replaced by an empty store. A failed write or flush keeps the last file and is
/// reported through <see cref="WriteFailed"/>.
/// </summary>
public sealed partial class KeyValueStore
{
    // The file's reader and writer are made at build time: the store is read before the window
    // opens, where building them at run time cost about a tenth of a second. The settings are the
    // mapper's, so the file stays as it was.
    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(Data))]
    sealed partial class StoreJson : JsonSerializerContext;

    static readonly JsonSerializerOptions FileOptions = new(JsonMapper.Options) { TypeInfoResolver = StoreJson.Default };

    public const string FileName = "store.json";

    sealed class Data
    {
        public Dictionary<string, int> ints = [];
        public Dictionary<string, float> floats = [];
        public Dictionary<string, string> strings = [];
    }

    readonly string path;
    readonly IStoreFiles files;
    readonly object gate = new();
    Data data;

    /// <summary>Opens the store in <paramref name="path"/>, written through <paramref name="files"/> (the real file system by default).</summary>
    public KeyValueStore(string path, IStoreFiles? files = null)
    {
        this.path = Path.GetFullPath(path);
        this.files = files ?? StoreFiles.System;
        Opened(this)?.WaitPlaced();
        data = Read();
    }

    // The stores of this process by file: one opened over a file another is still writing reads what that one last saved.
    static readonly Dictionary<string, WeakReference<KeyValueStore>> open = [];

    static KeyValueStore? Opened(KeyValueStore store)
    {
        lock (open)
        {
            KeyValueStore? before = open.TryGetValue(store.path, out var weak) && weak.TryGetTarget(out var b) ? b : null;
            foreach (var gone in open.Where(e => !e.Value.TryGetTarget(out _)).Select(e => e.Key).ToList()) open.Remove(gone);
            open[store.path] = new WeakReference<KeyValueStore>(store);
            return before;
        }
    }

    public string FilePath => path;

    /// <summary>Where a file that was not a store was moved when this store was opened (it started empty); null otherwise.</summary>
    public string? SetAside { get; private set; }

    /// <summary>Why the last write failed; null once a write succeeds.</summary>
    public string? WriteError { get; private set; }

    /// <summary>Hears each failed write or flush with its message (naming the file and the cause), on the thread that found it.</summary>
    public event Action<string>? WriteFailed;

    /// <summary>Whether a write should happen on every change (the default); otherwise on <see cref="Save"/>.</summary>
    public bool WriteThrough { get; set; } = true;

    public int GetInt(string key, int defaultValue = 0) { lock (gate) return data.ints.TryGetValue(key, out var v) ? v : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0) { lock (gate) return data.floats.TryGetValue(key, out var v) ? v : defaultValue; }
    public string GetString(string key, string defaultValue = "") { lock (gate) return data.strings.TryGetValue(key, out var v) ? v : defaultValue; }

    public bool HasKey(string key) { lock (gate) return data.ints.ContainsKey(key) || data.floats.ContainsKey(key) || data.strings.ContainsKey(key); }

    // A key holds one kind of value: setting it as another kind replaces it.
    public void SetInt(string key, int value) => Change(d => { Forget(d, key); d.ints[key] = value; });
    public void SetFloat(string key, float value) => Change(d => { Forget(d, key); d.floats[key] = value; });
    public void SetString(string key, string value) => Change(d => { Forget(d, key); d.strings[key] = value ?? ""; });
    public void DeleteKey(string key) => Change(d => Forget(d, key));
    public void DeleteAll() => Change(d => { d.ints.Clear(); d.floats.Clear(); d.strings.Clear(); });

    /// <summary>Hands the store as it is now to the writer (<see cref="Flush"/> waits for it).</summary>
    public void Save()
    {
        lock (gate) Write();
    }

    /// <summary>Waits until everything handed over so far is on the disk (or has failed and been reported).</summary>
    public void Flush()
    {
        lock (gate)
            while (doneVersion < queuedVersion) Monitor.Wait(gate);
    }

    /// <summary>
    /// Completes once everything handed over before the call is in place, so that a crash of the
    /// program from then on keeps it (or once its write has failed and been reported); never faults.
    /// </summary>
    public Task WhenPlaced()
    {
        lock (gate)
        {
            if (placedVersion >= queuedVersion) return Task.CompletedTask;
            if (placedWaiters.Count > 0 && placedWaiters[^1].Version == queuedVersion) return placedWaiters[^1].Placed.Task;
            var waiter = (queuedVersion, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
            placedWaiters.Add(waiter);
            return waiter.Item2.Task;
        }
    }

    void WaitPlaced()
    {
        lock (gate)
            while (placedVersion < queuedVersion) Monitor.Wait(gate);
    }

    void Change(Action<Data> change)
    {
        lock (gate)
        {
            change(data);
            if (WriteThrough) Write();
        }
    }

    static void Forget(Data d, string key) { d.ints.Remove(key); d.floats.Remove(key); d.strings.Remove(key); }

    Data Read()
    {
        if (Directory.Exists(path)) throw new StoreException($"the store file '{path}' is a folder");
        if (!File.Exists(path)) return new Data();
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"cannot read the store file '{path}': {ex.Message}", ex);
        }
        try
        {
            var d = JsonSerializer.Deserialize<Data>(text, FileOptions) ?? throw new JsonException("empty document");
            d.ints ??= []; d.floats ??= []; d.strings ??= [];
            return d;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            // Starting empty over a file that stays in place would overwrite it at the first change.
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                throw new StoreException($"the store file '{path}' is not a store ({ex.Message}) and cannot be moved aside: {moveError.Message}", moveError);
            }
            Log.Error($"store: the saved progress in '{path}' could not be read ({ex.Message}); kept as '{aside}', starting empty");
            SetAside = aside;
            return new Data();
        }
    }

    // Called with the gate held: the snapshot is taken on the caller's thread, the disk is the writer's.
    void Write()
    {
        var folder = Path.GetDirectoryName(path)!;
        try { files.CreateFolder(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed($"cannot write the store file '{path}': {ex.Message}");
            return;
        }
        pending = JsonSerializer.SerializeToUtf8Bytes(data, FileOptions);
        pendingVersion = ++queuedVersion;
        if (!writing)
        {
            writing = true;
            ThreadPool.UnsafeQueueUserWorkItem(static store => store.WriteQueued(), this, preferLocal: false);
        }
    }

    // Versions of the store, guarded by the gate: handed over, renamed into place, and done (on the
    // disk, or failed and reported). The newest snapshot holds every change, so writing it serves
    // all the versions before it.
    long queuedVersion, placedVersion, doneVersion;
    byte[]? pending;
    long pendingVersion;
    bool writing;
    readonly List<(long Version, TaskCompletionSource Placed)> placedWaiters = [];

    /// <summary>The writer: puts the newest snapshot in place until none is left.</summary>
    void WriteQueued()
    {
        var temp = path + ".tmp";
        var folder = Path.GetDirectoryName(path)!;
        while (true)
        {
            byte[] bytes;
            long version;
            lock (gate)
            {
                if (pending is null)
                {
                    writing = false;
                    return;
                }
                (bytes, version) = (pending, pendingVersion);
                pending = null;
            }

            string? failure = null;
            bool placed = false;
            try
            {
                files.Write(temp, bytes);
                // On the disk before the rename: some file systems may otherwise keep the rename and not the data.
                files.FlushFile(temp);
                files.Move(temp, path);
                placed = true;
            }
            // The folder was removed under the store (its owner is gone): there is nothing left to keep.
            catch (Exception ex) when (ex is DirectoryNotFoundException) { }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = $"cannot write the store file '{path}': {ex.Message}";
            }
            lock (gate)
            {
                if (failure is not null) Failed(failure);
                else if (placed) WriteError = null;
                placedVersion = version;
                for (; placedWaiters.Count > 0 && placedWaiters[0].Version <= version; placedWaiters.RemoveAt(0))
                    placedWaiters[0].Placed.TrySetResult();
                Monitor.PulseAll(gate);
            }

            if (placed)
            {
                try { files.FlushFolder(folder); }
                catch (Exception ex) when (ex is DirectoryNotFoundException) { }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    lock (gate) Failed($"cannot flush the store file '{path}' to the disk: {ex.Message}");
                }
            }
            lock (gate)
            {
                doneVersion = version;
                Monitor.PulseAll(gate);
            }
        }
    }

    void Failed(string message)
    {
        Log.Error("store: " + message);
        WriteError = message;
        WriteFailed?.Invoke(message);
    }
}
