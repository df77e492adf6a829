using System.Text.Json;
using Tarp;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Contract;

namespace Xiangqi.Game.Account;

/// <summary>
/// The requests that exist but that no screen sends: a full-record refresh, the purchase flow and the
/// host sign-in flow. The purchase and sign-in replies are read key by key as a JSON tree.
/// </summary>
public partial class UserInfo
{
    private bool IsApplePath => World.Platform is RuntimePlatform.IPhone or RuntimePlatform.OSXEditor;

    public void InitPay() => GetAllInfo(null, null);

    /// <summary>The whole record again; answers "GetAllInfo".</summary>
    public void GetAllInfo(GameObject? go, Action<bool>? act)
    {
        bindAction("GetAllInfo", go, act, false);
        if (IsApplePath)
        {
            GetAllInfoIOS();
            return;
        }
        Get("GetAllInfo", Routes.UserInfo, [("from", FROM), ("version", VERSION)], ReplaceAndStore);
    }

    /// <summary>The sign-in calendar alone; answers "GetAllInfo".</summary>
    public void GetAllInfoIOS() =>
        Get("GetAllInfo", Routes.AppUserInfo, [("from", FROM), ("version", VERSION)], reply => entity.sign = new(reply.sign));

    /// <summary>Buys <paramref name="itemid"/>; answers "Pay".</summary>
    public void Pay(GameObject? go, Action<bool>? act, string itemid, string paytype)
    {
        bindAction("Pay", go, act, false);
        if (!IsLogin()) sendAction("Pay", false);
        else if (IsApplePath) PayIOS(itemid);
        else prepay(itemid, paytype);
    }

    /// <summary>The phone store's purchase is not carried by this build.</summary>
    public void PayIOS(string itemid) => sendAction("Pay", false);

    public void RestorePay(GameObject? go, Action<bool>? act)
    {
        bindAction("Pay", go, act, false);
        sendAction("Pay", false);
    }

    /// <summary>Orders the item from the server, then lets the host take the payment.</summary>
    public void prepay(string itemid, string paytype)
    {
        string unionid = entity.user.unionid;
        var form = Form(
        [
            ("uid", unionid), ("itemid", itemid), ("type", "BUNDLE"), ("from", FROM), ("paytype", paytype),
            ("version", VERSION), ("VeskerUID", Links.GetVeskerUID() ?? ""),
        ]);
        TARP.HTTP.PostForm(Links.GameServer + Routes.PayPrepay, form, (EventHandlerHTTPString)((text, _) =>
        {
            using var tree = ReadTree(text);
            if (tree is null || Text(tree.RootElement, "result") != "ok")
            {
                sendAction("Pay", false);
                return;
            }
            string content = tree.RootElement.TryGetProperty("content", out var order) ? order.GetRawText() : "";
            InvokeNativeControlAsync("Pay", answer => checkpay(answer), itemid, unionid, content, paytype, App.WXID);
        }), (_, _) => sendAction("Pay", false), _ => sendAction("Pay", false), RequestTimeOut);
    }

    /// <summary>Checks the host's payment "account|item|type|order" with the server; answers "Pay".</summary>
    public void checkpay(string? str)
    {
        string[] parts = (str ?? "").Split('|');
        if (string.IsNullOrEmpty(str) || parts.Length < 4 || parts[0] != entity.user.unionid)
        {
            sendAction("Pay", false);
            return;
        }
        string url = Links.GameServer + Routes.PayCheck + "?uid=" + Uri.EscapeDataString(entity.user.unionid)
            + "&itemid=" + Uri.EscapeDataString(parts[1]) + "&type=" + Uri.EscapeDataString(parts[2]) + "&orderid=" + Uri.EscapeDataString(parts[3]);
        TARP.HTTP.GetUTF8String(url, (text, _) =>
        {
            using var tree = ReadTree(text);
            bool paid = tree is not null && Text(tree.RootElement, "result") == "ok" && Text(tree.RootElement, "isPaySuccess") == "1";
            if (paid)
            {
                entity.buy.isBuy = "1";
                Store.SetInt(ConstantValue.USER_BUY, 1);
                Links.ClearADS();
            }
            sendAction("Pay", paid);
        }, (_, _) => sendAction("Pay", false), _ => sendAction("Pay", false), RequestTimeOut);
    }

    /// <summary>Trades the host's sign-in code for the account; answers "Login".</summary>
    public void loginCode(string? code)
    {
        if (string.IsNullOrEmpty(code))
        {
            sendAction("Login", false);
            return;
        }
        string url = Links.GameServer + Routes.SessionKey + "?code=" + Uri.EscapeDataString(code) + "&from=" + Uri.EscapeDataString(FROM);
        TARP.HTTP.GetUTF8String(url, (text, _) =>
        {
            using var tree = ReadTree(text);
            if (tree is null || Text(tree.RootElement, "result") != "ok" || !tree.RootElement.TryGetProperty("content", out var content)
                || content.ValueKind != JsonValueKind.Object)
            {
                sendAction("Login", false);
                return;
            }
            loginReg(Text(content, "unionid"), Text(content, "nickname"), Text(content, "headimgurl"));
        }, (_, _) => sendAction("Login", false), _ => sendAction("Login", false), RequestTimeOut);
    }

    /// <summary>Registers the signed-in account with the server; answers "Login".</summary>
    public void loginReg(string unionid, string nickname, string headimgurl)
    {
        var form = Form(
        [
            ("unionid", unionid), ("nickname", nickname), ("headimgurl", headimgurl), ("from", FROM),
            ("channel", Links.CHANNEL()), ("version", VERSION), ("imei", "none"), ("oaid", Links.OAID()),
        ]);
        TARP.HTTP.PostForm(Links.GameServer + Routes.OAuthRegister, form, (EventHandlerHTTPString)((text, _) =>
        {
            using var tree = ReadTree(text);
            if (tree is null || Text(tree.RootElement, "result") != "ok")
            {
                sendAction("Login", false);
                return;
            }
            StoreIdentity(nickname, headimgurl, unionid);
            (entity.user.unionid, entity.user.nickname, entity.user.headimgurl) = (unionid, nickname, headimgurl);
            sendAction("Login", true);
        }), (_, _) => sendAction("Login", false), _ => sendAction("Login", false), RequestTimeOut);
    }

    /// <summary>The JSON object a reply holds, or null (one log line) when it is none.</summary>
    private static JsonDocument? ReadTree(string text)
    {
        try
        {
            var tree = JsonDocument.Parse(text);
            if (tree.RootElement.ValueKind == JsonValueKind.Object) return tree;
            tree.Dispose();
        }
        catch (JsonException) { }
        Log.Warn("[UserInfo] the reply is not a JSON object");
        return null;
    }

    /// <summary>A key's value as text: strings as they are, numbers and flags as written, anything else empty.</summary>
    private static string Text(JsonElement element, string key) =>
        !element.TryGetProperty(key, out var value) ? ""
        : value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? "",
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            _ => "",
        };
}
