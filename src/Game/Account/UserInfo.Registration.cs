using System.Globalization;
using Tarp;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Contract;

namespace Xiangqi.Game.Account;

public partial class UserInfo
{
    /// <summary>
    /// Registers the device with the game server and answers "Init" once, true when the server sent the
    /// record. The pending beans of an unfinished match go with it; they stay pending until the server
    /// has taken them, so a failed registration sends them again with the next one.
    /// </summary>
    public void Init(GameObject? go, Action<bool>? act)
    {
        bindAction("Init", go, act, true);
        if (string.IsNullOrEmpty(Store.GetString(ConstantValue.USER_TEMPID))) Store.SetString(ConstantValue.USER_TEMPID, TimeId());

        if (World.Platform is RuntimePlatform.IPhone or RuntimePlatform.OSXEditor) RestoreIdentity();
        else Register();

        setOffline(false);
        isInit = true;
    }

    /// <summary>Local time as "yyyyMMddHHmmss" followed by 4 random digits.</summary>
    private string TimeId() =>
        LocalNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + Exchange.GetRandomString(4, true, false, false, false, null);

    private void Register()
    {
        string uid = Store.GetString(ConstantValue.USER_UNIONID);
        if (string.IsNullOrEmpty(uid)) uid = Links.OAID();
        if (uid == "none" || string.IsNullOrEmpty(uid)) uid = TimeId();

        List<PendingStakes.Stake> stakes = [];
        StoreTogether(() => stakes = Stakes.Take());
        int pending = (int)Math.Max(stakes.Sum(s => (long)s.Beans), int.MinValue);
        Field[] fields =
        [
            ("uid", uid), ("from", FROM), ("version", VERSION), ("channel", Links.CHANNEL()),
            ("version_asset", Links.VERSION_ASSET()), ("version_code", Links.VERSION_CODE()),
        ];
        // Each stake goes with its id, so a registration sent again charges none of them twice.
        if (pending != 0)
            fields = [.. fields, ("tempDouNum", pending), ("tempDouType", "dou1"),
                ("tempDouIds", string.Join(",", stakes.Select(s => s.Id + ":" + InvariantNumber.Format(s.Beans))))];

        Post("Init", Routes.Register, fields, reply =>
        {
            // The account is the one registered, even when the reply leaves its id out.
            if (string.IsNullOrEmpty(reply.user.unionid)) reply.user.unionid = uid;
            entity = reply;
            if (entity.buy.ad_native == "1") Links.MuteNative(true);
            StoreTogether(() =>
            {
                StoreIdentity(entity.user.nickname, entity.user.headimgurl, uid);
                // The server has these stakes now; any taken since stay pending.
                if (stakes.Count > 0) Stakes.Remove(stakes);
            });
        });
    }

    /// <summary>Rebuilds the identity from the store alone, without a request.</summary>
    private void RestoreIdentity()
    {
        string unionid = Store.GetString(ConstantValue.USER_UNIONID);
        if (string.IsNullOrEmpty(unionid))
        {
            StoreIdentity("", "", "");
            Store.SetInt(ConstantValue.USER_BUY, 0);
        }
        else
        {
            entity.user.unionid = unionid;
            entity.user.nickname = Store.GetString(ConstantValue.USER_NICKNAME, "苹果用户");
            entity.user.headimgurl = Store.GetString(ConstantValue.USER_HEADIMGURL, Links.DefaultHeadImage);
            entity.buy.isBuy = InvariantNumber.Format(Store.GetInt(ConstantValue.USER_BUY));
        }
        sendAction("Init", true);
    }

    /// <summary>True only when both the record and the store say ad removal was bought.</summary>
    public bool IsBuy() => entity.buy.isBuy == "1" && Store.GetInt(ConstantValue.USER_BUY) == 1;

    public bool IsLogin() => !string.IsNullOrEmpty(entity.user.unionid) && !string.IsNullOrEmpty(Store.GetString(ConstantValue.USER_UNIONID));

    /// <summary>A fire-and-forget report to the analytics path; phones only, and only with the host's id.</summary>
    public void ReportEvent(string event_name, string event_paras, string event_paras2)
    {
        if (World.Platform is not (RuntimePlatform.Android or RuntimePlatform.IPhone)) return;
        string? tempid = Links.GetVeskerUID();
        if (string.IsNullOrEmpty(tempid)) return;
        var form = Form(
        [
            ("tempid", tempid), ("event_name", event_name), ("event_paras", event_paras),
            ("event_paras2", event_paras2), ("from", FROM), ("version", VERSION),
        ]);
        TARP.HTTP.PostForm(Links.GameServer + Routes.UserReport, form, (EventHandlerHTTPString)((_, _) => { }), null, null, 0);
    }

    /// <summary>
    /// Signs in: on Android through the host's sign-in code, on iPhone with the host's account id, and
    /// on a device without a host with the test identity; answers "Login".
    /// </summary>
    public void Login(GameObject? go, Action<bool>? act)
    {
        bindAction("Login", go, act, false);
        switch (World.Platform)
        {
            case RuntimePlatform.Android:
                InvokeNativeControlAsync("Login", code => loginCode(code), App.WXID);
                break;
            case RuntimePlatform.IPhone or RuntimePlatform.OSXEditor:
                loginReg(InvokeNativeControl<string>("GetUID") ?? "", "苹果用户", Links.DefaultHeadImage);
                break;
            default:
                Store.SetString(ConstantValue.USER_NICKNAME, Links.TestNickname);
                Store.SetString(ConstantValue.USER_UNIONID, Links.TestUnionId());
                entity.user.unionid = Links.TestUnionId();
                entity.user.nickname = Links.TestDisplayNickname;
                entity.user.headimgurl = "";
                sendAction("Login", true);
                break;
        }
    }

    /// <summary>Forgets the identity and starts from a fresh record.</summary>
    public void Logout()
    {
        StoreTogether(() =>
        {
            StoreIdentity("", "", "");
            Store.SetInt(ConstantValue.USER_BUY, 0);
        });
        entity = new Entity();
        Links.RecoverADS();
    }

    /// <summary>Forgets the identity and every stored key, then quits.</summary>
    public void Logoff()
    {
        StoreIdentity("", "", "");
        Store.SetInt(ConstantValue.USER_BUY, 0);
        Store.SetString(ConstantValue.USER_SEX, "none");
        foreach (string key in new[] { ConstantValue.APP_PRIVACY, ConstantValue.APP_IDENTITY, ConstantValue.USER_LAST_PLAY_CANVAS, ConstantValue.USER_LAST_PLAY_ITEM, ConstantValue.USER_SHOWAUTOPAY_MENU })
            Store.SetInt(key, 0);
        Store.Save();
        Store.DeleteAll();
        World.Quit();
    }
}
