namespace Xiangqi.Server;

public sealed class GameServerOptions
{
    /// <summary>The SQLite file; created with its folder when missing.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>Loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The newest patch the update check offers; no patch unless both are set.</summary>
    public int? PatchVersion { get; init; }
    public string? PatchUrl { get; init; }
    /// <summary>SHA-256 (hex) of the patch archive, sent with the offer; the client installs nothing without it.</summary>
    public string? PatchSha256 { get; init; }

    /// <summary>Clock and time zone of the calendar days and the toplist periods.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    public TimeZoneInfo TimeZone { get; init; } = TimeZoneInfo.Local;

    /// <summary>
    /// An opening match report without a match id, equal to the last one within this time, is taken as
    /// sent again; no real match is that short. Reports with an id are told apart by it alone.
    /// </summary>
    public TimeSpan ReportReplayWindow { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// A registration's pending stake without an id, equal to the last one within this time, is taken as
    /// sent again after a lost reply. Stakes with ids are charged once by their id, whenever they come.
    /// </summary>
    public TimeSpan StakeReplayWindow { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Hears each request that failed because the database could not be written (a full disk, a file
    /// made read-only), with the database file and the cause; on a server thread.
    /// </summary>
    public Action<string, string>? DatabaseUnwritable { get; init; }

    /// <summary>
    /// A database file that is not a database (garbled, cut short) is kept aside and a new one made in
    /// its place (<see cref="GameServerHandle.DatabaseSetAside"/> says where it went); otherwise it fails the start.
    /// </summary>
    public bool SetAsideBroken { get; init; }

    /// <summary>Where the log goes; by default the console, warnings and up.</summary>
    public Action<ILoggingBuilder>? Logging { get; init; }

    /// <summary>With the default log, the server's information lines too: each paying or refused request.</summary>
    public bool LogRequests { get; init; }
}
