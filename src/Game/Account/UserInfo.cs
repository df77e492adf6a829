using Tarp;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Account;

/// <summary>
/// The account and game-server client, on the persistent "AppState" object: the only holder of the
/// user record, the sender of every game-server request, and the keeper of the player's local state.
/// Requests answer their callers through the registry by request name, exactly once per reply, error
/// or time-out.
/// </summary>
public partial class UserInfo : MyBehaviour
{
    /// <summary>Seconds every game-server request may take.</summary>
    private const int RequestTimeOut = 3;

    /// <summary>The app state, host and ad values and switches this client uses.</summary>
    public AccountLinks Links = new();

    /// <summary>The claims kept for the account whichever screen sends them again.</summary>
    public readonly ClaimIds Claims = new();

    /// <summary>False until <see cref="Init"/> ran.</summary>
    public bool isInit;

    /// <summary>Local time, for the device id, the fallback account id and the offline time.</summary>
    public Func<DateTime> LocalNow = () => DateTime.Now;

    /// <summary>Persistent registrations: request name → owner → callback.</summary>
    private new readonly ActionMap<bool> list = new();

    /// <summary>Registrations dropped after one answer.</summary>
    private readonly ActionMap<bool> list_once = new();

    private KeyValueStore Store => World.Store;

    /// <summary>Registers <paramref name="act"/> of <paramref name="go"/> under <paramref name="method"/> (this object when no owner is given); a second callback of one owner is chained behind the first.</summary>
    public void bindAction(string method, GameObject? go, Action<bool>? act, bool isOnce) =>
        ActionMap<bool>.Bind(list, list_once, method, go ?? GameObject, act, isOnce);

    /// <summary>Answers every callback registered under <paramref name="method"/>; destroyed owners are dropped.</summary>
    public void sendAction(string method, bool v) => ActionMap<bool>.Send(list, list_once, method, v);

    /// <summary>Stores the identity of the current record and switches the ads by its purchase flag.</summary>
    public void setLocalInfo() => StoreTogether(StoreLocalInfo);

    private void StoreLocalInfo()
    {
        var user = entity.user;
        if (string.IsNullOrEmpty(user.unionid))
        {
            StoreIdentity("", "", "");
            Store.SetInt(ConstantValue.USER_BUY, 0);
            Links.RecoverADS();
            return;
        }
        StoreIdentity(user.nickname, user.headimgurl, user.unionid);
        if (entity.buy.isBuy == "1")
        {
            Store.SetInt(ConstantValue.USER_BUY, 1);
            Links.ClearADS();
        }
        else
        {
            Store.SetInt(ConstantValue.USER_BUY, 0);
            Links.RecoverADS();
        }
    }

    /// <summary>Writes several keys as one change of the store file: a crash keeps all of them or none.</summary>
    private void StoreTogether(Action change)
    {
        KeyValueStore store = Store;
        bool writeThrough = store.WriteThrough;
        store.WriteThrough = false;
        try { change(); }
        finally
        {
            store.WriteThrough = writeThrough;
            if (writeThrough) store.Save();
        }
    }

    private void StoreIdentity(string nickname, string headimgurl, string unionid)
    {
        Store.SetString(ConstantValue.USER_NICKNAME, nickname);
        Store.SetString(ConstantValue.USER_HEADIMGURL, headimgurl);
        Store.SetString(ConstantValue.USER_UNIONID, unionid);
    }

    /// <summary>
    /// Puts a good reply in place of the record. A reply that carries no identity keeps the current
    /// one: taking it as it came would clear the stored account id, and the next start would register
    /// a new, empty account.
    /// </summary>
    private void ReplaceEntity(Entity reply)
    {
        if (string.IsNullOrEmpty(reply.user.unionid) && !string.IsNullOrEmpty(entity.user.unionid))
        {
            Log.Warn("[UserInfo] a reply without the user record: the current identity is kept");
            reply.user = entity.user;
        }
        entity = reply;
    }

    /// <summary>One field of a request: its key and its value.</summary>
    private readonly record struct Field(string Key, string Value)
    {
        public static implicit operator Field((string Key, string Value) pair) => new(pair.Key, pair.Value);
        public static implicit operator Field((string Key, int Value) pair) => new(pair.Key, InvariantNumber.Format(pair.Value));
    }

    /// <summary>
    /// A GET of <paramref name="path"/> with "?uid=" and the account id first, then the listed pairs,
    /// every value percent-encoded; answered under <paramref name="name"/>.
    /// </summary>
    private void Get(string name, string path, Field[] pairs, Action<Entity> apply, ClaimId? claim = null)
    {
        var url = new System.Text.StringBuilder(Links.GameServer).Append(path).Append("?uid=").Append(Uri.EscapeDataString(entity.user.unionid));
        foreach (var pair in pairs) url.Append('&').Append(pair.Key).Append('=').Append(Uri.EscapeDataString(pair.Value));
        TARP.HTTP.GetUTF8String(url.ToString(), (text, _) => OnReply(name, text, apply, claim), (_, _) => sendAction(name, false), _ => sendAction(name, false), RequestTimeOut);
    }

    /// <summary>A form POST of the listed fields, in order; answered under <paramref name="name"/>.</summary>
    private void Post(string name, string path, Field[] fields, Action<Entity> apply, ClaimId? claim = null)
    {
        TARP.HTTP.PostForm(Links.GameServer + path, Form(fields), (text, _) => OnReply(name, text, apply, claim),
            (_, _) => sendAction(name, false), _ => sendAction(name, false), RequestTimeOut);
    }

    private static FormData Form(Field[] fields)
    {
        var form = new FormData();
        foreach (var field in fields) form.AddField(field.Key, field.Value);
        return form;
    }

    /// <summary>
    /// A good reply is applied and answered true; anything else answers false and changes nothing. A
    /// reply that reads, good or not, decides the request's claim; an unreadable one, an error or a
    /// time-out leave it to be sent again.
    /// </summary>
    private void OnReply(string name, string text, Action<Entity> apply, ClaimId? claim)
    {
        Entity? reply = Entity.FromReply(text);
        if (reply is null)
        {
            Log.Warn($"[UserInfo] \"{name}\": the reply is not a user record");
            sendAction(name, false);
            return;
        }
        claim?.Answered();
        if (reply.result != "ok")
        {
            sendAction(name, false);
            return;
        }
        apply(reply);
        sendAction(name, true);
    }

    private string FROM => Links.FROM();
    private string VERSION => Links.VERSION();
}
