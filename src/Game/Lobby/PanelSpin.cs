/*
 * Loads the sectors from User.entity, then runs one draw at a time: onButtonSpin checks the beans
 * or plays the video, onShowSpins requests the draw, and onPlaySpin turns the wheel to the sector
 * the reply marks. The result is settled before the wheel moves, so the animation only reveals it.
 * isSpining is held from the request until the wheel stops, the request fails or no sector can be
 * shown, and it blocks both a second spin and closing.
 */
using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Account;

namespace Xiangqi.Game.Lobby;

/// <summary>
/// The prize wheel: the server draws the prize, for 888 beans or after a video, and the wheel
/// turns six to nine times before it stops on the drawn sector. Answers DESTROY with null.
/// </summary>
public sealed class PanelSpin : RewardPanel
{
    public const int SpinPrice = Xiangqi.Contract.Prices.SpinDraw;
    public const string TooFewBeansText = "金豆不足";

    public GameObject? zeroG, buttonSpin, buttonSpin_video, all, pan, loading;
    public UserInfo.Entity? ui;
    public bool isSpining;

    /// <summary>The paid draw and the video draw, as claims kept through failed sends.</summary>
    readonly ClaimId paidClaim = new(), videoClaim = new();

    protected override void onStart(bool isAnimationDone)
    {
        if (isAnimationDone) return;
        if (pan is not null) pan.Transform.LocalRotationZ = Rng.Range(0, 360);
        Place();
        SpinForever(loading, 2);
        onShowSpinsInfo();
    }

    void onShowSpinsInfo()
    {
        all?.SetActive(false);
        buttonSpin?.SetActive(false);
        buttonSpin_video?.SetActive(false);
        loading?.SetActive(true);
        User.GetSpinInfo(GameObject, ok =>
        {
            // After a failed load the loading mark stays and onButtonSpin does nothing, but
            // closing works because isSpining is still false.
            if (!ok) return;
            ui = User.entity;
            FillSectors();
            loading?.SetActive(false);
            all?.SetActive(true);
            buttonSpin?.SetActive(true);
            buttonSpin_video?.SetActive(true);
        }, "0", "0", true);
    }

    void FillSectors()
    {
        foreach (var sector in User.entity.spin)
        {
            var t = Sector(sector.pos);
            SetText(t?.FindChild("num"), Text(sector.num));
            SetSprite(t?.FindChild("dou"), sector.type + "_big");
        }
    }

    GameObject? Sector(string pos) => pan?.FindChild("all/" + pos);

    public void onButtonSpin(GameObject item)
    {
        if (isSpining || Shown(loading)) return;
        PlayButton();
        // The video path skips the bean check; otherwise, at a price of 888, 888 beans are enough
        // and 887 are not.
        if (item.Name.Contains("video", StringComparison.Ordinal)) PlayVideo(() => onShowSpins("1"));
        else if ((ui ?? User.entity).user.dou1 > SpinPrice - 1) onShowSpins("0");
        else Toast(TooFewBeansText);
    }

    void onShowSpins(string video)
    {
        isSpining = true;
        User.GetSpinInfo(GameObject, ok =>
        {
            if (!ok)
            {
                isSpining = false;
                return;
            }
            ui = User.entity;
            FillSectors();
            // Only a sector found under pan counts, which lets onPlaySpin use both without null
            // checks.
            var prize = ui.spin.FirstOrDefault(s => s.isPrize == "1" && Sector(s.pos) is not null);
            // A reply that marks no sector turns nothing; the wheel must stay closable.
            if (prize is null) isSpining = false;
            else onPlaySpin(prize.pos);
        }, "1", video, true, video == "1" ? videoClaim : paidClaim);
    }

    void onPlaySpin(string pos)
    {
        var t = Sector(pos)!;
        var centre = new Vector2(pan!.Transform.Position.X, pan.Transform.Position.Y);
        var pointer = zeroG is null ? centre + Vector2.UnitY : new Vector2(zeroG.Transform.Position.X, zeroG.Transform.Position.Y);
        var target = new Vector2(t.Transform.Position.X, t.Transform.Position.Y);
        var a = UnsignedAngle(centre - pointer, centre - target);
        var r = Rng.Range(-18f, 18f);
        // The angle has no sign, so the side comes from the target's world X, which suits a wheel
        // centred on X 0 with the pointer above it. Whole turns do not move the stop: on the
        // right, a = 90 and r = 10 with six turns give 100 - 2160 = -2060.
        var z = t.Transform.Position.X >= 0 ? a + r : -(a + r);
        z += Rng.Range(6, 10) * -360;
        // The turn is relative because the angle was measured from where the wheel stands now,
        // after its random start or an earlier spin.
        pan.Transform.RotateZTo(z, Rng.Range(6.5f, 8f)).SetRelative().SetEase(Ease.OutCubic).OnComplete(() =>
        {
            ShowPop(t.FindChild("num")?.GetComponent<TextLabel>()?.Text ?? "", t.FindChild("dou")?.GetComponent<SpriteRendererBase>()?.SpriteName ?? "");
            isSpining = false;
        });
    }

    /// <summary>The angle between two vectors in degrees, 0 to 180.</summary>
    public static float UnsignedAngle(Vector2 from, Vector2 to)
    {
        var d = from.Length() * to.Length();
        // A vector of no length has no angle and would lead to a division by zero. The clamp below
        // keeps a rounded cosine just above 1 from making Acos return NaN.
        if (d < 1e-6f) return 0;
        return MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / d, -1, 1)) * 180 / MathF.PI;
    }

    public void onButtonClosePop()
    {
        PlayButton();
        GameObject.FindChild("pop")?.SetActive(false);
    }

    protected override void onKeyCodeBack()
    {
        var pop = GameObject.FindChild("pop");
        if (Shown(pop))
        {
            PlayButton();
            pop!.SetActive(false);
        }
        else onButtonClose();
    }

    public void onButtonClose()
    {
        if (isSpining) return;
        CloseByButton(null);
    }
}
