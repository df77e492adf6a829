namespace Xiangqi.Contract;

/// <summary>The paths of the game server's requests, under its base address.</summary>
public static class Routes
{
    public const string Register = "/chess/regedit";
    public const string UserReport = "/app/userreport";
    public const string UpdateInfo = "/chess/updateInfo";
    public const string SetUserInfo = "/chess/setuserinfo";
    public const string SignInfo = "/chess/signinfo";
    public const string SignDay = "/chess/signday";
    public const string SignAdd = "/chess/signadd";
    public const string SpinInfo = "/chess/spininfo";
    public const string OfflineInfo = "/chess/offlineinfo";
    public const string UserToplist = "/chess/usertoplist";
    public const string UserAction = "/chess/useraction";
    public const string UserOut = "/chess/userout";
    public const string MiniGameInfo = "/chess/minigameinfo";
    public const string MiniGameToplist = "/chess/minigametoplist";
    public const string UserMiniGame = "/chess/userminigame";

    // Requests the client can make but never sends; the server does not serve them.
    public const string UserInfo = "/chess/userinfo";
    public const string AppUserInfo = "/app/userinfo";
    public const string PayPrepay = "/app/pay_prepay";
    public const string PayCheck = "/app/pay_check";
    public const string SessionKey = "/seesionkey_xcx";
    public const string OAuthRegister = "/oauth_reg";

    // The two web pages, on the page server.
    public const string PrivacyPage = "/app/privacy.html";
    public const string UserPage = "/app/user.html";
}
