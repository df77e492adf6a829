namespace Xiangqi.Server.Wire;

// The reply record as the client decodes it. Property names are the wire keys, spelled exactly as the
// client's user record spells them (including the misspelt "asset_verison"), so no naming policy is
// involved. Defaults equal the client's defaults, so a reply is complete even where a request leaves a
// part untouched.

public sealed class Entity
{
    public string result { get; set; } = "";
    public User? user { get; set; } = new();
    public Buy buy { get; set; } = new();
    public List<Sign> sign { get; set; } = [];
    public List<Spin> spin { get; set; } = [];
    public MiniGameData minigame { get; set; } = new();
    public MiniGameToplist minigame_toplist { get; set; } = new();
    public ActData actdata { get; set; } = new();
    public MiniGameData rank { get; set; } = new();
    public MiniGameToplist toplist { get; set; } = new();
    /// <summary>The beans the request paid, before any price it charged; 0 for a request that pays nothing.</summary>
    public int paid { get; set; }
}

public sealed class User
{
    public string id { get; set; } = "";
    public string unionid { get; set; } = "";
    public string nickname { get; set; } = "";
    public string headimgurl { get; set; } = "";
    public int dou1 { get; set; }
    public int dou2 { get; set; }
    public int win { get; set; }
    public int lose { get; set; }
    public int draw { get; set; }
    public int rank { get; set; } = 1;
    public int canju { get; set; }
}

public sealed class Buy
{
    public string isBuy { get; set; } = "";
    public string end_time { get; set; } = "";
    public string ad_native { get; set; } = "0";
}

public sealed class Sign
{
    public int days { get; set; } = 1;
    public string isSign { get; set; } = "0";
    public int num { get; set; }
    public string type { get; set; } = "dou1";
    public string isAdd { get; set; } = "0";
    public string isToday { get; set; } = "0";
}

public sealed class Spin
{
    public string pos { get; set; } = "p1";
    public string isPrize { get; set; } = "0";
    public int num { get; set; }
    public string type { get; set; } = "dou1";
}

public sealed class ActData
{
    public string steps { get; set; } = "0";
    public int asset_verison { get; set; } = 100;
    public string asset_url { get; set; } = "";
    public string asset_sha256 { get; set; } = "";
}

public sealed class MiniGameData
{
    public string rank_day { get; set; } = "";
    public string rank_week { get; set; } = "";
    public string rank_month { get; set; } = "";
    public string score_day { get; set; } = "";
    public string score_week { get; set; } = "";
    public string score_month { get; set; } = "";
    public string score_all { get; set; } = "";
    public int day_num { get; set; }
    public int week_num { get; set; }
    public int month_num { get; set; }
    public string day_span { get; set; } = "1";
    public string week_span { get; set; } = "1";
    public string month_span { get; set; } = "1";
    public string date_num { get; set; } = "1,1";
}

public sealed class MiniGameToplist
{
    public List<MiniGameToplistData> day { get; set; } = [];
    public List<MiniGameToplistData> week { get; set; } = [];
    public List<MiniGameToplistData> month { get; set; } = [];
}

public sealed class MiniGameToplistData
{
    public int score { get; set; }
    public string nickname { get; set; } = "";
    public string id { get; set; } = "";
    public string headimgurl { get; set; } = "";
    public string date { get; set; } = "";
}
