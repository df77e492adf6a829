using System.Globalization;
using Microsoft.Extensions.Logging;
using Xiangqi.Server.Storage;
using Xiangqi.Server.Wire;

namespace Xiangqi.Server.Features;

/// <summary>Registration, profile changes, account removal, event reports and the update check.</summary>
public sealed class Identity(ServerContext server, Matches matches)
{
    public Entity Register(Session db, Request request)
    {
        string uid = request.Uid;
        int? assetVersion = OptionalInt(request, "version_asset");
        long now = server.Clock.UnixSeconds;
        var account = Accounts.Find(db, uid);
        if (account is null)
        {
            account = Accounts.Create(db, new Account { Uid = uid });
            account.Nickname = "棋友" + account.PlayerId[^4..];
            account.Headimgurl = ((account.Number - 1) % Rewards.Avatars + 1).ToString(CultureInfo.InvariantCulture);
            account.Dou1 = Rewards.NewPlayerBeans;
            account.Created = now;
            account.OfflineAt = now;
            server.Log.LogInformation("new account {Number} for {Uid}", account.PlayerId, uid);
        }
        // A registration means the app started again: no result panel is open any more.
        matches.CloseLastResult(db, account);
        ApplyPendingStake(request, account, now);
        Accounts.Save(db, account);
        return server.Full(db, account, assetVersion);
    }

    /// <summary>
    /// The stake of a match the app left unfinished comes with the next registration. It is charged once:
    /// the same amount again within the replay window is the same stake sent again after a lost reply.
    /// A positive amount is never credited (the client only ever holds back stakes), and the charge never
    /// takes the balance below 0.
    /// </summary>
    void ApplyPendingStake(Request request, Account account, long now)
    {
        string? text = request.Get("tempDouNum");
        if (string.IsNullOrEmpty(text))
            return;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long amount))
            throw Refusal.BadRequest("tempDouNum is not a whole number");
        if (request.Get("tempDouType") is { } type && type != "dou1")
        {
            server.Log.LogWarning("pending amount of kind {Type} for {Uid} ignored", ServerContext.Clean(type), account.Uid);
            return;
        }
        if (amount >= 0)
        {
            if (amount > 0)
                server.Log.LogWarning("positive pending amount {Amount} for {Uid} ignored", amount, account.Uid);
            return;
        }
        long stake = -amount;
        if (account.StakeAmount == stake && now - account.StakeAt < (long)server.Options.StakeReplayWindow.TotalSeconds)
        {
            server.Log.LogInformation("pending stake {Stake} for {Uid} was already charged", stake, account.Uid);
            return;
        }
        long charged = Math.Min(stake, Math.Max(0, account.Dou1));
        account.Dou1 -= charged;
        account.StakeAmount = stake;
        account.StakeAt = now;
        server.Log.LogInformation("pending stake {Stake} for {Uid} charged {Charged}", stake, account.Uid, charged);
    }

    /// <summary>Changes the avatar or the nickname: each caller sends the other one empty.</summary>
    public Entity UpdateProfile(Session db, Request request)
    {
        var account = ServerContext.Load(db, request);
        string avatar = request.Get("headimgurl") ?? "";
        string nickname = (request.Get("nickname") ?? "").Trim();
        if (avatar.Length == 0 && nickname.Length == 0)
            throw Refusal.BadRequest("nothing to change");
        if (avatar.Length > 0)
        {
            if (!int.TryParse(avatar, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > Rewards.Avatars
                || avatar != n.ToString(CultureInfo.InvariantCulture))
                throw Refusal.BadRequest("the avatar is not a number from 1 to 20");
            account.Headimgurl = avatar;
        }
        if (nickname.Length > 0)
        {
            if (new StringInfo(nickname).LengthInTextElements > Rewards.MaxNicknameLength || nickname.Any(char.IsControl))
                throw Refusal.BadRequest("the nickname is too long or holds control characters");
            account.Nickname = nickname;
        }
        Accounts.Save(db, account);
        return server.Full(db, account);
    }

    public Entity Remove(Session db, Request request)
    {
        var account = ServerContext.Load(db, request);
        Accounts.Delete(db, account);
        server.Log.LogInformation("account {Number} of {Uid} removed", account.PlayerId, account.Uid);
        return new Entity { result = "ok", user = null };
    }

    public Entity Report(Request request)
    {
        server.Log.LogInformation(
            "event {Event} ({Paras}, {Paras2}) from device {Device}, {From} {Version}",
            ServerContext.Clean(request.Get("event_name")), ServerContext.Clean(request.Get("event_paras")),
            ServerContext.Clean(request.Get("event_paras2")), ServerContext.Clean(request.Get("tempid")),
            ServerContext.Clean(request.Get("from")), ServerContext.Clean(request.Get("version")));
        return new Entity { result = "ok", user = null };
    }

    public Entity UpdateCheck(Request request) =>
        new() { result = "ok", user = null, actdata = server.Patch(OptionalInt(request, "version_asset")) };

    static int? OptionalInt(Request request, string key) =>
        int.TryParse(request.Get(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value : null;
}
