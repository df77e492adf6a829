using Microsoft.Extensions.Logging;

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
    /// An opening match report equal to the last one within this time is taken as sent again. The game
    /// never resends one, so only a duplicate in transit falls inside it; no real match is that short.
    /// </summary>
    public TimeSpan ReportReplayWindow { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// A registration's pending stake equal to the last one within this time is taken as sent again: the
    /// game resends it when a registration failed, and the failure may have been a reply lost after the
    /// stake was charged.
    /// </summary>
    public TimeSpan StakeReplayWindow { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>Where the log goes; by default the console, warnings of the framework and up.</summary>
    public Action<ILoggingBuilder>? Logging { get; init; }
}
