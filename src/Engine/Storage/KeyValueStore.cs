using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Xiangqi.Engine;

/// <summary>The store file cannot be read, or is not a file; the message names it and the cause.</summary>
public sealed class StoreException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>
/// Persistent ints, floats and strings in one JSON file. Every change is written through a
/// temporary file and an atomic rename, so a crash leaves either the old or the new file. A file
/// whose content is not a store is moved aside (and logged) and the store starts empty; a file
/// that cannot be read at all, or a folder in its place, raises <see cref="StoreException"/>, so
/// nothing on disk is replaced by an empty store. A failed write keeps the last file and is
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

    /// <summary>Hears each failed write with its message (naming the file and the cause), on the writing thread.</summary>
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

    /// <summary>Writes the file now.</summary>
    public void Save()
    {
        lock (gate) Write();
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
            {
                JsonSerializer.Serialize(fs, data, FileOptions);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            WriteError = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var message = $"cannot write the store file '{path}': {ex.Message}";
            Log.Error("store: " + message);
            WriteError = message;
            WriteFailed?.Invoke(message);
        }
    }
}
