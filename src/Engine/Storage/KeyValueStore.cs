using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Xiangqi.Engine;

/// <summary>The store file cannot be read, or is not a file; the message names it and the cause.</summary>
public sealed class StoreException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>
/// Persistent ints, floats and strings in one JSON file. Every change is written through a
/// temporary file and an atomic rename before the call returns, so a crash of the program leaves
/// either the old or the new file. The file is then flushed to the disk on a pool thread: waiting
/// for the disk held the window's thread for 2 to 90 ms a change (most of a frame or several, on a
/// busy disk), and the program's next step needs the new file in place, not on the platter.
/// <see cref="Flush"/> waits for the disk (the program does at quit). A file whose content is not a
/// store is moved aside (and logged) and the store starts empty; a file that cannot be read at all,
/// or a folder in its place, raises <see cref="StoreException"/>, so nothing on disk is replaced by
/// an empty store. A failed write or flush keeps the last file and is reported through
/// <see cref="WriteFailed"/>.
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
    readonly object gate = new();
    Data data;

    public KeyValueStore(string path)
    {
        this.path = Path.GetFullPath(path);
        data = Read();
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

    /// <summary>Writes the file now; its flush to the disk follows (<see cref="Flush"/>).</summary>
    public void Save()
    {
        lock (gate) Write();
    }

    /// <summary>Waits until every file written so far is on the disk (or its flush has failed and been reported).</summary>
    public void Flush()
    {
        lock (gate)
            while (flushedVersion < writtenVersion) Monitor.Wait(gate);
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

    void Write()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                JsonSerializer.Serialize(fs, data, FileOptions);
            File.Move(temp, path, overwrite: true);
            WriteError = null;
            writtenVersion++;
            if (!flushing)
            {
                flushing = true;
                ThreadPool.UnsafeQueueUserWorkItem(static store => store.FlushWritten(), this, preferLocal: false);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed($"cannot write the store file '{path}': {ex.Message}");
        }
    }

    // Versions of the file: written (renamed into place) and known to be on the disk. Guarded by the gate.
    long writtenVersion, flushedVersion;
    bool flushing;

    /// <summary>
    /// Flushes the file in place until the last one written is on the disk; files written meanwhile
    /// are flushed by the next round. The newest file holds every change, so flushing it serves all
    /// the versions before it.
    /// </summary>
    void FlushWritten()
    {
        while (true)
        {
            long version;
            lock (gate)
            {
                if (flushedVersion >= writtenVersion)
                {
                    flushing = false;
                    return;
                }
                version = writtenVersion;
            }
            try
            {
                using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                fs.Flush(flushToDisk: true);
            }
            // Gone (its folder removed): there is nothing left to keep.
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                lock (gate) Failed($"cannot flush the store file '{path}' to the disk: {ex.Message}");
            }
            lock (gate)
            {
                flushedVersion = Math.Max(flushedVersion, version);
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
