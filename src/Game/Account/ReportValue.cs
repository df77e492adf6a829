namespace Xiangqi.Game.Account;

/// <summary>Event names of the reports to the server's analytics path.</summary>
public static class ReportValue
{
    public const string ad_video = "ad_video";
    public const string color_draw = "color_draw";
    public const string color_free = "color_free";
    public const string menu = "menu";
    public const string home = "home";
    public const string open_app = "open_app";
    public const string user_sex = "user_sex";
    public const string pay = "pay";
}
