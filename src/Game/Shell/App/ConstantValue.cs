namespace Xiangqi.Game.Shell;

/// <summary>
/// The keys of the persistent key-value store. Each key's meaning belongs to the code that writes it;
/// the rows marked "prefix" are completed by the caller (a mode digit, a chapter or a lesson number).
/// </summary>
public static class ConstantValue
{
    /// <summary>int, default 0: 1 once the host's identity alert was passed.</summary>
    public const string APP_IDENTITY = "APP_Identity";
    /// <summary>int, default 0: 1 once the privacy consent was accepted.</summary>
    public const string APP_PRIVACY = "APP_PRIVACY";
    /// <summary>string: the device id made once at registration.</summary>
    public const string USER_TEMPID = "USER_TEMPID";
    /// <summary>string: cached account id.</summary>
    public const string USER_UNIONID = "USER_UNIONID";
    /// <summary>string: cached nickname.</summary>
    public const string USER_NICKNAME = "USER_NICKNAME";
    /// <summary>string: cached avatar.</summary>
    public const string USER_HEADIMGURL = "USER_HEADIMGURL";
    /// <summary>int 0/1: ad removal bought.</summary>
    public const string USER_BUY = "USER_BUY";
    /// <summary>string, default "none".</summary>
    public const string USER_SEX = "new_sex";
    public const string USER_FIRST_PLAY = "new_first_play";
    public const string USER_LAST_PLAY_CANVAS = "USER_LAST_PLAY_CANVAS";
    public const string USER_LAST_PLAY_ITEM = "USER_LAST_PLAY_ITEM";
    public const string USER_SHOWAUTOPAY_MENU = "USER_SHOWAUTOPAY_MENU";
    public const string USER_SHOWAUTOPAY_GAME2 = "USER_SHOWAUTOPAY_GAME2";
    /// <summary>int 0/1, default 1: music switch.</summary>
    public const string APP_BG = "musicSound";
    /// <summary>int 0/1, default 1: sound-effect switch.</summary>
    public const string APP_EFFECT = "effectSound";
    /// <summary>string "yyyy-MM-dd HH:mm:ss": time of the last pause or quit.</summary>
    public const string OFFLINE_DATE = "OFFLINE_DATE";
    /// <summary>string holding an int: accumulated offline seconds.</summary>
    public const string OFFLINE_SECONDS = "OFFLINE_SECONDS";
    /// <summary>string holding an int: beans held back during an unfinished match.</summary>
    public const string TEMP_DOU1 = "TEMP_DOU1";
    /// <summary>string "id:beans,id:beans": the stakes that make up <see cref="TEMP_DOU1"/>, each with the id the server knows it by.</summary>
    public const string TEMP_DOU1_IDS = "TEMP_DOU1_IDS";
    /// <summary>string holding an int: the same for the second balance.</summary>
    public const string TEMP_DOU2 = "TEMP_DOU2";
    /// <summary>prefix, + "0" (match) or "1" (endgame): restart-tool counter 0..9.</summary>
    public const string GAME_RESTART = "GAME_RESTART";
    /// <summary>prefix, + "0" or "1": hint-tool counter 0..9.</summary>
    public const string GAME_HINT = "GAME_HINT";
    /// <summary>prefix, + "0" or "1": take-back counter 0..9.</summary>
    public const string GAME_RETRY = "GAME_RETRY";
    /// <summary>int, default 0: endgame number of the last game started.</summary>
    public const string GAME_TYPE = "GAME_TYPE";
    /// <summary>prefix, + chapter number: float scroll position of the endgame level grid.</summary>
    public const string SELECT3_MAP = "map";
    /// <summary>float: scroll position of the lesson list.</summary>
    public const string LAYOUT_MAP = "layout_map";
    /// <summary>prefix, + lesson number: int, 1 once the lesson was unlocked.</summary>
    public const string LAYOUT_LOCK = "layout_lock";
    /// <summary>int: 1 shows a dot on the home toplist button.</summary>
    public const string TOPLIST_DOT = "TOPLIST_DOT";
}
