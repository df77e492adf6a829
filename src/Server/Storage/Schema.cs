namespace Xiangqi.Server.Storage;

/// <summary>The tables, created when missing; a file of an earlier layout is brought up to date.</summary>
static class Schema
{
    // number: the player number the client shows; uid: the account id the client sends.
    // ad_native_until: unix seconds until which the native ad is muted, -1 for good.
    // sign_start: day number of the first day of the current 7-day calendar (0 = none yet).
    // match_id: the player's latest competition result in matches ('' = none yet).
    // stake_*: the last pending stake without an id applied at registration, to recognise a replay of it.
    // matches: every competition result by its id: the tier stake, what its loss charged, what its win was
    // paid or its loss refunded, and whether its closing report (or a later result) settled it.
    // stakes: the ids of the pending stakes charged at registration, and what each charged.
    // claims: every paying request that came with a claim id (sign-in, boxes, wheel draws, offline beans,
    // rewards): its kind, what it paid and the wheel sector it drew (-1 for none), so a resend is answered
    // as the first one was.
    // standings: one player's total in one game and period (span "day", "week", "month", or "all" with
    // period 0) and the moment it was last raised. standings_rank holds a period's players in toplist order,
    // ties broken by number, so a toplist and a rank are read from it alone, without a sort.
    // standing_counts: how many players stand in each game and period, kept by the triggers as standings
    // come and go (an account removed takes its standings with it), so no reply counts them.
    const string Tables = """
        CREATE TABLE IF NOT EXISTS accounts (
            number INTEGER PRIMARY KEY AUTOINCREMENT,
            uid TEXT NOT NULL UNIQUE,
            nickname TEXT NOT NULL,
            headimgurl TEXT NOT NULL,
            dou1 INTEGER NOT NULL,
            dou2 INTEGER NOT NULL,
            win INTEGER NOT NULL,
            lose INTEGER NOT NULL,
            draw INTEGER NOT NULL,
            canju INTEGER NOT NULL,
            ad_native_until INTEGER NOT NULL,
            created INTEGER NOT NULL,
            offline_at INTEGER NOT NULL,
            sign_start INTEGER NOT NULL,
            sign_mask INTEGER NOT NULL,
            box_mask INTEGER NOT NULL,
            match_id TEXT NOT NULL DEFAULT '',
            stake_amount INTEGER NOT NULL,
            stake_at INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS matches (
            number INTEGER NOT NULL REFERENCES accounts(number) ON DELETE CASCADE,
            id TEXT NOT NULL,
            kind TEXT NOT NULL,
            stake INTEGER NOT NULL,
            charged INTEGER NOT NULL,
            paid INTEGER NOT NULL,
            settled INTEGER NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY (number, id)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS stakes (
            number INTEGER NOT NULL REFERENCES accounts(number) ON DELETE CASCADE,
            id TEXT NOT NULL,
            charged INTEGER NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY (number, id)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS claims (
            number INTEGER NOT NULL REFERENCES accounts(number) ON DELETE CASCADE,
            id TEXT NOT NULL,
            kind TEXT NOT NULL,
            paid INTEGER NOT NULL,
            prize INTEGER NOT NULL,
            at INTEGER NOT NULL,
            PRIMARY KEY (number, id)
        ) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS standings (
            game INTEGER NOT NULL,
            span TEXT NOT NULL,
            period INTEGER NOT NULL,
            number INTEGER NOT NULL REFERENCES accounts(number) ON DELETE CASCADE,
            total INTEGER NOT NULL,
            last INTEGER NOT NULL,
            PRIMARY KEY (game, span, period, number)
        );
        DROP INDEX IF EXISTS standings_order;
        CREATE INDEX IF NOT EXISTS standings_rank ON standings(game, span, period, total DESC, last DESC, number);
        CREATE TABLE IF NOT EXISTS standing_counts (
            game INTEGER NOT NULL,
            span TEXT NOT NULL,
            period INTEGER NOT NULL,
            players INTEGER NOT NULL,
            PRIMARY KEY (game, span, period)
        ) WITHOUT ROWID;
        CREATE TRIGGER IF NOT EXISTS standings_counted AFTER INSERT ON standings BEGIN
            INSERT INTO standing_counts (game, span, period, players) VALUES (new.game, new.span, new.period, 1)
            ON CONFLICT (game, span, period) DO UPDATE SET players = players + 1;
        END;
        CREATE TRIGGER IF NOT EXISTS standings_uncounted AFTER DELETE ON standings BEGIN
            UPDATE standing_counts SET players = players - 1 WHERE game = old.game AND span = old.span AND period = old.period;
        END;
        """;

    /// <summary>The result id a result of the earlier layout (the latest one only) is kept under.</summary>
    public const string EarlierResultId = "~earlier";

    public static void Apply(Session db)
    {
        bool counted = db.ScalarLong("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'standing_counts'") > 0;
        db.Execute(Tables);
        // A file from before the kept counts has them counted once, here.
        if (!counted)
            db.Execute("INSERT INTO standing_counts (game, span, period, players) " +
                "SELECT game, span, period, COUNT(*) FROM standings GROUP BY game, span, period");
        var columns = db.Rows("SELECT name FROM pragma_table_info('accounts')", r => r.GetString(0));
        if (!columns.Contains("match_kind"))
            return;
        // The earlier layout kept the latest result in the account row itself.
        if (!columns.Contains("match_id"))
            db.Execute("ALTER TABLE accounts ADD COLUMN match_id TEXT NOT NULL DEFAULT ''");
        db.Execute(
            "INSERT OR IGNORE INTO matches (number, id, kind, stake, charged, paid, settled, at) " +
            "SELECT number, $id, match_kind, match_stake, match_charged, " +
            "CASE WHEN match_kind = 'win' AND match_settled <> 0 THEN match_stake ELSE 0 END, match_settled, match_at " +
            "FROM accounts WHERE match_kind <> ''",
            ("$id", EarlierResultId));
        db.Execute("UPDATE accounts SET match_id = $id WHERE match_kind <> ''", ("$id", EarlierResultId));
        foreach (string old in new[] { "match_kind", "match_stake", "match_charged", "match_at", "match_settled" })
            db.Execute($"ALTER TABLE accounts DROP COLUMN {old}");
    }
}
