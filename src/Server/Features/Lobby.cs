using Xiangqi.Server.Storage;
using Xiangqi.Contract;
using static Xiangqi.Contract.Entity;

namespace Xiangqi.Server.Features;

/// <summary>
/// The 7-day sign-in calendar of one player. A calendar starts on the first day the player sees it and
/// runs for seven days, signed or not; the day after its seventh day a new one starts, with every day and
/// box open again. Only today can be signed; a box opens once its day is signed.
/// </summary>
public static class Calendar
{
    public const int Length = 7;

    static int Start(Account a, int today) =>
        a.SignStart == 0 || today < a.SignStart || today - a.SignStart >= Length ? today : a.SignStart;

    /// <summary>Moves the player to today's calendar, clearing the marks when a new one starts.</summary>
    public static int Roll(Account a, int today)
    {
        int start = Start(a, today);
        if (start != a.SignStart)
        {
            a.SignStart = start;
            a.SignMask = 0;
            a.BoxMask = 0;
        }
        return today - start + 1;
    }

    public static List<Sign> Days(Account a, int today)
    {
        int start = Start(a, today);
        bool current = start == a.SignStart;
        int signs = current ? a.SignMask : 0, boxes = current ? a.BoxMask : 0;
        var days = new List<Sign>(Length);
        for (int d = 1; d <= Length; d++)
            days.Add(new Sign
            {
                days = d,
                num = Rewards.SignDays[d - 1],
                type = "dou1",
                isSign = Bit(signs, d) ? "1" : "0",
                isAdd = Bit(boxes, d) ? "1" : "0",
                isToday = today - start + 1 == d ? "1" : "0",
            });
        return days;
    }

    public static bool Bit(int mask, int day) => (mask & (1 << day)) != 0;
}

public static class Wheel
{
    /// <summary>The sectors "p1".."p8"; the drawn one, when given (0-based), is marked.</summary>
    public static List<Spin> Sectors(int? prize) =>
        Rewards.SpinSectors.Select((s, i) => new Spin
        {
            pos = "p" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            num = s.Num,
            type = "dou1",
            isPrize = prize == i ? "1" : "0",
        }).ToList();

    public static int Draw()
    {
        int total = Rewards.SpinSectors.Sum(s => s.Weight);
        int roll = Random.Shared.Next(total);
        for (int i = 0; i < Rewards.SpinSectors.Length; i++)
        {
            roll -= Rewards.SpinSectors[i].Weight;
            if (roll < 0)
                return i;
        }
        return Rewards.SpinSectors.Length - 1;
    }
}

/// <summary>Sign-in, prize wheel and offline earnings.</summary>
public sealed class Lobby(ServerContext server, Claimed claimed)
{
    /// <summary>The calendar, when the player's current one is stored; null when a new one must be.</summary>
    public Entity? ReadSignInfo(Session db, Request request)
    {
        var account = ServerContext.Load(db, request);
        int start = account.SignStart;
        Calendar.Roll(account, server.Clock.Today.Day);
        return account.SignStart == start ? server.Full(db, account) : null;
    }

    /// <summary>The wheel's sectors; null for a draw, which is a change.</summary>
    public Entity? ReadSpinInfo(Session db, Request request)
    {
        request.Flag("video");
        return request.Flag("prize") ? null : server.Full(db, ServerContext.Load(db, request));
    }

    /// <summary>The calendar; a new one is stored only when the player reaches it.</summary>
    public Func<Session, Entity> SignInfo(Session db, Request request)
    {
        var account = ServerContext.Load(db, request);
        int start = account.SignStart;
        Calendar.Roll(account, server.Clock.Today.Day);
        if (account.SignStart != start)
            Accounts.Save(db, account);
        return Reply(account);
    }

    public Func<Session, Entity> SignDay(Session db, Request request)
    {
        bool video = request.Flag("video");
        return claimed.Once(db, request, "signday", account =>
        {
            int day = Calendar.Roll(account, server.Clock.Today.Day);
            if (Calendar.Bit(account.SignMask, day))
                throw new Refusal("already_signed", $"day {day} is already signed");
            account.SignMask |= 1 << day;
            long paid = Rewards.SignDays[day - 1] * (video ? Rewards.SignVideoFactor : 1);
            account.Dou1 += paid;
            return new Claimed.Outcome(paid);
        });
    }

    public Func<Session, Entity> SignAdd(Session db, Request request)
    {
        int day = request.Int("add", 1, Calendar.Length);
        return claimed.Once(db, request, "signadd", account =>
        {
            Calendar.Roll(account, server.Clock.Today.Day);
            if (!Rewards.SignBoxDays.Contains(day))
                throw new Refusal("not_allowed", $"day {day} has no box");
            if (!Calendar.Bit(account.SignMask, day) || Calendar.Bit(account.BoxMask, day))
                throw new Refusal("not_allowed", $"the box of day {day} is not open to take");
            account.BoxMask |= 1 << day;
            long paid = Rewards.SignDays[day - 1] * Rewards.SignBoxFactor;
            account.Dou1 += paid;
            return new Claimed.Outcome(paid);
        });
    }

    public Func<Session, Entity> SpinInfo(Session db, Request request)
    {
        bool video = request.Flag("video");
        if (!request.Flag("prize"))
            return Reply(ServerContext.Load(db, request));
        return claimed.Once(db, request, video ? "spin_video" : "spin", account =>
        {
            if (!video)
            {
                if (account.Dou1 < Rewards.SpinPrice)
                    throw new Refusal("no_beans", $"a paid draw needs {Rewards.SpinPrice} beans");
                account.Dou1 -= Rewards.SpinPrice;
            }
            int prize = Wheel.Draw();
            account.Dou1 += Rewards.SpinSectors[prize].Num;
            return new Claimed.Outcome(Rewards.SpinSectors[prize].Num, prize);
        });
    }

    /// <summary>
    /// Pays the offline beans the client claims, but never more than the time since the last claim can
    /// have earned, so a forged or replayed claim gains nothing. The reply carries what was paid, which
    /// the game shows rather than its own claim.
    /// </summary>
    public Func<Session, Entity> OfflineInfo(Session db, Request request)
    {
        int asked = request.Int("num", 0, Rewards.OfflineMax);
        bool video = request.Flag("video");
        return claimed.Once(db, request, "offline", account =>
        {
            long now = server.Clock.UnixSeconds;
            long earned = Math.Clamp((now - account.OfflineAt) / Rewards.OfflineSecondsPerBean, 0, Rewards.OfflineMax);
            long beans = Math.Min(asked, earned);
            if (beans < asked)
                server.Log.LogInformation("offline claim of {Claimed} for {Uid} bounded to {Paid}", asked, account.Uid, beans);
            long paid = beans * (video ? Rewards.OfflineVideoFactor : 1);
            account.Dou1 += paid;
            account.OfflineAt = now;
            return new Claimed.Outcome(paid);
        });
    }

    Func<Session, Entity> Reply(Account account) => read => server.Full(read, account);
}
