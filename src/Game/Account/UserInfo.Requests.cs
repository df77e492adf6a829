using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Contract;

namespace Xiangqi.Game.Account;

public partial class UserInfo
{
    /// <summary>Sets the avatar (nickname empty) or the nickname (avatar empty); answers "UpdateInfo".</summary>
    public void UpdateInfo(GameObject? go, Action<bool>? act, string headimgurl, string nickname)
    {
        bindAction("UpdateInfo", go, act, true);
        Post("UpdateInfo", Routes.SetUserInfo,
            [("uid", entity.user.unionid), ("from", FROM), ("version", VERSION), ("headimgurl", headimgurl), ("nickname", nickname)],
            ReplaceAndStore);
    }

    public void GetSignInfo(GameObject? go, Action<bool>? act, bool isOnce)
    {
        bindAction("GetSignInfo", go, act, isOnce);
        Get("GetSignInfo", Routes.SignInfo, [("from", FROM), ("version", VERSION)], ReplaceAndStore);
    }

    // The paying requests below carry the caller's claim id, when given, so a resend after a lost reply
    // is answered as the first one and pays nothing twice.

    public void GetSignDay(GameObject? go, Action<bool>? act, string isVideo, bool isOnce, ClaimId? claim = null)
    {
        bindAction("GetSignDay", go, act, isOnce);
        Get("GetSignDay", Routes.SignDay, WithClaim([("video", isVideo), ("from", FROM), ("version", VERSION)], claim), ReplaceAndStore, claim);
    }

    public void GetSignAdd(GameObject? go, Action<bool>? act, string add, bool isOnce, ClaimId? claim = null)
    {
        bindAction("GetSignAdd", go, act, isOnce);
        Get("GetSignAdd", Routes.SignAdd, WithClaim([("add", add), ("from", FROM), ("version", VERSION)], claim), ReplaceAndStore, claim);
    }

    /// <summary>Reads the wheel (<paramref name="isPrize"/> "0") or draws; a draw's <paramref name="claim"/> is sent with it.</summary>
    public void GetSpinInfo(GameObject? go, Action<bool>? act, string isPrize, string video, bool isOnce, ClaimId? claim = null)
    {
        bindAction("GetSpinInfo", go, act, isOnce);
        Get("GetSpinInfo", Routes.SpinInfo, WithClaim([("video", video), ("prize", isPrize), ("from", FROM), ("version", VERSION)], claim), ReplaceAndStore, claim);
    }

    /// <summary>
    /// Claims <paramref name="num"/> offline beans; a good reply also empties the offline seconds. The
    /// server may pay less than claimed: what it paid is the reply's <c>paid</c>.
    /// </summary>
    public void GetOffLineInfo(GameObject? go, Action<bool>? act, string num, string video, bool isOnce, ClaimId? claim = null)
    {
        bindAction("GetOffLineInfo", go, act, isOnce);
        Get("GetOffLineInfo", Routes.OfflineInfo, WithClaim([("num", num), ("video", video), ("from", FROM), ("version", VERSION)], claim), reply =>
        {
            ReplaceAndStore(reply);
            setOffline(true);
        }, claim);
    }

    private static Field[] WithClaim(Field[] fields, ClaimId? claim) => claim is null ? fields : [.. fields, ("claimid", claim.Value)];

    /// <summary>The chess ranks and toplists, merged with the generated rivals.</summary>
    public void GetToplist(GameObject? go, Action<bool>? act)
    {
        bindAction("GetToplist", go, act, false);
        Get("GetToplist", Routes.UserToplist, [("from", FROM), ("version", VERSION)], reply =>
        {
            entity.rank = reply.rank;
            entity.toplist = reply.toplist;
            entity.toplist.day = mergeToplist(entity.toplist.day, "day");
            entity.toplist.week = mergeToplist(entity.toplist.week, "week");
            entity.toplist.month = mergeToplist(entity.toplist.month, "month");
        });
    }

    /// <summary>
    /// Reports a match result, a reward or an ad switch; answers "PostAction". A match's reports carry the
    /// match's id (<paramref name="matchid"/>), so the server settles each once however late it comes; such
    /// a report is answered by its own reply only, under <see cref="ReportName"/>, never by another
    /// report's, so a caller never shows a gain that its own reply did not carry.
    /// </summary>
    public void PostAction(GameObject? go, Action<bool>? act, string type, string video, string level, bool isOnce, string json, string matchid = "", ClaimId? claim = null)
    {
        string name = ReportName(type, matchid);
        bindAction(name, go, act, isOnce);
        Field[] fields = [("uid", entity.user.unionid), ("from", FROM), ("version", VERSION), ("type", type), ("video", video), ("level", level), ("json", json)];
        if (matchid.Length > 0) fields = [.. fields, ("matchid", matchid)];
        Post(name, Routes.UserAction, WithClaim(fields, claim), reply =>
        {
            ReplaceEntity(reply);
            if (type == "video_win")
            {
                // Only the shown ranks are wanted; the merged lists are dropped.
                mergeToplist(entity.toplist.day, "day");
                mergeToplist(entity.toplist.week, "week");
                mergeToplist(entity.toplist.month, "month");
            }
            Links.MuteNative(entity.buy.ad_native == "1");
            setLocalInfo();
        }, claim);
    }

    /// <summary>The name a report is answered under: "PostAction", or one of its own for a match's report.</summary>
    public static string ReportName(string type, string matchid) =>
        matchid.Length == 0 ? "PostAction" : "PostAction/" + type + "/" + matchid;

    /// <summary>Removes the account; a good reply resets the store (the record stays until the app quits).</summary>
    public void GetOut(GameObject? go, Action<bool>? act, bool isOnce)
    {
        bindAction("GetOut", go, act, isOnce);
        Get("GetOut", Routes.UserOut, [("from", FROM), ("version", VERSION)], _ => StoreTogether(ResetAfterRemoval));
    }

    private void ResetAfterRemoval()
    {
        foreach (string key in new[] { ConstantValue.USER_NICKNAME, ConstantValue.USER_HEADIMGURL, ConstantValue.USER_UNIONID, ConstantValue.OFFLINE_DATE })
            Store.SetString(key, "");
        Store.SetInt(ConstantValue.USER_BUY, 0);
        Store.SetInt(ConstantValue.APP_PRIVACY, 0);
        Store.SetString(ConstantValue.USER_SEX, "none");
        Store.SetInt(ConstantValue.APP_BG, 1);
        Store.SetInt(ConstantValue.APP_EFFECT, 1);
        Store.SetString(ConstantValue.OFFLINE_SECONDS, "0");
        Stakes.Clear();
        foreach (string tool in ToolKeys)
            foreach (string mode in new[] { "0", "1" })
                Store.SetInt(tool + mode, 0);
    }

    /// <summary>A mini game's record and ranks at its start; answers "GetMiniGameInfo".</summary>
    public void GetMiniGameInfo(GameObject? go, Action<bool>? act, int game)
    {
        bindAction("GetMiniGameInfo", go, act, false);
        Get("GetMiniGameInfo", Routes.MiniGameInfo, [("from", FROM), ("game", game), ("version", VERSION)], reply =>
        {
            ReplaceEntity(reply);
            EstimateMiniGameRanks(game);
        });
    }

    /// <summary>A mini game's toplists, merged with its generated rivals.</summary>
    public void GetMiniGameToplist(GameObject? go, Action<bool>? act, int game)
    {
        bindAction("GetMiniGameToplist", go, act, false);
        Get("GetMiniGameToplist", Routes.MiniGameToplist, [("from", FROM), ("game", game), ("version", VERSION)], reply =>
        {
            entity.minigame_toplist = reply.minigame_toplist;
            entity.minigame = reply.minigame;
            var lists = entity.minigame_toplist;
            lists.day = mergeToplist(lists.day, "day", game);
            lists.week = mergeToplist(lists.week, "week", game);
            lists.month = mergeToplist(lists.month, "month", game);
        });
    }

    /// <summary>Records a mini-game score; answers "PostMiniGame".</summary>
    public void PostMiniGame(GameObject? go, Action<bool>? act, int game, int point)
    {
        bindAction("PostMiniGame", go, act, false);
        Post("PostMiniGame", Routes.UserMiniGame,
            [("uid", entity.user.unionid), ("from", FROM), ("version", VERSION), ("game", game), ("score", point)],
            reply =>
            {
                ReplaceEntity(reply);
                EstimateMiniGameRanks(game);
                setLocalInfo();
            });
    }

    private void ReplaceAndStore(Entity reply)
    {
        ReplaceEntity(reply);
        setLocalInfo();
    }

    /// <summary>Re-estimates the shown mini-game ranks; the merged lists are dropped.</summary>
    private void EstimateMiniGameRanks(int game)
    {
        var lists = entity.minigame_toplist;
        mergeToplist(lists.day, "day", game);
        mergeToplist(lists.week, "week", game);
        mergeToplist(lists.month, "month", game);
    }
}
