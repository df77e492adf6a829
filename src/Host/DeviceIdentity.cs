using System.Security.Cryptography;
using Xiangqi.Engine;

namespace Xiangqi.Host;

/// <summary>The per-install device identifier: random, made once and kept in the data directory.</summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    /// <summary>The stored identifier, or a new one (stored) when there is none or it is unreadable.</summary>
    public static string LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path) && IsValid(File.ReadAllText(path).Trim())) return File.ReadAllText(path).Trim();
        }
        catch (IOException ex) { Log.Warn($"device identifier unreadable ({ex.Message}); making a new one"); }

        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"device identifier not stored ({ex.Message}); it changes at the next start");
        }
        return id;
    }

    static bool IsValid(string id) => id.Length == 32 && id.All(char.IsAsciiHexDigitLower);
}
