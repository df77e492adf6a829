using System.Collections;

namespace Xiangqi.Server;

/// <summary>The game's data directory, where the game and the standalone server keep their files by default.</summary>
public static class DataFolder
{
    /// <summary>The game server's database file in the data directory.</summary>
    public const string DatabaseFile = "server.db";

    /// <summary>$XDG_DATA_HOME/xiangqi when set, else the platform's folder for application data.</summary>
    public static string Default(IDictionary environment)
    {
        if (environment["XDG_DATA_HOME"] is string xdg && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "xiangqi");
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local))
            local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(local, "xiangqi");
    }
}
