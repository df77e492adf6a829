using System.Globalization;
using Xiangqi.Server.Storage;
using Xiangqi.Server.Wire;

namespace Xiangqi.Server.Features;

/// <summary>
/// Day, week and month standings. Game 0 is chess, whose period score is the sum of the beans won in
/// matches; games 1 to 3 are the mini games, whose period score is the best score. Order: score, highest
/// first, then the moment it was reached, latest first. Each result raises the player's rows of the
/// current day, week and month (and of all time) at once, so a reply reads ranks without adding up history.
/// </summary>
public static class Toplists
{
    public const int Chess = 0;
    const int ListLength = 20;
    const int PlayersPerSpan = 20;
    const string AllTime = "all";

    static (string Span, int Period)[] Spans(Period period) =>
        [("day", period.Day), ("week", period.Week), ("month", period.Month), (AllTime, 0)];

    public static void Record(Session db, Account account, int game, long score, long at, Period period)
    {
        // Chess adds up; a mini game keeps its best, dated when it was reached.
        string raise = game == Chess
            ? "total = total + excluded.total, last = excluded.last"
            : "last = CASE WHEN excluded.total > total THEN excluded.last ELSE last END, total = MAX(total, excluded.total)";
        foreach (var (span, number) in Spans(period))
            db.Execute(
                "INSERT INTO standings (game, span, period, number, total, last) VALUES ($g, $s, $p, $n, $total, $at) " +
                $"ON CONFLICT (game, span, period, number) DO UPDATE SET {raise}",
                ("$g", game), ("$s", span), ("$p", number), ("$n", account.Number), ("$total", score), ("$at", at));
    }

    public static MiniGameData Block(Session db, Account account, int game, Period period)
    {
        var day = Standing(db, account, game, "day", period.Day);
        var week = Standing(db, account, game, "week", period.Week);
        var month = Standing(db, account, game, "month", period.Month);
        string best = game == Chess ? "" : Standing(db, account, game, AllTime, 0).Score;
        return new MiniGameData
        {
            rank_day = day.Rank,
            rank_week = week.Rank,
            rank_month = month.Rank,
            score_day = day.Score,
            score_week = week.Score,
            score_month = month.Score,
            score_all = best,
            day_num = period.Day,
            week_num = period.Week,
            month_num = period.Month,
            day_span = day.Span,
            week_span = week.Span,
            month_span = month.Span,
            date_num = period.DateNum,
        };
    }

    public static MiniGameToplist Lists(Session db, int game, Period period, ServerClock clock) => new()
    {
        day = Top(db, game, "day", period.Day, clock),
        week = Top(db, game, "week", period.Week, clock),
        month = Top(db, game, "month", period.Month, clock),
    };

    static List<MiniGameToplistData> Top(Session db, int game, string span, int period, ServerClock clock) =>
        db.Rows(
            "SELECT s.total, s.last, a.number, a.nickname, a.headimgurl FROM standings s JOIN accounts a ON a.number = s.number " +
            "WHERE s.game = $g AND s.span = $s AND s.period = $p ORDER BY s.total DESC, s.last DESC, s.number LIMIT $limit",
            reader => new MiniGameToplistData
            {
                score = Clamp(reader.GetInt64(0)),
                date = clock.Format(reader.GetInt64(1)),
                id = new Account { Number = reader.GetInt64(2) }.PlayerId,
                nickname = reader.GetString(3),
                headimgurl = reader.GetString(4),
            },
            ("$g", game), ("$s", span), ("$p", period), ("$limit", ListLength));

    readonly record struct Place(string Rank, string Score, string Span);

    // One statement per period: how many players have a total, the player's own total and moment, and how
    // many players stand ahead of them.
    const string StandingSql = """
        SELECT (SELECT COUNT(*) FROM standings WHERE game = $g AND span = $s AND period = $p),
               m.total, m.last,
               (SELECT COUNT(*) FROM standings o WHERE o.game = $g AND o.span = $s AND o.period = $p
                   AND (o.total > m.total OR (o.total = m.total AND (o.last > m.last OR (o.last = m.last AND o.number < m.number)))))
        FROM (SELECT 1) LEFT JOIN standings m ON m.game = $g AND m.span = $s AND m.period = $p AND m.number = $n
        """;

    static Place Standing(Session db, Account account, int game, string span, int period)
    {
        var (players, total, ahead) = db.Rows(StandingSql,
            r => (Players: r.GetInt64(0), Total: r.IsDBNull(1) ? (long?)null : r.GetInt64(1), Ahead: r.IsDBNull(3) ? 0 : r.GetInt64(3)),
            ("$g", game), ("$s", span), ("$p", period), ("$n", account.Number))[0];
        string spanFactor = Text(Math.Max(1, (players + PlayersPerSpan - 1) / PlayersPerSpan));
        return total is long t ? new Place(Text(ahead + 1), Text(t), spanFactor) : new Place("", "", spanFactor);
    }

    public static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
