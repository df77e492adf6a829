using Xiangqi.Server.Storage;
using Xiangqi.Contract;
using static Xiangqi.Contract.Entity;

namespace Xiangqi.Server.Features;

/// <summary>What every request handler shares: the clock, the settings, the log and the record builder.</summary>
public sealed class ServerContext(GameServerOptions options, ILogger log)
{
    public GameServerOptions Options { get; } = options;
    public ServerClock Clock { get; } = new(options.Clock, options.TimeZone);
    public ILogger Log { get; } = log;

    /// <summary>The account of the request's uid; an unknown uid is refused.</summary>
    public static Account Load(Session db, Request request) =>
        Accounts.Find(db, request.Uid) ?? throw new Refusal("no_account", "unknown uid");

    /// <summary>The full record: identity, balances, ad state, calendar, wheel, chess ranks and patch data.</summary>
    public Entity Full(Session db, Account account, int? clientAssetVersion = null)
    {
        long now = Clock.UnixSeconds;
        Period today = Clock.Today;
        bool muted = account.AdNativeUntil == -1 || account.AdNativeUntil > now;
        return new Entity
        {
            result = "ok",
            user = new User
            {
                id = account.PlayerId,
                unionid = account.Uid,
                nickname = account.Nickname,
                headimgurl = account.Headimgurl,
                dou1 = Toplists.Clamp(account.Dou1),
                dou2 = Toplists.Clamp(account.Dou2),
                win = account.Win,
                lose = account.Lose,
                draw = account.Draw,
                rank = Badge(account.Win),
                canju = account.Canju,
            },
            buy = new Buy
            {
                isBuy = "0",
                ad_native = muted ? "1" : "0",
                end_time = account.AdNativeUntil > now ? Clock.Format(account.AdNativeUntil) : "",
            },
            sign = Calendar.Days(account, today.Day),
            spin = Wheel.Sectors(null),
            actdata = Patch(clientAssetVersion),
            rank = Toplists.Block(db, account, Toplists.Chess, today),
        };
    }

    /// <summary>The grade badge 1..7 of a win count, as the client's rank badges count them.</summary>
    public static int Badge(int wins) => wins switch
    {
        <= 10 => 1,
        <= 50 => 2,
        <= 100 => 3,
        <= 150 => 4,
        <= 200 => 5,
        <= 300 => 6,
        _ => 7,
    };

    /// <summary>The newest patch: the configured one, else the client's own version (no patch).</summary>
    public ActData Patch(int? clientAssetVersion)
    {
        if (Options.PatchVersion is int version && !string.IsNullOrEmpty(Options.PatchUrl))
            return new ActData { asset_verison = version, asset_url = Options.PatchUrl, asset_sha256 = Options.PatchSha256 ?? "" };
        return new ActData { asset_verison = clientAssetVersion ?? new ActData().asset_verison, asset_url = "" };
    }

    /// <summary>Logs a line that carries request input with line breaks and control characters removed.</summary>
    public static string Clean(string? text, int max = 200)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var chars = text.Where(c => !char.IsControl(c)).Take(max).ToArray();
        return new string(chars);
    }
}
