/*
 * Pins down the rival rows that GeneratedToplists makes up, how they merge with the server's rows,
 * and the rank text the merge writes back. CreateFakeList fills the day, week and month lists for
 * a day number, and mergeToplist, which builds the lists itself when needed, sorts both sources
 * together, keeps 20 rows and rewrites the rank in the RankData it was given. Because the draws
 * are seeded by the day, the tests can demand exact scores or repeat a draw with their own Random.
 * The chess game and the numbered mini games keep separate lists.
 */
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell;
using Row = Xiangqi.Game.Account.UserInfo.Entity.MiniGameToplistData;
using RankData = Xiangqi.Game.Account.UserInfo.Entity.MiniGameData;

namespace Xiangqi.Game.Tests.Account;

public class GeneratedToplistsTests
{
    /// <summary>
    /// Each name carries its index, as in 名2_, so a nickname shows which entry it was drawn from; a
    /// count of 0 gives an empty list rather than null.
    /// </summary>
    private static App.Entity Names(int count) =>
        new() { names = Enumerable.Range(0, count).Select(k => new App.Entity.RName { n = "名" + k + "_" }).ToList() };

    /// <summary>
    /// The names go in as a delegate, so the lists ask for them only when they need them.
    /// </summary>
    private static GeneratedToplists Lists(int names = 50) => new(() => Names(names));

    /// <summary>
    /// A rival's nickname is a name, four digits and two asterisks, so the range from the sixth to
    /// the second character before the end is the digits, whatever the length of the name.
    /// </summary>
    private static string Digits(Row row) => row.nickname[^6..^2];

    /// <summary>
    /// The default date is later than the 2000-01-01 that rivals carry, so on an equal score such a
    /// row sorts before a rival.
    /// </summary>
    private static Row Server(int score, string date = "2024-05-01 10:00:00", string name = "server") =>
        new() { score = score, nickname = name, id = "99", headimgurl = "3", date = date };

    /// <summary>
    /// The counts take in the empty list, the one-entry list and longer ones. The expected figures
    /// are the same for each, so the name draw must not shift the draws for digits, pictures and
    /// scores.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(385)]
    public void The_first_days_chess_rivals_are_the_same_on_every_device_whatever_the_name_list(int names)
    {
        var lists = Lists(names);
        lists.CreateFakeList(new RankData { day_num = 1 });
        List<Row> day = lists.list_day;

        Assert.Equal(20, day.Count);
        // Fixed results of the seeded draw. A change in the seed, or in the number or order of
        // draws, moves them, and players on different builds would then see different rivals. The
        // top score of 38870 is used again in the estimate for day 1.
        Assert.Equal(("15", "2493", 38870), (day[0].headimgurl, Digits(day[0]), day[0].score));
        Assert.Equal(("3", "8218", 38090), (day[1].headimgurl, Digits(day[1]), day[1].score));
        Assert.Equal(26260, day[19].score);
        Assert.Equal(Enumerable.Range(1, 20).Select(p => p.ToString()), day.Select(row => row.id));
        Assert.All(day, row => Assert.Equal("2000-01-01 00:00:00", row.date));
        Assert.All(day, row => Assert.InRange(int.Parse(row.headimgurl), 1, 19));
        Assert.All(day, row => Assert.EndsWith("**", row.nickname));
        // Strictly falling scores mean no two rivals tie, so dates matter only between a rival and
        // a server row.
        Assert.All(day.Zip(day.Skip(1)), pair => Assert.True(pair.First.score > pair.Second.score));
    }

    [Fact]
    public void Rival_names_come_from_the_list_but_never_its_first_entry()
    {
        // With entries 0, 1 and 2 the pattern admits only 1 and 2.
        var lists = Lists(3);
        List<Row> rows = lists.CreateList(77, 1000, 10, 1);
        Assert.All(rows, row => Assert.Matches("^名[12]_[0-9]{4}\\*\\*$", row.nickname));

        // A single entry leaves nothing else to draw, so entry 0 is used after all; with no
        // entries the nickname is just the digits and asterisks.
        var single = Lists(1).CreateList(77, 1000, 10, 1);
        Assert.All(single, row => Assert.Matches("^名0_[0-9]{4}\\*\\*$", row.nickname));
        Assert.All(Lists(0).CreateList(77, 1000, 10, 1), row => Assert.Matches("^[0-9]{4}\\*\\*$", row.nickname));
        // Same arguments, different name lists: the scores must still agree row by row.
        Assert.Equal(rows.Select(row => row.score), single.Select(row => row.score));
    }

    [Fact]
    public void On_the_first_day_of_a_month_week_and_month_are_the_day_list_and_so_are_their_ranks()
    {
        // The three ranks start far apart, at 150, 900 and 4000, so they can end equal only if
        // week and month take over the day's result instead of being worked out from their own
        // texts.
        var lists = Lists();
        var rank = new RankData
        {
            day_num = 1, week_num = 40, month_num = 9, date_num = "1,1",
            rank_day = "150", score_day = "1000", rank_week = "900", score_week = "1000", rank_month = "4000", score_month = "1000",
        };
        lists.CreateFakeList(rank);
        Assert.Equal(lists.list_day, lists.list_week);
        Assert.Equal(lists.list_day, lists.list_month);
        // Equal content but separate list objects, so adding to or sorting one leaves the order
        // and length of the other alone.
        Assert.NotSame(lists.list_day, lists.list_week);

        // The day goes first because the week and month ranks are read off the day's finished
        // rank.
        lists.mergeToplist(rank, null, "day");
        lists.mergeToplist(rank, null, "week");
        lists.mergeToplist(rank, null, "month");
        Assert.Equal(rank.rank_day, rank.rank_week);
        Assert.Equal(rank.rank_day, rank.rank_month);
    }

    /// <summary>
    /// Both numbers in date_num must be equal and small for the copy: 3,3 qualifies, 9,9 is equal
    /// but too late, and 3,4 and 0,5 differ.
    /// </summary>
    [Theory]
    [InlineData("3,3", true)]
    [InlineData("9,9", false)]
    [InlineData("3,4", false)]
    [InlineData("0,5", false)]
    public void The_month_list_is_the_week_list_only_early_in_a_month_that_began_with_the_week(string dateNum, bool sameAsWeek)
    {
        var lists = Lists();
        lists.CreateFakeList(new RankData { day_num = 11, week_num = 3, month_num = 2, date_num = dateNum });
        Assert.Equal(sameAsWeek, lists.list_month.SequenceEqual(lists.list_week));
        Assert.False(lists.list_week.SequenceEqual(lists.list_day));
        Assert.Equal(20, lists.list_month.Count);
        // The own rows of a longer period score far above the day's, so they lead its list.
        Assert.True(lists.list_week[0].score > lists.list_day[0].score);
    }

    [Fact]
    public void Lists_are_rebuilt_only_for_a_new_day()
    {
        var lists = Lists();
        var rank = new RankData { day_num = 8, date_num = "0,0" };
        lists.CreateFakeList(rank);
        List<Row> day = lists.list_day;
        // Only the day number is compared. This call changes date_num and week_num but stays on
        // day 8, so the same list object must remain.
        lists.CreateFakeList(new RankData { day_num = 8, date_num = "1,1", week_num = 99 });
        Assert.Same(day, lists.list_day);
        lists.CreateFakeList(new RankData { day_num = 9, date_num = "0,0" });
        Assert.NotSame(day, lists.list_day);
        Assert.NotEqual(day.Select(row => row.nickname), lists.list_day.Select(row => row.nickname));
    }

    /// <summary>
    /// With c = span * h, the estimate is c - c / top * own, cut to a whole number and never below
    /// 21. For span 2 and h 100 that is 200 - 200 / 39000 * 1000 = 194.87, shown as 194. The rank r
    /// stays as it is when it is 20 or less, when it is not below c (150 against 100), when the
    /// span is no number, or when top is 0. In the third case the formula gives 1, which is raised
    /// to 21.
    /// </summary>
    [Theory]
    [InlineData(150, "1", 100, 39000, 1000, 150)]
    [InlineData(150, "2", 100, 39000, 1000, 194)]
    [InlineData(30, "1", 100, 1000, 990, 21)]
    [InlineData(20, "9", 100, 39000, 0, 20)]
    [InlineData(300, "1.5", 600, 40000, 2000, 855)]
    [InlineData(300, "x", 600, 40000, 2000, 300)]
    [InlineData(50, "1", 100, 0, 10, 50)]
    public void Rank_estimate_beyond_place_20(int r, string span, int h, int top, int own, int shown) =>
        Assert.Equal(shown, GeneratedToplists.Estimate(r, span, h, top, own));

    [Fact]
    public void Server_rank_plus_the_merged_rows_above_the_player_with_no_estimate_inside_the_top_20()
    {
        // The day number is left at 0, so no rivals are built and only the four server rows count.
        // Two of them, 500 and 400, lie above 300, which makes 5 + 2 = 7; the row equal to the
        // player's score is not counted.
        var lists = Lists();
        var rank = new RankData { rank_day = "5", score_day = "300" };
        List<Row> merged = lists.mergeToplist(rank, [Server(100), Server(500), Server(400), Server(300)], "day");
        Assert.Equal("7", rank.rank_day);
        Assert.Equal([500, 400, 300, 100], merged.Select(row => row.score));
    }

    [Fact]
    public void A_chess_day_rank_beyond_20_is_estimated_with_the_days_own_crowd_draw()
    {
        var lists = Lists();
        var rank = new RankData { day_num = 1, rank_day = "150", score_day = "20000", day_span = "3", date_num = "0,0" };
        List<Row> merged = lists.mergeToplist(rank, null, "day");

        // Repeats the draw made for day 1, which is seeded with 2. The upper bound is exclusive,
        // so h is 90 to 139 and c at least 270, well above 150 plus at most 20 rows.
        int h = new Random(2).Next(90, 140);
        int above = merged.Count(row => row.score > 20000);
        float c = 3f * h;
        // Float arithmetic and the cast are written as in the estimate, since another rounding
        // could differ by one at a whole number.
        int expected = Math.Max((int)(c - c / 38870 * 20000), 21);
        Assert.True(150 + above < c, "the case must reach the estimate");
        Assert.Equal(expected.ToString(), rank.rank_day);
        Assert.Equal(lists.list_day, merged);
    }

    [Fact]
    public void An_empty_server_rank_stays_empty_and_the_merged_list_still_comes_back()
    {
        var lists = Lists();
        var rank = new RankData { day_num = 4, date_num = "0,0" };
        // The server row scores 1, below all 20 rivals, so it is the row that falls off the end
        // when the list is cut to 20.
        List<Row> merged = lists.mergeToplist(rank, [Server(1)], "week");
        Assert.Equal("", rank.rank_week);
        Assert.Equal(20, merged.Count);
        Assert.DoesNotContain(merged, row => row.nickname == "server");
    }

    [Fact]
    public void Equal_scores_put_the_later_date_first_and_an_undated_row_last()
    {
        var lists = Lists();
        lists.CreateFakeList(new RankData { day_num = 1 });
        // Takes the second rival's score, so the top rival stays at index 0 and the tied rows
        // start at index 1.
        int tie = lists.list_day[1].score;
        var dated = Server(tie, "2023-01-02 03:04:05", "dated");
        var undated = Server(tie, "", "undated");
        var garbled = Server(tie, "yesterday-ish", "garbled");

        List<Row> merged = lists.mergeToplist(new RankData { day_num = 1 }, [undated, garbled, dated], "day");

        // The 2023 date beats the rival's 2000-01-01. An empty date and an unreadable one both
        // count as older than any date and keep the order in which they came in.
        Assert.Equal(["dated", lists.list_day[1].nickname, "undated", "garbled"], merged.Skip(1).Take(4).Select(row => row.nickname));
        Assert.Equal(20, merged.Count);
    }

    [Fact]
    public void A_merge_with_no_rows_at_all_keeps_the_server_rank()
    {
        // Day number 0 builds no rivals, so with no server rows there is no top score to estimate against.
        var lists = Lists();
        var rank = new RankData { rank_day = "50", score_day = "10" };
        Assert.Empty(lists.mergeToplist(rank, null, "day"));
        Assert.Equal("50", rank.rank_day);
    }

    /// <summary>
    /// A readable 12 would gain the 20 rivals if the empty score were taken as 0 and become 32, so
    /// an unchanged 12 shows that the adjustment was skipped. The comma in 1,5 must not pass as a
    /// decimal or group separator.
    /// </summary>
    [Theory]
    [InlineData("12", "", "12")]
    [InlineData("abc", "100", "abc")]
    [InlineData("3", "1,5", "3")]
    public void Unreadable_rank_or_score_texts_show_the_rank_as_it_came(string serverRank, string score, string shown)
    {
        var rank = new RankData { day_num = 2, rank_day = serverRank, score_day = score, date_num = "x" };
        Lists().mergeToplist(rank, null, "day");
        Assert.Equal(shown, rank.rank_day);
    }

    [Fact]
    public void Week_and_month_ranks_follow_the_period_flags()
    {
        var lists = Lists();
        var rank = new RankData
        {
            day_num = 30, week_num = 5, month_num = 2, date_num = "3,3", day_span = "0", week_span = "0",
            rank_day = "8", score_day = "1", rank_week = "9", score_week = "1", rank_month = "10", score_month = "1",
        };
        // The order matters: the month takes the rank already written for the week, so its own 10
        // + 20 = 30 never appears.
        lists.mergeToplist(rank, null, "day");
        lists.mergeToplist(rank, null, "week");
        lists.mergeToplist(rank, null, "month");
        // Every rival scores above 1, so each period counts its 20 rows; a span of 0 draws no crowd to
        // estimate against, and the month copies the week.
        Assert.Equal(("28", "29", "29"), (rank.rank_day, rank.rank_week, rank.rank_month));
    }

    [Fact]
    public void Mini_games_have_rivals_of_their_own_per_game()
    {
        var lists = Lists();
        var minigame = new RankData { day_num = 3, week_num = 2, month_num = 1, date_num = "2,9" };
        // Called for game 2 only, yet the loop below finds lists for games 1 to 3, so one call
        // builds them all.
        lists.CreateFakeList(minigame, 2);

        (int Day, int Week, int Month)[] caps = [(300, 510, 700), (400, 620, 800), (1050, 2150, 3650)];
        for (int game = 1; game <= 3; game++)
        {
            List<Row> day = lists.GetFakeList("day", game)!, week = lists.GetFakeList("week", game)!, month = lists.GetFakeList("month", game)!;
            Assert.Equal(20, day.Count);
            Assert.InRange(day[0].score, caps[game - 1].Day - 15, caps[game - 1].Day - 1);
            Assert.InRange(week[0].score, caps[game - 1].Week - 10, caps[game - 1].Week - 1);
            Assert.InRange(month[0].score, caps[game - 1].Month - 15, caps[game - 1].Month - 1);
        }
        Assert.Null(lists.GetFakeList("year", 1));
        Assert.Null(lists.GetFakeList("day", 4));
        // Mini-game lists leave the chess day marker alone; were it moved to 3, the chess lists
        // for day 3 would be taken as already built.
        Assert.Equal(0, lists.CurrentDayDate);
    }

    [Fact]
    public void A_mini_game_rank_is_estimated_with_that_games_draws_and_written_to_its_block()
    {
        var lists = Lists();
        // An own score of 0 removes the second term of the estimate, so the rank becomes c itself:
        // at least 10 * 70 = 700, which 400 plus 20 rows cannot reach.
        var minigame = new RankData { day_num = 6, date_num = "0,0", rank_day = "400", score_day = "0", day_span = "10" };
        List<Row> merged = lists.mergeToplist(minigame, null, "day", 3);

        // The seed is the day number 6 plus 300000000 for game 3, which keeps its draws apart from
        // those of chess and the other games.
        int h = new Random(6 + 300000000).Next(70, 130);
        float c = 10f * h;
        Assert.Equal(lists.GetFakeList("day", 3), merged);
        Assert.Equal(Math.Max((int)c, 21).ToString(), minigame.rank_day);
    }
}
