using System.Globalization;
using Xiangqi.Game.MiniGames;
using Xiangqi.Game.Shell;
using Row = Xiangqi.Game.Account.UserInfo.Entity.MiniGameToplistData;
using RankData = Xiangqi.Game.Account.UserInfo.Entity.MiniGameData;

namespace Xiangqi.Game.Account;

/// <summary>
/// The generated rivals mixed into every toplist, and the shown rank of a player outside the top 20.
/// Rivals come from seeded draws on the server's day, week and month numbers, so every device shows the
/// same rivals on the same day; they are rebuilt once per new server day.
/// </summary>
public sealed class GeneratedToplists
{
    /// <summary>The date of every generated row: any dated server row of the same score comes first.</summary>
    public const string GeneratedDate = "2000-01-01 00:00:00";

    private const int ListLength = 20;
    private const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    private readonly Func<App.Entity> names;

    /// <summary>The <c>rank.day_num</c> the chess lists were built for.</summary>
    public int CurrentDayDate = 0;
    public List<Row> list_day = new();
    public List<Row> list_week = new();
    public List<Row> list_month = new();

    /// <summary>The <c>minigame.day_num</c> the mini-game lists were built for.</summary>
    public int CurrentDayDate_mg = 0;
    /// <summary>The generated day, week and month lists of each mini game, by its number.</summary>
    readonly Dictionary<int, (List<Row> Day, List<Row> Week, List<Row> Month)> miniGameLists = new();

    /// <param name="names">The nickname list rivals are named from (the app's <c>GetRandomName</c>).</param>
    public GeneratedToplists(Func<App.Entity> names) => this.names = names;

    /// <summary>One list's seed and score curve.</summary>
    private readonly record struct ListShape(int Seed, int MaxScore, int Space, int Scale);

    /// <summary>The seed and the range of the crowd size h drawn for one period's rank estimate.</summary>
    private readonly record struct EstimateDraw(int Seed, int Lo, int Hi);

    /// <summary>
    /// Twenty rivals drawn from <paramref name="seed"/>, scores falling from below
    /// <paramref name="maxScore"/> × <paramref name="scale"/>, highest first.
    /// </summary>
    public List<Row> CreateList(int seed, int maxScore, int space, int scale)
    {
        var random = new SeededRandom(seed);
        List<App.Entity.RName> nameList = names()?.names ?? [];
        var rows = new List<Row>(ListLength);
        for (int p = 1; p <= ListLength; p++)
        {
            var row = new Row { headimgurl = InvariantNumber.Format(random.Next(1, 20)), id = InvariantNumber.Format(p) };
            // Index 0 is never drawn. A list too short for that still uses up the draw, so the scores and
            // digits stay those of every other device; the name falls back to the first entry, or none.
            int index = random.Next(1, Math.Max(1, nameList.Count));
            string name = index < nameList.Count ? nameList[index].n : nameList.Count > 0 ? nameList[0].n : "";
            row.nickname = name + InvariantNumber.Format(random.Next(1000, 9999)) + "**";
            maxScore = random.Next(unchecked(maxScore - space), maxScore);
            row.score = unchecked(scale * maxScore);
            row.date = GeneratedDate;
            rows.Add(row);
        }
        return rows.OrderByDescending(row => row.score).ToList();
    }

    /// <summary>Rebuilds the chess lists when <paramref name="rank"/> belongs to another day.</summary>
    public void CreateFakeList(RankData rank)
    {
        if (CurrentDayDate == rank.day_num) return;
        CurrentDayDate = rank.day_num;
        int d = rank.day_num, w = rank.week_num, m = rank.month_num;
        (list_day, list_week, list_month) = BuildPeriods(rank.date_num,
            new ListShape(unchecked(d * 2), 300, 10, 130),
            new ListShape(unchecked(w * 2), 1500, 30, 110),
            new ListShape(unchecked(m * 7), 5000, 50, 1000));
    }

    /// <summary>
    /// Rebuilds the lists of all three mini games when <paramref name="minigame"/> belongs to another day.
    /// </summary>
    /// <param name="game">Any game: all three are built together.</param>
    public void CreateFakeList(RankData minigame, int game)
    {
        if (CurrentDayDate_mg == minigame.day_num) return;
        CurrentDayDate_mg = minigame.day_num;
        int d = minigame.day_num, w = minigame.week_num, m = minigame.month_num;
        foreach (var g in MiniGameList.All)
        {
            var (n, tops) = (g.Number, g.Toplists);
            unchecked
            {
                miniGameLists[n] = BuildPeriods(minigame.date_num, new ListShape(d + n * 100000000, tops.Day, 15, 1),
                    new ListShape(w + n * 1000000, tops.Week, 10, 1), new ListShape(m * n, tops.Month, tops.MonthSpace, 1));
            }
        }
    }

    /// <summary>The generated list of a mini game's period ("day", "week", "month"; game 1..3), else null.</summary>
    public List<Row>? GetFakeList(string type, int game)
    {
        if (MiniGameList.Find(game) is null) return null;
        var lists = miniGameLists.GetValueOrDefault(game, ([], [], []));
        return type switch { "day" => lists.Day, "week" => lists.Week, "month" => lists.Month, _ => null };
    }

    /// <summary>
    /// The chess list of a period shown to the player: the server's rows and the rivals, top 20; writes
    /// the player's shown rank of that period into <paramref name="rank"/>.
    /// </summary>
    public List<Row> mergeToplist(RankData rank, List<Row>? real, string type)
    {
        CreateFakeList(rank);
        List<Row>? generated = type switch { "day" => list_day, "week" => list_week, "month" => list_month, _ => null };
        return Merge(rank, real, generated, type, period => period switch
        {
            "day" => new EstimateDraw(unchecked(rank.day_num * 2), 90, 140),
            "week" => new EstimateDraw(unchecked(rank.week_num * 2), 600, 800),
            _ => new EstimateDraw(unchecked(rank.month_num * 7), 2500, 4000),
        });
    }

    /// <summary>As the chess merge, for mini game <paramref name="game"/>, with its own rivals and draws.</summary>
    public List<Row> mergeToplist(RankData minigame, List<Row>? real, string type, int game)
    {
        CreateFakeList(minigame, game);
        return Merge(minigame, real, GetFakeList(type, game), type, period => unchecked(period switch
        {
            "day" => new EstimateDraw(minigame.day_num + game * 100000000, 70, 130),
            "week" => new EstimateDraw(minigame.week_num + game * 1000000, 500, 650),
            _ => new EstimateDraw(game * minigame.month_num, 2100, 3500),
        }));
    }

    /// <summary>
    /// The shown rank of a player at place <paramref name="r"/> among <paramref name="top"/>-led rows:
    /// beyond place 20 it is estimated against a crowd of span × h players, and never shown above 21.
    /// Computed in single precision, as every device computes it.
    /// </summary>
    public static int Estimate(int r, string span, int h, int top, int ownScore)
    {
        if (!InvariantNumber.TryParse(span, out float factor)) factor = 0;
        float c = factor * h;
        // Without a top score there is nothing to scale the player's score against.
        if (r > 20 && c > r && top > 0)
        {
            float estimate = c - c / top * ownScore;
            return Math.Max((int)estimate, 21);
        }
        return r;
    }

    /// <summary>
    /// Score, highest first, then date, latest first; rows equal in both keep their order. A row whose
    /// date does not read counts as the earliest.
    /// </summary>
    public static List<Row> Top20(IEnumerable<Row> rows) =>
        rows.OrderByDescending(row => row.score).ThenByDescending(row => ReadDate(row.date)).Take(ListLength).ToList();

    private static DateTime ReadDate(string? date)
    {
        if (DateTime.TryParseExact(date, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact)) return exact;
        return DateTime.TryParse(date, CultureInfo.InvariantCulture, DateTimeStyles.None, out var loose) ? loose : DateTime.MinValue;
    }

    /// <summary>
    /// The two flags of <c>date_num</c> "a,b": a = 1 on the first day of a week, b = 1 on the first day
    /// of a month. A part that does not read counts as 0, an ordinary day.
    /// </summary>
    private static (int A, int B) ReadDateNum(string? dateNum)
    {
        string[] parts = (dateNum ?? "").Split(',');
        int a = parts.Length > 0 && InvariantNumber.TryParse(parts[0], out int first) ? first : 0;
        int b = parts.Length > 1 && InvariantNumber.TryParse(parts[1], out int second) ? second : 0;
        return (a, b);
    }

    /// <summary>The day list, and the week and month lists that are copies of it or of each other when the period just began.</summary>
    private (List<Row> Day, List<Row> Week, List<Row> Month) BuildPeriods(string dateNum, ListShape day, ListShape week, ListShape month)
    {
        var (a, b) = ReadDateNum(dateNum);
        List<Row> dayList = Create(day);
        List<Row> weekList = a == 1 ? new(dayList) : Top20(Create(week).Concat(dayList));
        List<Row> monthList = b == 1 ? new(dayList)
            : b > 7 || a != b ? Top20(Create(month).Concat(weekList))
            : new(weekList);
        return (dayList, weekList, monthList);
    }

    private List<Row> Create(ListShape shape) => CreateList(shape.Seed, shape.MaxScore, shape.Space, shape.Scale);

    private static List<Row> Merge(RankData data, List<Row>? real, List<Row>? generated, string type, Func<string, EstimateDraw> draw)
    {
        List<Row> merged = Top20((real ?? new()).Where(row => row is not null).Concat(generated ?? new()));
        if (type is not ("day" or "week" or "month")) return merged;

        string shown = type switch { "day" => data.rank_day, "week" => data.rank_week, _ => data.rank_month };
        if (string.IsNullOrEmpty(shown)) return merged;

        var (a, b) = ReadDateNum(data.date_num);
        string Estimated(string ownRank, string ownScore, string span)
        {
            // A rank or score the server sent unreadable is shown as it came.
            if (!InvariantNumber.TryParse(ownRank, out int serverRank) || !InvariantNumber.TryParse(ownScore, out int score)) return ownRank;
            int r = serverRank + merged.Count(row => row.score > score);
            int top = merged.Count > 0 ? merged[0].score : 0;
            EstimateDraw d = draw(type);
            int h = new SeededRandom(d.Seed).Next(d.Lo, d.Hi);
            return InvariantNumber.Format(Estimate(r, span, h, top, score));
        }

        switch (type)
        {
            case "day":
                data.rank_day = Estimated(data.rank_day, data.score_day, data.day_span);
                break;
            case "week":
                data.rank_week = a == 1 ? data.rank_day : Estimated(data.rank_week, data.score_week, data.week_span);
                break;
            default:
                data.rank_month = b == 1 ? data.rank_day
                    : b <= 7 && a == b ? data.rank_week
                    : Estimated(data.rank_month, data.score_month, data.month_span);
                break;
        }
        return merged;
    }
}
