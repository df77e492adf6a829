using System.Globalization;
using Xiangqi.Server.Storage;
using static Xiangqi.Contract.Entity;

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
    // In the statement's text rather than bound: a bound limit has SQLite prepare the statement again at
    // every call.
    const string ListLength = "20";
    const int PlayersPerSpan = 20;
    const string AllTime = "all";

    // A result raises the player's day, week, month and all-time rows in one statement. Chess adds up; a
    // mini game keeps its best, dated when it was reached.
    const string RecordSql =
        "INSERT INTO standings (game, span, period, number, total, last) VALUES " +
        "($g, 'day', $day, $n, $total, $at), ($g, 'week', $week, $n, $total, $at), " +
        "($g, 'month', $month, $n, $total, $at), ($g, 'all', 0, $n, $total, $at) " +
        "ON CONFLICT (game, span, period, number) DO UPDATE SET ";
    const string AddUp = RecordSql + "total = total + excluded.total, last = excluded.last";
    const string KeepBest = RecordSql +
        "last = CASE WHEN excluded.total > total THEN excluded.last ELSE last END, total = MAX(total, excluded.total)";

    public static void Record(Session db, Account account, int game, long score, long at, Period period) =>
        db.Execute(game == Chess ? AddUp : KeepBest,
            ("$g", game), ("$day", period.Day), ("$week", period.Week), ("$month", period.Month),
            ("$n", account.Number), ("$total", score), ("$at", at));

    public static MiniGameData Block(Session db, Account account, int game, Period period)
    {
        var places = Standings(db, account, game, period);
        var day = places["day"];
        var week = places["week"];
        var month = places["month"];
        string best = game == Chess ? "" : places[AllTime].Score;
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
            "WHERE s.game = $g AND s.span = $s AND s.period = $p ORDER BY s.total DESC, s.last DESC, s.number LIMIT " + ListLength,
            reader => new MiniGameToplistData
            {
                score = Clamp(reader.GetInt64(0)),
                date = clock.Format(reader.GetInt64(1)),
                id = Account.PlayerIdOf(reader.GetInt64(2)),
                nickname = reader.GetString(3),
                headimgurl = reader.GetString(4),
            },
            ("$g", game), ("$s", span), ("$p", period));

    readonly record struct Place(string Rank, string Score, string Span);

    /// <summary>
    /// The most players counted ahead of one: past it the place is sent as <see cref="RankCap"/> + 1. The
    /// game shows any place past 20 as its estimate against the period's crowd, which the count of
    /// players sets and the exact place does not, so what the player sees is the same; a rank costs the
    /// same at one player and at a million.
    /// </summary>
    public const int RankCap = 1000;
    // In the statement's text, as the list length is.
    const string RankCapText = "1000";

    // One statement for every period: how many players have a total in it (kept by the database as
    // standings come), the player's own total and moment, and how many players stand ahead of them, up
    // to the cap. Chess has no all-time standing. Those ahead are counted in three parts (a higher
    // total; the same total reached later; the same moment and a lower number), each a range of the
    // toplist index read no further than the cap.
    const string StandingsSql = $$"""
        WITH p(span, period) AS (VALUES ('day', $day), ('week', $week), ('month', $month), ('all', 0))
        SELECT p.span,
               (SELECT players FROM standing_counts WHERE game = $g AND span = p.span AND period = p.period),
               m.total, m.last,
               (SELECT COUNT(*) FROM (SELECT 1 FROM standings o WHERE o.game = $g AND o.span = p.span AND o.period = p.period
                   AND o.total > m.total LIMIT {{RankCapText}}))
               + (SELECT COUNT(*) FROM (SELECT 1 FROM standings o WHERE o.game = $g AND o.span = p.span AND o.period = p.period
                   AND o.total = m.total AND o.last > m.last LIMIT {{RankCapText}}))
               + (SELECT COUNT(*) FROM (SELECT 1 FROM standings o WHERE o.game = $g AND o.span = p.span AND o.period = p.period
                   AND o.total = m.total AND o.last = m.last AND o.number < m.number LIMIT {{RankCapText}}))
        FROM p LEFT JOIN standings m ON m.game = $g AND m.span = p.span AND m.period = p.period AND m.number = $n
        WHERE p.span <> 'all' OR $g <> 0
        """;

    static Dictionary<string, Place> Standings(Session db, Account account, int game, Period period)
    {
        var places = new Dictionary<string, Place>(4, StringComparer.Ordinal);
        db.Rows(StandingsSql,
            r =>
            {
                long players = r.IsDBNull(1) ? 0 : r.GetInt64(1);
                string spanFactor = Text(Math.Max(1, (players + PlayersPerSpan - 1) / PlayersPerSpan));
                places[r.GetString(0)] = r.IsDBNull(2)
                    ? new Place("", "", spanFactor)
                    : new Place(Text(Math.Min(r.GetInt64(4), RankCap) + 1), Text(r.GetInt64(2)), spanFactor);
                return 0;
            },
            ("$g", game), ("$day", period.Day), ("$week", period.Week), ("$month", period.Month), ("$n", account.Number));
        return places;
    }

    public static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
