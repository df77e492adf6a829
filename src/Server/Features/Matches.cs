using Xiangqi.Server.Storage;
using Xiangqi.Contract;

namespace Xiangqi.Server.Features;

/// <summary>
/// The actions of "/chess/useraction". A competition result comes as an opening report ("match_win",
/// "match_lose") and closing reports ("video_win", "video_lose"); the game gives each match an id that
/// all its reports carry ("matchid"), so every report finds its own result however late it comes:
/// <list type="bullet">
/// <item>"match_lose" charges the stake (never below a balance of 0); "video_lose" refunds what was charged, once.</item>
/// <item>"match_win" counts the win; "video_win" brings what the win has been paid up to its due: the stake,
/// three times with a video. A report sent again pays nothing more.</item>
/// <item>An opening report whose id is known changes nothing. A closing report whose opening report never
/// came opens its result first, so the player is counted and paid as if it had; one whose id belongs to a
/// result of the other kind is refused.</item>
/// <item>A win never settled (app closed before its closing report) is paid its stake when the next result
/// or registration arrives.</item>
/// </list>
/// Reports without an id pair with the player's latest result: an opening report equal to it within the
/// replay window is the same report again, and a closing report settles it if it is of its kind.
/// </summary>
public sealed class Matches(ServerContext server, Claimed claimed)
{
    const string Win = "win", Lose = "lose";

    public Func<Session, Entity> Action(Session db, Request request)
    {
        string type = request.Required("type");
        // Rewards are paid once per claim id.
        switch (type)
        {
            case "train_win":
                bool video = request.Flag("video");
                return claimed.Once(db, request, type, account => Reward(account, video ? Rewards.TrainVideoReward : Rewards.TrainReward));
            case "video_free":
                return claimed.Once(db, request, type, account => Reward(account, Rewards.FreeBeans));
        }
        var account = ServerContext.Load(db, request);
        long now = server.Clock.UnixSeconds, before = account.Dou1, paid = 0;
        bool withToplist = false;
        switch (type)
        {
            case "match_win":
                Open(db, account, request, Win, now);
                break;
            case "match_lose":
                Open(db, account, request, Lose, now);
                break;
            case "video_win":
                paid = SettleWin(db, account, request, now);
                withToplist = true;
                break;
            case "video_lose":
                paid = Refund(db, account, request, now);
                break;
            case "canju_win":
                paid = ClearEndgame(account, request.Int("level", 1, Rewards.CanjuLast));
                break;
            case "remove_native_1":
                if (account.AdNativeUntil != -1)
                    account.AdNativeUntil = now + Rewards.RemoveAdSeconds;
                break;
            case "remove_native_2":
                RemoveAdForGood(account);
                break;
            default:
                throw Refusal.BadRequest($"unknown action {ServerContext.Clean(type, 40)}");
        }
        Accounts.Save(db, account);
        if (account.Dou1 != before)
            server.Log.LogInformation("{Type} of {Uid} moved {Change} beans", type, account.Uid, account.Dou1 - before);
        return read =>
        {
            var reply = server.Full(read, account);
            reply.paid = Toplists.Clamp(paid);
            if (withToplist)
                reply.toplist = Toplists.Lists(read, Toplists.Chess, server.Clock.Today, server.Clock);
            return reply;
        };
    }

    static Claimed.Outcome Reward(Account account, int beans)
    {
        account.Dou1 += beans;
        return new Claimed.Outcome(beans);
    }

    static int StakeOf(Request request) =>
        Rewards.Stake(request.Int("level", StakeTiers.Lowest.Level, StakeTiers.Top.Level)) ?? throw Refusal.BadRequest("unknown tier level");

    /// <summary>The result a report names: by its id, or the latest one for a report without an id.</summary>
    static MatchResult? Named(Session db, Account account, string? id) =>
        id is not null ? MatchResults.Find(db, account, id)
        : account.MatchId.Length > 0 ? MatchResults.Find(db, account, account.MatchId)
        : null;

    void Open(Session db, Account account, Request request, string kind, long now)
    {
        int stake = StakeOf(request);
        string? id = request.OptionalId("matchid");
        var known = Named(db, account, id);
        if (id is not null && known is not null)
        {
            if (known.Kind != kind)
                throw new Refusal("no_match", $"result {id} was reported as a {known.Kind}");
            server.Log.LogInformation("{Kind} report {Id} of {Uid} sent again; nothing changes", kind, id, account.Uid);
            return;
        }
        if (id is null && known is { } last && last.Kind == kind && last.Stake == stake
            && now - last.At < (long)server.Options.ReportReplayWindow.TotalSeconds)
        {
            server.Log.LogInformation("repeated {Kind} report of {Uid} ignored", kind, account.Uid);
            return;
        }
        OpenNew(db, account, id ?? "~" + Guid.NewGuid().ToString("N"), kind, stake, now);
    }

    MatchResult OpenNew(Session db, Account account, string id, string kind, int stake, long now)
    {
        CloseLastResult(db, account);
        var result = new MatchResult { Id = id, Kind = kind, Stake = stake, At = now };
        if (kind == Win)
            account.Win++;
        else
        {
            account.Lose++;
            result.Charged = Math.Min(stake, Math.Max(0, account.Dou1));
            account.Dou1 -= result.Charged;
        }
        account.MatchId = id;
        MatchResults.Save(db, account, result);
        return result;
    }

    /// <summary>A closing report's result: by its id (opened now when its opening report never came), else the latest.</summary>
    MatchResult ToSettle(Session db, Account account, Request request, string kind, long now)
    {
        string? id = request.OptionalId("matchid");
        var result = Named(db, account, id);
        if (result is null && id is not null)
        {
            // Paid as if its opening report had come; the id is then known, so a resend finds this result.
            server.Log.LogWarning("{Kind} report {Id} of {Uid} came without its opening report", kind, id, account.Uid);
            return OpenNew(db, account, id, kind, StakeOf(request), now);
        }
        if (result is null || result.Kind != kind)
            throw new Refusal("no_match", $"no {kind} to settle");
        return result;
    }

    /// <summary>Ends the last result for good: an unsettled win is paid its stake, a loss keeps its charge.</summary>
    public void CloseLastResult(Session db, Account account)
    {
        if (account.MatchId.Length == 0 || MatchResults.Find(db, account, account.MatchId) is not { Settled: false } last)
            return;
        if (last.Kind == Win && last.Paid < last.Stake)
        {
            Pay(db, account, last.Stake - last.Paid);
            last.Paid = last.Stake;
            server.Log.LogInformation("unsettled win of {Uid} paid its stake {Stake}", account.Uid, last.Stake);
        }
        last.Settled = true;
        MatchResults.Save(db, account, last);
    }

    /// <summary>Settles the win; what it paid now, or for a report sent again what the win was paid before.</summary>
    long SettleWin(Session db, Account account, Request request, long now)
    {
        bool video = request.Flag("video");
        bool byId = request.OptionalId("matchid") is not null;
        var result = ToSettle(db, account, request, Win, now);
        if (result.Settled && !byId)
        {
            server.Log.LogInformation("win of {Uid} already settled; nothing paid again", account.Uid);
            return result.Paid;
        }
        long due = (long)result.Stake * (video ? Rewards.WinVideoFactor : 1), paid = result.Paid;
        if (due > result.Paid)
        {
            paid = due - result.Paid;
            Pay(db, account, paid);
            result.Paid = due;
        }
        else
            server.Log.LogInformation("win {Id} of {Uid} already paid {Paid}; nothing paid again", result.Id, account.Uid, result.Paid);
        result.Settled = true;
        MatchResults.Save(db, account, result);
        return paid;
    }

    void Pay(Session db, Account account, long beans)
    {
        account.Dou1 += beans;
        Toplists.Record(db, account, Toplists.Chess, beans, server.Clock.UnixSeconds, server.Clock.Today);
    }

    /// <summary>Refunds the loss's charge; what it refunded now, or for a report sent again what was refunded before.</summary>
    long Refund(Session db, Account account, Request request, long now)
    {
        if (!request.Flag("video"))
            throw new Refusal("not_allowed", "a refund needs a watched video");
        bool byId = request.OptionalId("matchid") is not null;
        var result = ToSettle(db, account, request, Lose, now);
        if (result.Charged == 0)
        {
            // The balance was already empty when the loss came: there is nothing to give back.
            server.Log.LogInformation("loss {Id} of {Uid} charged nothing; nothing to refund", result.Id, account.Uid);
            return result.Paid;
        }
        if (result.Paid >= result.Charged)
        {
            server.Log.LogInformation("loss {Id} of {Uid} already refunded {Paid}; nothing refunded again", result.Id, account.Uid, result.Paid);
            return result.Paid;
        }
        if (result.Settled && !byId)
        {
            server.Log.LogInformation("loss {Id} of {Uid} closed for good keeping its charge; nothing refunded", result.Id, account.Uid);
            return result.Paid;
        }
        long refund = result.Charged - result.Paid;
        account.Dou1 += refund;
        result.Paid = result.Charged;
        result.Settled = true;
        MatchResults.Save(db, account, result);
        return refund;
    }

    long ClearEndgame(Account account, int number)
    {
        if (account.Canju >= Rewards.CanjuLast || number != account.Canju)
            throw new Refusal("not_allowed", $"endgame {number} is not the next one (progress {account.Canju})");
        account.Canju = number + 1;
        account.Dou1 += Rewards.CanjuReward;
        return Rewards.CanjuReward;
    }

    void RemoveAdForGood(Account account)
    {
        if (account.AdNativeUntil == -1)
            return;
        if (account.Dou1 < Rewards.RemoveAdForGoodPrice)
            throw new Refusal("no_beans", $"removing the ad for good costs {Rewards.RemoveAdForGoodPrice} beans");
        account.Dou1 -= Rewards.RemoveAdForGoodPrice;
        account.AdNativeUntil = -1;
    }
}
