using System.Globalization;
using Xiangqi.Server.Storage;
using Xiangqi.Server.Wire;

namespace Xiangqi.Server.Features;

/// <summary>
/// Day, week and month standings from the score rows. Game 0 is chess, whose period score is the sum
/// of the beans won in matches; games 1 to 3 are the mini games, whose period score is the best score.
/// Order: score, highest first, then the moment it was reached, latest first.
/// </summary>
public static class Toplists
{
    public const int Chess = 0;
    const int ListLength = 20;
    const int PlayersPerSpan = 20;

    public static void Record(Session db, Account account, int game, long score, long at, Period period) =>
        db.Execute(
            "INSERT INTO scores (number, game, score, at, day, week, month) VALUES ($n, $g, $s, $at, $d, $w, $m)",
            ("$n", account.Number), ("$g", game), ("$s", score), ("$at", at),
            ("$d", period.Day), ("$w", period.Week), ("$m", period.Month));

    /// <summary>Best score ever of a mini game, or null when never played.</summary>
    public static long? Best(Session db, Account account, int game)
    {
        using var command = db.Command(
            "SELECT MAX(score) FROM scores WHERE number = $n AND game = $g", ("$n", account.Number), ("$g", game));
        object? value = command.ExecuteScalar();
        return value is null or DBNull ? null : Convert.ToInt64(value, CultureInfo.InvariantCulture);
    }

    public static MiniGameData Block(Session db, Account account, int game, Period period)
    {
        var day = Standing(db, account, game, "day", period.Day);
        var week = Standing(db, account, game, "week", period.Week);
        var month = Standing(db, account, game, "month", period.Month);
        long? best = game == Chess ? null : Best(db, account, game);
        return new MiniGameData
        {
            rank_day = day.Rank,
            rank_week = week.Rank,
            rank_month = month.Rank,
            score_day = day.Score,
            score_week = week.Score,
            score_month = month.Score,
            score_all = best is long b ? Text(b) : "",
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

    // The column and the aggregate are chosen from fixed texts, never from request input.
    static string Totals(int game, string column) => game == Chess
        ? $"SELECT number, SUM(score) AS total, MAX(at) AS last FROM scores WHERE game = $g AND {column} = $p GROUP BY number"
        : $"SELECT number, MAX(score) AS total, at AS last FROM scores WHERE game = $g AND {column} = $p GROUP BY number";

    static List<MiniGameToplistData> Top(Session db, int game, string column, int periodNumber, ServerClock clock)
    {
        using var command = db.Command(
            $"SELECT t.total, t.last, a.number, a.nickname, a.headimgurl FROM ({Totals(game, column)}) t " +
            "JOIN accounts a ON a.number = t.number ORDER BY t.total DESC, t.last DESC, t.number LIMIT $limit",
            ("$g", game), ("$p", periodNumber), ("$limit", ListLength));
        using var reader = command.ExecuteReader();
        var rows = new List<MiniGameToplistData>();
        while (reader.Read())
        {
            var account = new Account { Number = reader.GetInt64(2) };
            rows.Add(new MiniGameToplistData
            {
                score = Clamp(reader.GetInt64(0)),
                date = clock.Format(reader.GetInt64(1)),
                id = account.PlayerId,
                nickname = reader.GetString(3),
                headimgurl = reader.GetString(4),
            });
        }
        return rows;
    }

    readonly record struct Place(string Rank, string Score, string Span);

    static Place Standing(Session db, Account account, int game, string column, int periodNumber)
    {
        string totals = Totals(game, column);
        (string, object?)[] args = [("$g", game), ("$p", periodNumber), ("$n", account.Number)];
        long players = db.ScalarLong($"SELECT COUNT(*) FROM ({totals})", args);
        string span = Text(Math.Max(1, (players + PlayersPerSpan - 1) / PlayersPerSpan));

        using var mine = db.Command($"SELECT total, last FROM ({totals}) WHERE number = $n", args);
        using var reader = mine.ExecuteReader();
        if (!reader.Read())
            return new Place("", "", span);
        long total = reader.GetInt64(0), last = reader.GetInt64(1);
        long ahead = db.ScalarLong(
            $"SELECT COUNT(*) FROM ({totals}) WHERE total > $total OR (total = $total AND " +
            "(last > $last OR (last = $last AND number < $n)))",
            [.. args, ("$total", total), ("$last", last)]);
        return new Place(Text(ahead + 1), Text(total), span);
    }

    public static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
