using Microsoft.Extensions.Logging;
using Xiangqi.Server.Storage;
using Xiangqi.Server.Wire;

namespace Xiangqi.Server.Features;

/// <summary>
/// The actions of "/chess/useraction". A competition result comes as an opening report ("match_win",
/// "match_lose") and at most one closing report ("video_win", "video_lose"); requests carry no match id,
/// so the server keeps the last result and settles it once:
/// <list type="bullet">
/// <item>"match_lose" charges the stake (never below a balance of 0); "video_lose" refunds what was charged.</item>
/// <item>"match_win" counts the win; "video_win" pays the stake, three times with a video.</item>
/// <item>A closing report for a result already settled is answered "ok" and changes nothing; one with no
/// result to settle is refused.</item>
/// <item>An opening report equal to the last one within the replay window is the same report again.</item>
/// <item>A win never settled (app closed before its closing report) is paid its stake when the next result
/// or registration arrives.</item>
/// </list>
/// </summary>
public sealed class Matches(ServerContext server)
{
    const string Win = "win", Lose = "lose";

    public Entity Action(Session db, Request request)
    {
        string type = request.Required("type");
        var account = ServerContext.Load(db, request);
        long now = server.Clock.UnixSeconds;
        bool withToplist = false;
        switch (type)
        {
            case "match_win":
                Open(db, account, Win, StakeOf(request), now);
                break;
            case "match_lose":
                Open(db, account, Lose, StakeOf(request), now);
                break;
            case "video_win":
                SettleWin(db, account, request.Flag("video"));
                withToplist = true;
                break;
            case "video_lose":
                if (!request.Flag("video"))
                    throw new Refusal("not_allowed", "a refund needs a watched video");
                Refund(account);
                break;
            case "canju_win":
                ClearEndgame(account, request.Int("level", 1, Rewards.CanjuLast));
                break;
            case "train_win":
                account.Dou1 += request.Flag("video") ? Rewards.TrainVideoReward : Rewards.TrainReward;
                break;
            case "video_free":
                account.Dou1 += Rewards.FreeBeans;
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
        var reply = server.Full(db, account);
        if (withToplist)
            reply.toplist = Toplists.Lists(db, Toplists.Chess, server.Clock.Today, server.Clock);
        return reply;
    }

    static int StakeOf(Request request) =>
        Rewards.Stake(request.Int("level", 1, 4)) ?? throw Refusal.BadRequest("unknown tier level");

    void Open(Session db, Account account, string kind, int stake, long now)
    {
        if (account.MatchKind == kind && account.MatchStake == stake
            && now - account.MatchAt < (long)server.Options.ReportReplayWindow.TotalSeconds)
        {
            server.Log.LogInformation("repeated {Kind} report of {Uid} ignored", kind, account.Uid);
            return;
        }
        CloseLastResult(db, account);
        account.MatchKind = kind;
        account.MatchStake = stake;
        account.MatchAt = now;
        account.MatchSettled = false;
        if (kind == Win)
        {
            account.Win++;
            account.MatchCharged = 0;
        }
        else
        {
            account.Lose++;
            account.MatchCharged = Math.Min(stake, Math.Max(0, account.Dou1));
            account.Dou1 -= account.MatchCharged;
        }
    }

    /// <summary>Ends the last result for good: an unsettled win is paid its stake, a loss keeps its charge.</summary>
    public void CloseLastResult(Session db, Account account)
    {
        if (account.MatchSettled)
            return;
        if (account.MatchKind == Win)
        {
            Pay(db, account, account.MatchStake);
            server.Log.LogInformation("unsettled win of {Uid} paid its stake {Stake}", account.Uid, account.MatchStake);
        }
        account.MatchSettled = true;
    }

    void SettleWin(Session db, Account account, bool video)
    {
        if (account.MatchKind != Win)
            throw new Refusal("no_match", "no win to settle");
        if (account.MatchSettled)
        {
            server.Log.LogInformation("win of {Uid} already settled; nothing paid again", account.Uid);
            return;
        }
        Pay(db, account, account.MatchStake * (video ? Rewards.WinVideoFactor : 1));
        account.MatchSettled = true;
    }

    void Pay(Session db, Account account, long beans)
    {
        account.Dou1 += beans;
        Toplists.Record(db, account, Toplists.Chess, beans, server.Clock.UnixSeconds, server.Clock.Today);
    }

    void Refund(Account account)
    {
        if (account.MatchKind != Lose)
            throw new Refusal("no_match", "no loss to refund");
        if (account.MatchSettled)
        {
            server.Log.LogInformation("loss of {Uid} already settled; nothing refunded again", account.Uid);
            return;
        }
        account.Dou1 += account.MatchCharged;
        account.MatchSettled = true;
    }

    void ClearEndgame(Account account, int number)
    {
        if (account.Canju >= Rewards.CanjuLast || number != account.Canju)
            throw new Refusal("not_allowed", $"endgame {number} is not the next one (progress {account.Canju})");
        account.Canju = number + 1;
        account.Dou1 += Rewards.CanjuReward;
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
