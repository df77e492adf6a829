using System.Globalization;
using System.Numerics;
using Xiangqi.Contract;
using Xiangqi.Engine;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Lobby;

/// <summary>
/// The player card: nickname, avatar, number, beans, grade, record and versions. Editable from the
/// home menu (avatar choice, nickname through the host's input), read-only from a match. Answers
/// DESTROY with null.
/// </summary>
public sealed class PanelInfo : RewardPanel
{
    public const string ReviewText = "昵称审核中，\n审核成功后会自动变更为新昵称。";
    public static readonly string TooLongText = $"昵称最多{NicknameRule.MaxLength}个字，请重新输入";
    public const string RefusedText = "昵称修改失败，请稍后再试";
    public const string BlankText = "昵称不能为空，请重新输入";
    public const string UndrawableText = "昵称含无法显示的字符，请重新输入";

    /// <summary>Nickname answers this close to the previous one are not sent again.</summary>
    static readonly TimeSpan NicknameGap = TimeSpan.FromSeconds(10);

    public string PanelHeadInstantiate = "PanelHead";
    public bool editable;
    public DateTime date = DateTime.MinValue;

    /// <summary>The clock the nickname gap is measured by.</summary>
    public static Func<DateTime> Now = () => DateTime.Now;

    /// <summary>The room of "昵称：" and the name, which leaves the edit mark its place before the grade badge.</summary>
    public const float NameRoom = 3.1f;

    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone) return;
        Transform.LocalPosition = new Vector3(0, 1, -4);
        onShowInfo();
    }

    void onShowInfo()
    {
        var user = Player;
        var name = Find("name");
        // The card is where a player reads the name whole: every name the rule accepts shows uncut.
        NameFit.FitWhole(name, user.nickname, NameRoom, prefix: "昵称：");
        SetSprite(Find("icon"), "head" + user.headimgurl);
        SetText(Find("id"), "编号：" + user.id);
        SetText(Find("dou1/num"), Exchange.GetDouSimple(user.dou1));
        if (Find("edit") is { } edit && name?.GetComponent<TextLabel>() is { } label)
        {
            var width = label.LocalWidth * name.Transform.LocalScale.X / NonZero(Transform.LocalScale.X);
            edit.Transform.LocalPosition = new Vector3(width + name.Transform.LocalPosition.X + 0.5f, name.Transform.LocalPosition.Y, 0);
            if (edit.GetComponent<SpriteRendererBase>() is { } mark) mark.Color = label.Color;
        }
        var g = Exchange.GetPlayerDuanWei(user.win, user.lose);
        SetSprite(Find("dw"), "dw" + g[6]);
        SetText(Find("dw/rank"), g[0]);
        SetText(Find("dw/num"), g[1]);
        SetText(Find("record"), "战绩：" + Text(user.win) + "胜/" + Text(user.draw) + "平/" + Text(user.lose) + "负      胜率：" + WinRate(user.win, user.draw, user.lose));
        SetText(Find("info"), App.CHANNEL + "_" + App.VERSION + "_" + Text(App.VERSION_ASSET));
        editable = GetArgument()?.GetValueOrDefault("editable") is true;
        Find("selecter")?.SetActive(editable);
        Find("edit")?.SetActive(editable);
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1 : v;

    /// <summary>The share of wins as a whole percentage; "0%" before the first game.</summary>
    public static string WinRate(int win, int draw, int lose)
    {
        var games = win + draw + lose;
        return games == 0 ? "0%" : ((double)win / games).ToString("p0", CultureInfo.InvariantCulture).Replace(" ", "", StringComparison.Ordinal);
    }

    public void onButtonIcon()
    {
        if (!editable) return;
        PlayButton();
        var head = GameObject.Instantiate(PanelHeadInstantiate);
        head.GetComponent<PanelBase>()!.SetAgent((a, payload) =>
        {
            if (a == ORBE_AGENT.DESTROY && payload as string == "update" && !GameObject.IsGone(GameObject)) onShowInfo();
        });
    }

    public void onButtonName()
    {
        if (!editable) return;
        PlayButton();
        AppInstance.GetInstance().App().GetNickName(GameObject, answer =>
        {
            if (string.IsNullOrEmpty(answer) || GameObject.IsGone(GameObject)) return;
            // A name the server would refuse is not sent; the player is told why instead of seeing the review notice.
            if (Refusal(NicknameRule.Clean(answer)) is { } refusal)
            {
                AppInstance.GetInstance().app?.OpenToast(refusal);
                return;
            }
            var now = Now();
            var pop = GameObject.FindChild("pop");
            var send = now - date > NicknameGap;
            date = now;
            // The review notice is up before the request goes: a reply, however soon it comes, hides it.
            pop?.SetActive(true);
            SetText(pop?.FindChild("content/info"), ReviewText);
            if (send)
                User.UpdateInfo(GameObject, ok =>
                {
                    if (GameObject.IsGone(GameObject)) return;
                    // The card shows the name the record now holds, as the home screen does: the
                    // new one once the server has taken it, else the old one under review.
                    if (ok)
                    {
                        onShowInfo();
                        return;
                    }
                    pop?.SetActive(false);
                    AppInstance.GetInstance().app?.OpenToast(RefusedText);
                }, "", answer);
        }, Player.nickname);
    }

    /// <summary>Why the nickname rule refuses <paramref name="cleaned"/>, or null when it takes it.</summary>
    static string? Refusal(string cleaned) =>
        cleaned.Length == 0 ? BlankText
        : !NicknameRule.Fits(cleaned) ? TooLongText
        : !NicknameRule.IsDrawable(cleaned) ? UndrawableText
        : null;

    public void onButtonClosePop()
    {
        PlayButton();
        GameObject.FindChild("pop")?.SetActive(false);
    }

    protected override void onKeyCodeBack()
    {
        if (Shown(GameObject.FindChild("pop"))) onButtonClosePop();
        else onButtonClose();
    }

    public void onButtonClose() => CloseByButton(null);
}
