using System.Globalization;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Account;

public partial class UserInfo
{
    internal const string OfflineDateFormat = "yyyy-MM-dd HH:mm:ss";
    /// <summary>Offline time counts up to this many seconds.</summary>
    public const int MaxOfflineSeconds = 4000;

    /// <summary>Each this many offline seconds earn one bean.</summary>
    public const int OfflineSecondsPerBean = 8;

    private static readonly string[] ToolKeys = [ConstantValue.GAME_HINT, ConstantValue.GAME_RESTART, ConstantValue.GAME_RETRY];

    /// <summary>A tool counter, 0..9: suffix "1" for endgames (<paramref name="canju"/> > 0), "0" for matches.</summary>
    public int GetGameTool(string t, int canju) => Math.Clamp(Store.GetInt(ToolKey(t, canju)), 0, 9);

    /// <summary>Adds <paramref name="i"/> (negative to spend) to a tool counter, kept within 0..9.</summary>
    public void SaveGameTool(string t, int i, int canju) => Store.SetInt(ToolKey(t, canju), Math.Clamp(GetGameTool(t, canju) + i, 0, 9));

    private static string ToolKey(string t, int canju) => t + (canju > 0 ? "1" : "0");

    private static string DouKey(string type) => type switch
    {
        "dou1" => ConstantValue.TEMP_DOU1,
        "dou2" => ConstantValue.TEMP_DOU2,
        _ => type,
    };

    private int ReadDou(string key) => InvariantNumber.TryParse(Store.GetString(key, "0"), out int n) ? n : 0;

    /// <summary>The stakes of unfinished matches, each under its own id, that make up the pending "dou1".</summary>
    private PendingStakes Stakes => new(Store);

    /// <summary>
    /// Adds <paramref name="num"/> to the pending beans of <paramref name="type"/>, or sets them when
    /// <paramref name="isClear"/>. A stake held back on "dou1" gets an id of its own.
    /// </summary>
    public void SaveDou(int num, string type, bool isClear)
    {
        string key = DouKey(type);
        if (key == ConstantValue.TEMP_DOU1)
        {
            StoreTogether(() =>
            {
                if (isClear) Stakes.Clear();
                Stakes.Add(num);
            });
            return;
        }
        Store.SetString(key, InvariantNumber.Format((int)Math.Clamp((isClear ? 0L : ReadDou(key)) + num, int.MinValue, int.MaxValue)));
    }

    /// <summary>The pending beans of <paramref name="type"/>; <paramref name="isClear"/> sets them to 0 after reading.</summary>
    public int GetDou(string type, bool isClear)
    {
        string key = DouKey(type);
        int n = ReadDou(key);
        if (!isClear) return n;
        if (key == ConstantValue.TEMP_DOU1) StoreTogether(Stakes.Clear);
        else Store.SetString(key, "0");
        return n;
    }

    public int GetGameType() => Store.GetInt(ConstantValue.GAME_TYPE);
    public void SaveGameType(int i) => Store.SetInt(ConstantValue.GAME_TYPE, i);

    public int GetCanju() => Store.GetInt("canju", 1);

    public void SaveCanju(int num)
    {
        if (num > GetCanju()) Store.SetInt("canju", num);
    }

    /// <summary>
    /// Adds the time since the last pause or quit to the offline seconds (at most 4000) and offers an
    /// eighth of them as beans; <paramref name="isClear"/> empties them instead.
    /// </summary>
    public void setOffline(bool isClear)
    {
        if (isClear)
        {
            Store.SetString(ConstantValue.OFFLINE_SECONDS, "0");
            Links.SetOfflineSum(0);
            return;
        }
        bool secondsRead = InvariantNumber.TryParse(Store.GetString(ConstantValue.OFFLINE_SECONDS, "0"), out int s);
        bool dateRead = DateTime.TryParseExact(Store.GetString(ConstantValue.OFFLINE_DATE), OfflineDateFormat,
            CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime date);
        if (!secondsRead || !dateRead) s = 0;
        else
        {
            double away = (LocalNow() - date).TotalSeconds;
            if (away > 0) s = (int)Math.Min((long)s + (long)away, int.MaxValue);
        }
        s = Math.Clamp(s, 0, MaxOfflineSeconds);
        Store.SetString(ConstantValue.OFFLINE_SECONDS, InvariantNumber.Format(s));
        Links.SetOfflineSum(s / OfflineSecondsPerBean);
    }

    /// <summary>Tells every callback registered under "GetOffLineTime" that the offline beans may have changed.</summary>
    public void GetOffLineTime(GameObject? go, Action<bool>? act, bool isOnce)
    {
        bindAction("GetOffLineTime", go, act, isOnce);
        sendAction("GetOffLineTime", true);
    }

    private void StoreOfflineDate() => Store.SetString(ConstantValue.OFFLINE_DATE, LocalNow().ToString(OfflineDateFormat, CultureInfo.InvariantCulture));

    /// <summary>Going to the background marks the time; coming back adds the time away.</summary>
    private void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            StoreOfflineDate();
            Links.EnterReSplash();
            return;
        }
        setOffline(false);
        if (isInit) GetOffLineTime(GameObject, null, true);
        Links.ShowReSplash();
    }

    private void OnApplicationQuit() => StoreOfflineDate();

    // Flags that no screen uses.

    private bool checkShowAutoMenu;
    private int autoVideoCalls;
    private int targetPlay;
    private bool lastPlayCheck = true;
    private int pushCalls;

    public bool IsShowAutoGame() => false;
    public bool IsShowAutoMenu() => false;
    public void SetCheckShowAutoMenu(bool b) => checkShowAutoMenu = b;

    /// <summary>True the first time ever, false from then on.</summary>
    public bool IsShowAutoGame2()
    {
        if (Store.GetInt(ConstantValue.USER_SHOWAUTOPAY_GAME2) != 0) return false;
        Store.SetInt(ConstantValue.USER_SHOWAUTOPAY_GAME2, 1);
        return true;
    }

    /// <summary>True on every third call.</summary>
    public bool IsShowAutoVideo() => ++autoVideoCalls % 3 == 0;

    public bool GetFirstPlay() => Store.GetInt(ConstantValue.USER_FIRST_PLAY) == 0;
    public void SetFirstPlay() => Store.SetInt(ConstantValue.USER_FIRST_PLAY, 1);

    public int GetTargetPlay() => targetPlay;
    public void SetTargetPlay(int n) => targetPlay = n;

    public void SetLastPlay(int canvas, int item)
    {
        Store.SetInt(ConstantValue.USER_LAST_PLAY_CANVAS, canvas);
        Store.SetInt(ConstantValue.USER_LAST_PLAY_ITEM, item);
    }

    public int GetLastPlay(string str)
    {
        if (!lastPlayCheck) return 0;
        return Store.GetInt(str == ConstantValue.USER_LAST_PLAY_CANVAS ? ConstantValue.USER_LAST_PLAY_CANVAS : ConstantValue.USER_LAST_PLAY_ITEM);
    }

    public void SetLastPlayCheck(bool b) => lastPlayCheck = b;

    /// <summary>"normal", "normal", "ad", "normal", "pay", then "ad" on odd and "normal" on even calls.</summary>
    public string GetPushType() => ++pushCalls switch
    {
        1 or 2 or 4 => "normal",
        3 => "ad",
        5 => "pay",
        var n => n % 2 == 1 ? "ad" : "normal",
    };

    public string GetSex() => Store.GetString(ConstantValue.USER_SEX, "none");

    public void SetSex(string sex)
    {
        Store.SetString(ConstantValue.USER_SEX, sex);
        ReportEvent(ReportValue.user_sex, sex, "");
    }
}
