namespace Xiangqi.Server.Storage;

/// <summary>One player's row. Handlers change it in memory and <see cref="Accounts.Save"/> writes it back.</summary>
public sealed class Account
{
    public long Number { get; set; }
    public string Uid { get; set; } = "";
    public string Nickname { get; set; } = "";
    public string Headimgurl { get; set; } = "";
    public long Dou1 { get; set; }
    public long Dou2 { get; set; }
    public int Win { get; set; }
    public int Lose { get; set; }
    public int Draw { get; set; }
    public int Canju { get; set; } = 1;
    public long AdNativeUntil { get; set; }
    public long Created { get; set; }
    public long OfflineAt { get; set; }
    public int SignStart { get; set; }
    public int SignMask { get; set; }
    public int BoxMask { get; set; }
    /// <summary>Id of the latest competition result in <see cref="MatchResults"/>; empty before the first.</summary>
    public string MatchId { get; set; } = "";
    public long StakeAmount { get; set; }
    public long StakeAt { get; set; }

    /// <summary>The player number as the client shows and compares it: 13 digits.</summary>
    public string PlayerId => PlayerIdOf(Number);

    /// <summary>The player number of account <paramref name="number"/>, as <see cref="PlayerId"/> shows it.</summary>
    public static string PlayerIdOf(long number) =>
        (1_000_000_000_000 + number).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public static class Accounts
{
    const string Columns =
        "number, uid, nickname, headimgurl, dou1, dou2, win, lose, draw, canju, ad_native_until, created, " +
        "offline_at, sign_start, sign_mask, box_mask, match_id, stake_amount, stake_at";

    public static Account? Find(Session db, string uid)
    {
        return db.Rows($"SELECT {Columns} FROM accounts WHERE uid = $uid", Read, ("$uid", uid)).SingleOrDefault();
    }

    public static Account Create(Session db, Account account)
    {
        account.Number = db.ScalarLong(
            "INSERT INTO accounts (uid, nickname, headimgurl, dou1, dou2, win, lose, draw, canju, ad_native_until, " +
            "created, offline_at, sign_start, sign_mask, box_mask, match_id, stake_amount, stake_at) " +
            "VALUES ($uid, '', '', 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, '', 0, 0) " +
            "RETURNING number",
            ("$uid", account.Uid));
        Save(db, account);
        return account;
    }

    public static void Save(Session db, Account a) =>
        db.Execute(
            "UPDATE accounts SET nickname = $nickname, headimgurl = $headimgurl, dou1 = $dou1, dou2 = $dou2, win = $win, " +
            "lose = $lose, draw = $draw, canju = $canju, ad_native_until = $adUntil, created = $created, " +
            "offline_at = $offlineAt, sign_start = $signStart, sign_mask = $signMask, box_mask = $boxMask, " +
            "match_id = $matchId, stake_amount = $stakeAmount, stake_at = $stakeAt WHERE number = $number",
            ("$nickname", a.Nickname), ("$headimgurl", a.Headimgurl), ("$dou1", a.Dou1), ("$dou2", a.Dou2),
            ("$win", a.Win), ("$lose", a.Lose), ("$draw", a.Draw), ("$canju", a.Canju),
            ("$adUntil", a.AdNativeUntil), ("$created", a.Created), ("$offlineAt", a.OfflineAt),
            ("$signStart", a.SignStart), ("$signMask", a.SignMask), ("$boxMask", a.BoxMask),
            ("$matchId", a.MatchId), ("$stakeAmount", a.StakeAmount),
            ("$stakeAt", a.StakeAt), ("$number", a.Number));

    /// <summary>Removes the account; its results, stakes and standings go with it.</summary>
    public static void Delete(Session db, Account a) =>
        db.Execute("DELETE FROM accounts WHERE number = $number", ("$number", a.Number));

    static Account Read(Row r) => new()
    {
        Number = r.GetInt64(0),
        Uid = r.GetString(1),
        Nickname = r.GetString(2),
        Headimgurl = r.GetString(3),
        Dou1 = r.GetInt64(4),
        Dou2 = r.GetInt64(5),
        Win = r.GetInt32(6),
        Lose = r.GetInt32(7),
        Draw = r.GetInt32(8),
        Canju = r.GetInt32(9),
        AdNativeUntil = r.GetInt64(10),
        Created = r.GetInt64(11),
        OfflineAt = r.GetInt64(12),
        SignStart = r.GetInt32(13),
        SignMask = r.GetInt32(14),
        BoxMask = r.GetInt32(15),
        MatchId = r.GetString(16),
        StakeAmount = r.GetInt64(17),
        StakeAt = r.GetInt64(18),
    };
}

/// <summary>One competition result, by the id its reports carry.</summary>
public sealed class MatchResult
{
    public string Id { get; init; } = "";
    public string Kind { get; set; } = "";
    public int Stake { get; set; }

    /// <summary>What the loss took from the balance, and what a refund gives back.</summary>
    public long Charged { get; set; }

    /// <summary>What the win has been paid so far, or what the loss has been refunded.</summary>
    public long Paid { get; set; }

    public bool Settled { get; set; }
    public long At { get; set; }
}

public static class MatchResults
{
    public static MatchResult? Find(Session db, Account account, string id) =>
        db.Rows("SELECT kind, stake, charged, paid, settled, at FROM matches WHERE number = $n AND id = $id",
            r => new MatchResult
            {
                Id = id,
                Kind = r.GetString(0),
                Stake = r.GetInt32(1),
                Charged = r.GetInt64(2),
                Paid = r.GetInt64(3),
                Settled = r.GetInt64(4) != 0,
                At = r.GetInt64(5),
            },
            ("$n", account.Number), ("$id", id)).SingleOrDefault();

    public static void Save(Session db, Account account, MatchResult m) =>
        db.Execute(
            "INSERT INTO matches (number, id, kind, stake, charged, paid, settled, at) " +
            "VALUES ($n, $id, $kind, $stake, $charged, $paid, $settled, $at) ON CONFLICT (number, id) DO UPDATE SET " +
            "kind = excluded.kind, stake = excluded.stake, charged = excluded.charged, paid = excluded.paid, " +
            "settled = excluded.settled, at = excluded.at",
            ("$n", account.Number), ("$id", m.Id), ("$kind", m.Kind), ("$stake", m.Stake), ("$charged", m.Charged),
            ("$paid", m.Paid), ("$settled", m.Settled ? 1 : 0), ("$at", m.At));
}

/// <summary>The ids of the pending stakes already charged, per account.</summary>
public static class Stakes
{
    /// <summary>
    /// Records the stake as charged, in the one statement that finds whether it was charged before: false,
    /// and nothing recorded, when it was.
    /// </summary>
    public static bool Record(Session db, Account account, string id, long charged, long at) =>
        db.Execute("INSERT INTO stakes (number, id, charged, at) VALUES ($n, $id, $charged, $at) ON CONFLICT (number, id) DO NOTHING",
            ("$n", account.Number), ("$id", id), ("$charged", charged), ("$at", at)) > 0;
}

/// <summary>A paying request already answered: its kind, what it paid and the wheel sector it drew (or none).</summary>
public readonly record struct Claim(string Kind, long Paid, int? Prize);

/// <summary>The claim ids of the paying requests already answered, per account.</summary>
public static class Claims
{
    public static Claim? Find(Session db, Account account, string id) =>
        db.Rows("SELECT kind, paid, prize FROM claims WHERE number = $n AND id = $id",
            r => (Claim?)new Claim(r.GetString(0), r.GetInt64(1), r.GetInt64(2) < 0 ? null : r.GetInt32(2)),
            ("$n", account.Number), ("$id", id)).SingleOrDefault();

    public static void Record(Session db, Account account, string id, Claim claim, long at) =>
        db.Execute("INSERT INTO claims (number, id, kind, paid, prize, at) VALUES ($n, $id, $kind, $paid, $prize, $at)",
            ("$n", account.Number), ("$id", id), ("$kind", claim.Kind), ("$paid", claim.Paid), ("$prize", claim.Prize ?? -1L), ("$at", at));
}
