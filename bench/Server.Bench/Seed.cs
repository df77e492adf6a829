using Microsoft.Data.Sqlite;
using Xiangqi.Server.Features;
using Xiangqi.Server.Storage;

namespace Xiangqi.Server.Bench;

/// <summary>
/// Players who played before the run: <c>n</c> accounts, each standing in today's, this week's and this
/// month's chess toplists and in the first mini game's, with scores spread over a wide range, written
/// straight into a database file before a server opens it.
/// </summary>
public static class Seed
{
    public static void Players(string databasePath, int players, Period today)
    {
        // The server's own tables first, so the rows go where it reads them.
        Database.Open(databasePath).Dispose();
        using var connection = new SqliteConnection($"Data Source={databasePath};Pooling=False");
        connection.Open();
        using var transaction = connection.BeginTransaction();
        void Execute(string sql)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            command.Parameters.AddWithValue("$n", players);
            command.Parameters.AddWithValue("$day", today.Day);
            command.Parameters.AddWithValue("$week", today.Week);
            command.Parameters.AddWithValue("$month", today.Month);
            command.ExecuteNonQuery();
        }
        Execute("""
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < $n)
            INSERT INTO accounts (uid, nickname, headimgurl, dou1, dou2, win, lose, draw, canju, ad_native_until, created,
                offline_at, sign_start, sign_mask, box_mask, match_id, stake_amount, stake_at)
            SELECT 'seeded-' || i, '棋友' || i, '1', 5000, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, '', 0, 0 FROM n
            """);
        // Scores from a hash of the number: spread, with ties, and not in number order.
        Execute("""
            INSERT INTO standings (game, span, period, number, total, last)
            SELECT g.game, p.span, p.period, a.number, (a.number * 2654435761) % (CASE g.game WHEN 0 THEN 200000 ELSE 5000 END), a.number
            FROM accounts a
            CROSS JOIN (SELECT 0 AS game UNION ALL SELECT 1) g
            CROSS JOIN (SELECT 'day' AS span, $day AS period UNION ALL SELECT 'week', $week UNION ALL SELECT 'month', $month
                        UNION ALL SELECT 'all', 0) p
            WHERE a.uid LIKE 'seeded-%' AND (g.game <> 0 OR p.span <> 'all')
            """);
        transaction.Commit();
    }
}
