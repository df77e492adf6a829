using Microsoft.Data.Sqlite;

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
    public string MatchKind { get; set; } = "";
    public int MatchStake { get; set; }
    public long MatchCharged { get; set; }
    public long MatchAt { get; set; }
    public bool MatchSettled { get; set; } = true;
    public long StakeAmount { get; set; }
    public long StakeAt { get; set; }

    /// <summary>The player number as the client shows and compares it: 13 digits.</summary>
    public string PlayerId => (1_000_000_000_000 + Number).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public static class Accounts
{
    const string Columns =
        "number, uid, nickname, headimgurl, dou1, dou2, win, lose, draw, canju, ad_native_until, created, " +
        "offline_at, sign_start, sign_mask, box_mask, match_kind, match_stake, match_charged, match_at, match_settled, " +
        "stake_amount, stake_at";

    public static Account? Find(Session db, string uid)
    {
        return db.Rows($"SELECT {Columns} FROM accounts WHERE uid = $uid", Read, ("$uid", uid)).SingleOrDefault();
    }

    public static Account Create(Session db, Account account)
    {
        account.Number = db.ScalarLong(
            "INSERT INTO accounts (uid, nickname, headimgurl, dou1, dou2, win, lose, draw, canju, ad_native_until, " +
            "created, offline_at, sign_start, sign_mask, box_mask, match_kind, match_stake, match_charged, match_at, " +
            "match_settled, stake_amount, stake_at) VALUES ($uid, '', '', 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, '', 0, 0, 0, 1, 0, 0) " +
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
            "match_kind = $matchKind, match_stake = $matchStake, match_charged = $matchCharged, match_at = $matchAt, " +
            "match_settled = $matchSettled, stake_amount = $stakeAmount, stake_at = $stakeAt WHERE number = $number",
            ("$nickname", a.Nickname), ("$headimgurl", a.Headimgurl), ("$dou1", a.Dou1), ("$dou2", a.Dou2),
            ("$win", a.Win), ("$lose", a.Lose), ("$draw", a.Draw), ("$canju", a.Canju),
            ("$adUntil", a.AdNativeUntil), ("$created", a.Created), ("$offlineAt", a.OfflineAt),
            ("$signStart", a.SignStart), ("$signMask", a.SignMask), ("$boxMask", a.BoxMask),
            ("$matchKind", a.MatchKind), ("$matchStake", a.MatchStake), ("$matchCharged", a.MatchCharged),
            ("$matchAt", a.MatchAt), ("$matchSettled", a.MatchSettled ? 1 : 0), ("$stakeAmount", a.StakeAmount),
            ("$stakeAt", a.StakeAt), ("$number", a.Number));

    public static void Delete(Session db, Account a)
    {
        db.Execute("DELETE FROM standings WHERE number = $number", ("$number", a.Number));
        db.Execute("DELETE FROM accounts WHERE number = $number", ("$number", a.Number));
    }

    static Account Read(SqliteDataReader r) => new()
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
        MatchKind = r.GetString(16),
        MatchStake = r.GetInt32(17),
        MatchCharged = r.GetInt64(18),
        MatchAt = r.GetInt64(19),
        MatchSettled = r.GetInt64(20) != 0,
        StakeAmount = r.GetInt64(21),
        StakeAt = r.GetInt64(22),
    };
}
