using System.Globalization;
using System.Text.Json;

namespace Xiangqi.Engine;

/// <summary>
/// Persistent ints, floats and strings in one JSON file. Every change is written through a
/// temporary file and an atomic rename, so a crash leaves either the old or the new file. An
/// unreadable file is moved aside (and logged) and the store starts empty.
/// </summary>
public sealed class KeyValueStore
{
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
        if (!File.Exists(path)) return new Data();
        try
        {
            var text = File.ReadAllText(path);
            var d = JsonSerializer.Deserialize<Data>(text, JsonMapper.Options) ?? throw new JsonException("empty document");
            d.ints ??= []; d.floats ??= []; d.strings ??= [];
            return d;
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (IOException moveError) { Log.Error($"store: cannot move the unreadable file aside: {moveError.Message}"); }
            Log.Error($"store: '{path}' was unreadable ({ex.Message}); kept as '{aside}', starting empty");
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
                JsonSerializer.Serialize(fs, data, JsonMapper.Options);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"store: writing '{path}' failed: {ex.Message}");
        }
    }
}
