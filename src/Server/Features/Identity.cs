using System.Globalization;
using Xiangqi.Server.Storage;
using Xiangqi.Contract;

namespace Xiangqi.Server.Features;

/// <summary>Registration, profile changes, account removal, event reports and the update check.</summary>
public sealed class Identity(ServerContext server, Matches matches)
{
    public Func<Session, Entity> Register(Session db, Request request)
    {
        string uid = request.Uid;
        int? assetVersion = OptionalInt(request, "version_asset");
        long now = server.Clock.UnixSeconds;
        var pending = PendingStakes(request);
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
        foreach (var stake in pending)
            Charge(db, account, stake, now);
        Accounts.Save(db, account);
        return read => server.Full(read, account, assetVersion);
    }

    /// <summary>One pending stake: its id (null for a client that sends none) and the beans it holds back.</summary>
    readonly record struct PendingStake(string? Id, long Beans);

    /// <summary>
    /// The stakes of matches the app left unfinished, sent with the next registration: "tempDouNum", their
    /// sum (negative), and "tempDouIds", each stake as "id:amount", comma-separated. Every amount is read as
    /// 64 bits and must lie within what the game can hold back; anything else refuses the registration and
    /// changes nothing. A positive sum is never credited (the client only ever holds back stakes).
    /// </summary>
    List<PendingStake> PendingStakes(Request request)
    {
        if (string.IsNullOrEmpty(request.Get("tempDouNum")))
            return [];
        long sum = request.Long("tempDouNum", -Rewards.MaxPendingBeans, Rewards.MaxPendingBeans);
        if (request.Get("tempDouType") is { } type && type != "dou1")
        {
            server.Log.LogWarning("pending amount of kind {Type} ignored", ServerContext.Clean(type));
            return [];
        }
        string? ids = request.Get("tempDouIds");
        if (string.IsNullOrEmpty(ids))
        {
            if (sum > 0)
                server.Log.LogWarning("positive pending amount {Amount} ignored", sum);
            return sum < 0 ? [new PendingStake(null, -sum)] : [];
        }
        var stakes = new List<PendingStake>();
        foreach (string entry in ids.Split(','))
        {
            int colon = entry.IndexOf(':');
            string id = colon < 0 ? "" : entry[..colon];
            if (!Request.IsId(id) || !long.TryParse(entry.AsSpan(colon + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long amount)
                || amount >= 0 || amount < -Rewards.MaxPendingBeans || stakes.Any(s => s.Id == id))
                throw Refusal.BadRequest("tempDouIds holds a malformed stake");
            stakes.Add(new PendingStake(id, -amount));
        }
        if (stakes.Count > Rewards.MaxPendingStakes || -stakes.Sum(s => s.Beans) != sum)
            throw Refusal.BadRequest("tempDouIds does not add up to tempDouNum");
        return stakes;
    }

    /// <summary>
    /// Charges one pending stake, never taking the balance below 0. A stake with an id is charged once,
    /// whenever it comes again; one without an id equal to the last within the replay window is taken as
    /// sent again after a lost reply.
    /// </summary>
    void Charge(Session db, Account account, PendingStake stake, long now)
    {
        long charged = Math.Min(stake.Beans, Math.Max(0, account.Dou1));
        if (stake.Id is { } id ? !Stakes.Record(db, account, id, charged, now)
            : account.StakeAmount == stake.Beans && now - account.StakeAt < (long)server.Options.StakeReplayWindow.TotalSeconds)
        {
            server.Log.LogInformation("pending stake {Stake} ({Id}) for {Uid} was already charged", stake.Beans, stake.Id, account.Uid);
            return;
        }
        account.Dou1 -= charged;
        if (stake.Id is null)
            (account.StakeAmount, account.StakeAt) = (stake.Beans, now);
        server.Log.LogInformation("pending stake {Stake} ({Id}) for {Uid} charged {Charged}", stake.Beans, stake.Id, account.Uid, charged);
    }

    /// <summary>Changes the avatar or the nickname: each caller sends the other one empty.</summary>
    public Func<Session, Entity> UpdateProfile(Session db, Request request)
    {
        var account = ServerContext.Load(db, request);
        string avatar = request.Get("headimgurl") ?? "";
        string nickname = NicknameRule.Clean(request.Get("nickname") ?? "");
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
            if (!NicknameRule.Fits(nickname))
                throw Refusal.BadRequest($"the nickname is longer than {NicknameRule.MaxLength} characters or {NicknameRule.MaxBytes} bytes");
            if (!NicknameRule.IsDrawable(nickname))
                throw Refusal.BadRequest("the nickname holds characters the game cannot draw, or nothing it draws with ink");
            account.Nickname = nickname;
        }
        Accounts.Save(db, account);
        return read => server.Full(read, account);
    }

    public Func<Session, Entity> Remove(Session db, Request request)
    {
        var account = ServerContext.Load(db, request);
        Accounts.Delete(db, account);
        server.Log.LogInformation("account {Number} of {Uid} removed", account.PlayerId, account.Uid);
        return _ => new Entity { result = "ok", user = null! };
    }

    public Entity Report(Request request)
    {
        server.Log.LogInformation(
            "event {Event} ({Paras}, {Paras2}) from device {Device}, {From} {Version}",
            ServerContext.Clean(request.Get("event_name")), ServerContext.Clean(request.Get("event_paras")),
            ServerContext.Clean(request.Get("event_paras2")), ServerContext.Clean(request.Get("tempid")),
            ServerContext.Clean(request.Get("from")), ServerContext.Clean(request.Get("version")));
        return new Entity { result = "ok", user = null! };
    }

    public Entity UpdateCheck(Request request) =>
        new() { result = "ok", user = null!, actdata = server.Patch(OptionalInt(request, "version_asset")) };

    static int? OptionalInt(Request request, string key) =>
        int.TryParse(request.Get(key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value : null;
}
