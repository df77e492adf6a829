using System.Security.Cryptography;
using Xiangqi.Engine;

namespace Xiangqi.Host;

/// <summary>The per-install device identifier: random, made once and kept in the data directory.</summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    /// <summary>
    /// The stored identifier, or a new one (stored) when there is none or what is stored is not one.
    /// A file that is there but cannot be read throws <see cref="UnusableFileException"/>: a new
    /// identifier would make the player a stranger to the game server.
    /// </summary>
    public static string LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        // Looked at before it is read: reading a named pipe would wait for a writer for ever.
        if (FileKind.NotAFile(path) is { } why) throw new UnusableFileException(path, $"cannot read the device identifier '{path}': {why}");
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is var stored && IsValid(stored)) return stored;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new UnusableFileException(path, $"cannot read the device identifier '{path}': {ex.Message}");
        }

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
