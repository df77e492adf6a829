/*
 * Draws the calendar from the shared User.entity and redraws it from there after each successful
 * claim. onInit keeps the content hidden until GetSignInfo succeeds, then starts the timer that
 * may sign in by video for a player who has not acted. Signing and box opening both hold isSigning
 * while a request is in flight, so the two cannot overlap, and both end in onSetDays and ShowPop.
 * The highlights placed by onSetDays are also state: their visibility decides the answer given on
 * closing.
 */
using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Lobby;

/// <summary>
/// The seven-day sign-in calendar: sign today (five times the amount after a video), open the boxes
/// of days 3, 5 and 7 once signed (twice their amount). Answers DESTROY with "0" while something is
/// still to claim, else "1".
/// </summary>
public sealed class PanelSign : RewardPanel
{
    public const string AlreadySignedText = "今日已签到，请明天再来";

    public GameObject? buttonSign_video, effectAdd, effectDay, all, loading;
    public UserInfo.Entity? ui;
    public bool isSigning;
    public bool isBox = true;
    /// <summary>
    /// True until the player's sign or box press is accepted, the panel is closed or onTimer has
    /// run; a press ignored by Busy leaves it true.
    /// </summary>
    public bool isAutoVideo = true;

    /// <summary>
    /// Today's sign-in and each box of this calendar, as claims of the account kept through failed sends:
    /// the panel closed after a lost reply and opened again sends the same id, and is answered what was paid.
    /// </summary>
    ClaimId SignClaim => User.Claims.For("signday " + Date(0));

    /// <summary>
    /// The key holds the date of day 1 of the calendar, so it stays the same through a run: day 5
    /// uses Date(-4) and day 6 uses Date(-5), which is the same date. With no entry marked as
    /// today, day 1 is assumed and the key takes the current date.
    /// </summary>
    ClaimId BoxClaim(string add)
    {
        var today = User.entity.sign.FirstOrDefault(s => s.isToday == "1")?.days ?? 1;
        return User.Claims.For($"signadd {Date(1 - today)} {add}");
    }

    /// <summary>
    /// Invariant formatting keeps the claim keys built on this text the same in each device
    /// culture.
    /// </summary>
    string Date(int days) => User.LocalNow().Date.AddDays(days).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone) return;
        Place();
        SpinForever(loading, 2);
        SpinForever(effectAdd, 5);
        SpinForever(effectDay, 5);
        onInit();
    }

    void onInit()
    {
        all?.SetActive(false);
        loading?.SetActive(true);
        User.GetSignInfo(GameObject, ok =>
        {
            // On failure the loading mark stays up, so Busy keeps the claim buttons idle while the
            // panel can still be closed.
            if (!ok) return;
            Invoke(nameof(onTimer), 5);
            onSetDays();
            all?.SetActive(true);
            loading?.SetActive(false);
        }, true);
    }

    void onSetDays()
    {
        // Both highlights are cleared first because the loop shows them only where something can
        // be claimed; one left over would make onButtonClose answer "0".
        effectDay?.SetActive(false);
        effectAdd?.SetActive(false);
        ui = User.entity;
        var signed = 0;
        foreach (var day in ui.sign)
        {
            var d = all?.FindChild("day" + Text(day.days));
            SetText(d?.FindChild("num"), Text(day.num));
            SetSprite(d?.FindChild("dou"), day.type);
            if (day.isSign == "1")
            {
                d?.FindChild("ed")?.SetActive(true);
                signed++;
            }
            else
            {
                d?.FindChild("ed")?.SetActive(false);
                if (day.isToday == "1" && d is not null) PutUnder(effectDay, d.Transform, new Vector3(0, -0.37f, 0));
            }
            if (day.days is 3 or 5 or 7) SetBox(day);
        }
        if (all?.FindChild("line/loading")?.GetComponent<SlicedSprite>() is { } bar)
        {
            // The bar is 30 wide with no day signed; three signed days give 3 / 7 * 538 + 30,
            // about 261, and seven give 568.
            bar.Width = signed / 7f * 538 + 30;
            bar.Height = 18;
        }
    }

    void SetBox(UserInfo.Entity.Sign day)
    {
        var box = all?.FindChild("line/day" + Text(day.days) + "/button");
        if (box is null) return;
        var collider = box.GetComponent<BoxCollider>();
        SetSprite(box, day.isSign == "1" || day.isAdd == "1" ? "sign_box2" : "sign_box");
        // This runs again after each claim, so the endless swing of an earlier pass must stop
        // before the box is swung again or set straight.
        Tweens.Kill(box);
        if (day.isAdd != "1" && day.isSign == "1")
        {
            box.Transform.LocalRotationZ = 30;
            box.Transform.RotateZTo(-30, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
            if (collider is not null) collider.Enabled = true;
            // The boxes share one highlight: with several waiting, it ends under the last in the
            // order of ui.sign, while each of them swings and takes clicks.
            if (box.Transform.Parent is { } parent) PutUnder(effectAdd, parent, new Vector3(0, -0.1f, 0));
            return;
        }
        box.Transform.LocalRotationZ = 0;
        if (collider is not null) collider.Enabled = false;
    }

    /// <summary>Moves a highlight under <paramref name="parent"/>: over its own sprite, behind its children.</summary>
    static void PutUnder(GameObject? effect, Transform parent, Vector3 at)
    {
        if (effect is null) return;
        effect.Transform.SetParent(parent, false);
        effect.Transform.SetSiblingIndex(0);
        effect.Transform.LocalPosition = at;
        effect.SetActive(true);
    }

    /// <summary>True when today is not signed yet or a signed box day is not opened yet.</summary>
    public static bool HasSomethingToClaim(IEnumerable<UserInfo.Entity.Sign> sign) =>
        sign.Any(s => (s.isSign != "1" && s.isToday == "1") || (s.days is 3 or 5 or 7 && s.isSign == "1" && s.isAdd != "1"));

    bool Busy => Shown(loading) || isSigning;

    public void onButtonSign(GameObject item)
    {
        if (Busy) return;
        isAutoVideo = false;
        PlayButton();
        var today = User.entity.sign.FirstOrDefault(s => s.isToday == "1" && s.isSign == "0");
        if (today is null)
        {
            // Signed by a request whose reply was lost: sent again, it is answered with what it paid.
            if (SignClaim.Pending && User.entity.sign.FirstOrDefault(s => s.isToday == "1") is { } signed) onSign("0", signed.type);
            else Toast(AlreadySignedText);
            return;
        }
        var type = today.type;
        // The button's name carries the choice: SetTick renames it, and only a name with "video"
        // plays the video before the claim.
        if (item.Name.Contains("video", StringComparison.Ordinal)) PlayVideo(() => onSign("1", type));
        else onSign("0", type);
    }

    void onSign(string isVideo, string type)
    {
        isSigning = true;
        User.GetSignDay(GameObject, ok =>
        {
            isSigning = false;
            if (!ok) return;
            onSetDays();
            ShowPop(Text(User.entity.paid ?? 0), type + "_big");
        }, isVideo, true, SignClaim);
    }

    public void onButtonAdd(GameObject item)
    {
        if (Busy) return;
        isAutoVideo = false;
        PlayButton();
        // The button's parent is named for its day, so "day3" gives "3". With no matching entry
        // the request still goes, and "dou1" only picks the sprite of the pop.
        var add = (item.Transform.Parent?.GameObject.Name ?? "").Replace("day", "", StringComparison.Ordinal);
        var entry = User.entity.sign.FirstOrDefault(s => Text(s.days) == add && s.isAdd == "0" && s.isSign == "1");
        onAdd(add, entry?.type ?? "dou1");
    }

    void onAdd(string add, string type)
    {
        isSigning = true;
        var claim = BoxClaim(add);
        User.GetSignAdd(GameObject, ok =>
        {
            isSigning = false;
            if (!ok) return;
            onSetDays();
            ShowPop(Text(User.entity.paid ?? 0), type + "_big");
        }, add, true, claim);
    }

    public void onButtonBox()
    {
        PlayButton();
        SetTick(!isBox);
    }

    void SetTick(bool on)
    {
        isBox = on;
        SetSprite(Find("all/buttonBox"), "cb" + (on ? "on" : "off"));
        if (buttonSign_video is null) return;
        buttonSign_video.Name = on ? "buttonSign_video" : "buttonSign";
        // The button's video mark says whether a video comes first.
        buttonSign_video.FindChild("icon")?.SetActive(on);
    }

    public void onTimer()
    {
        var wasDue = isAutoVideo && ui is not null;
        isAutoVideo = false;
        if (!wasDue || buttonSign_video is null) return;
        if (!User.entity.sign.Any(s => s.isToday == "1" && s.isSign == "0") || !AdControl.GetController().IsVideoReady()) return;
        // The tick goes on first because it names the button buttonSign_video, which sends
        // onButtonSign down the video path even if the player had cleared the box.
        SetTick(true);
        onButtonSign(buttonSign_video);
    }

    public void onButtonClosePop()
    {
        PlayButton();
        GameObject.FindChild("pop")?.SetActive(false);
    }

    protected override void onKeyCodeBack()
    {
        var pop = GameObject.FindChild("pop");
        if (Shown(pop)) pop!.SetActive(false);
        else onButtonClose();
    }

    public void onButtonClose()
    {
        isAutoVideo = false;
        CloseByButton(Shown(effectDay) || Shown(effectAdd) ? "0" : "1");
    }
}
