using System.Text.Json.Serialization;

namespace Xiangqi.Contract;

/// <summary>
/// The user record as the game server sends it. Every reply is a JSON object keyed by these field
/// names; absent keys keep the defaults below, absent records and lists read as fresh and empty,
/// unknown keys are ignored. The server writes it, the client reads it: field names are the wire keys
/// (the misspelt "asset_verison" included), and the defaults are those of a part a reply leaves out.
/// </summary>
public class Entity
{
    /// <summary>"ok" marks a successful reply; anything else is a failure.</summary>
    public string result = "";
    /// <summary>The account; the server sets it to null, and so leaves it out, in replies that carry none.</summary>
    public User user = new();
    public Buy buy = new();
    /// <summary>The seven days of the sign-in calendar.</summary>
    public List<Sign> sign = new();
    /// <summary>The slots of the prize wheel.</summary>
    public List<Spin> spin = new();
    /// <summary>Ranks and scores of the mini game last asked for.</summary>
    public MiniGameData minigame = new();
    /// <summary>That mini game's toplists.</summary>
    public MiniGameToplist minigame_toplist = new();
    /// <summary>Patch data.</summary>
    public ActData actdata = new();
    /// <summary>The player's chess ranks and scores.</summary>
    public MiniGameData rank = new();
    /// <summary>The chess toplists.</summary>
    public MiniGameToplist toplist = new();
    /// <summary>
    /// The beans the request paid (a claim, a win, a refund, an endgame's reward), before any price it
    /// charged; 0 for a request that pays nothing. A request sent again is answered with what was paid
    /// the first time. What a claim's pop-up shows. Null when the reply does not say (an older server),
    /// which a paid 0 must not be mistaken for; a null is never written, so the key stays a number.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? paid;

    /// <summary>Identity and totals.</summary>
    public class User
    {
        /// <summary>Player number; toplist rows are compared with it.</summary>
        public string id = "";
        /// <summary>Account id, sent as uid with every request.</summary>
        public string unionid = "";
        public string nickname = "";
        /// <summary>A picture address, or an avatar number "1" to "20".</summary>
        public string headimgurl = "";
        /// <summary>Beans, the stake currency.</summary>
        public int dou1 = 0;
        /// <summary>The second balance.</summary>
        public int dou2 = 0;
        public int win = 0;
        public int lose = 0;
        public int draw = 0;
        /// <summary>Grade number.</summary>
        public int rank = 1;
        /// <summary>Endgame progress, 0 to 100.</summary>
        public int canju = 0;
    }

    /// <summary>Purchase and ad state.</summary>
    public class Buy
    {
        /// <summary>"1": the player bought ad removal.</summary>
        public string isBuy = "";
        public string end_time = "";
        /// <summary>"1": the native ad is to be muted.</summary>
        public string ad_native = "0";
    }

    /// <summary>One day of the sign-in calendar.</summary>
    public class Sign
    {
        public int days = 1;
        /// <summary>"1": signed.</summary>
        public string isSign = "0";
        /// <summary>Reward amount.</summary>
        public int num = 0;
        /// <summary>Reward kind, also the stem of its sprite name.</summary>
        public string type = "dou1";
        /// <summary>"1": that day's gift box was taken.</summary>
        public string isAdd = "0";
        /// <summary>"1": today.</summary>
        public string isToday = "0";
    }

    /// <summary>One slot of the prize wheel.</summary>
    public class Spin
    {
        /// <summary>Slot name.</summary>
        public string pos = "p1";
        /// <summary>"1": the slot a draw stopped on.</summary>
        public string isPrize = "0";
        public int num = 0;
        public string type = "dou1";
    }

    /// <summary>Patch data.</summary>
    public class ActData
    {
        public string steps = "0";
        /// <summary>The server's patch version (the key is spelled so).</summary>
        public int asset_verison = 100;
        /// <summary>Patch archive address.</summary>
        public string asset_url = "";
        /// <summary>SHA-256 of the patch archive (hex), which the installer checks it by.</summary>
        public string asset_sha256 = "";
    }

    /// <summary>Ranks, scores and period numbers of the chess lists or of one mini game.</summary>
    public class MiniGameData
    {
        /// <summary>Rank in the day list as decimal text; empty = not ranked.</summary>
        public string rank_day = "";
        public string rank_week = "";
        public string rank_month = "";
        /// <summary>Score in the day period as decimal text.</summary>
        public string score_day = "";
        public string score_week = "";
        public string score_month = "";
        /// <summary>Best score (mini games).</summary>
        public string score_all = "";
        /// <summary>Number of the current day; seeds the generated rivals.</summary>
        public int day_num = 0;
        public int week_num = 0;
        public int month_num = 0;
        /// <summary>Decimal factor of the day rank estimate.</summary>
        public string day_span = "1";
        public string week_span = "1";
        public string month_span = "1";
        /// <summary>"a,b": a = 1 on the first day of a week, b = 1 on the first day of a month.</summary>
        public string date_num = "1,1";
    }

    /// <summary>The day, week and month lists.</summary>
    public class MiniGameToplist
    {
        public List<MiniGameToplistData> day = new();
        public List<MiniGameToplistData> week = new();
        public List<MiniGameToplistData> month = new();
    }

    /// <summary>One toplist row.</summary>
    public class MiniGameToplistData
    {
        public int score = 0;
        public string nickname = "";
        public string id = "";
        public string headimgurl = "";
        /// <summary>"yyyy-MM-dd HH:mm:ss"; breaks ties between equal scores, later first.</summary>
        public string date = "";
    }
}
