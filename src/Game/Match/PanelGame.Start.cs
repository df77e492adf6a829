using System.Numerics;
using Xiangqi.Contract;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Rules;

namespace Xiangqi.Game.Match;

/// <summary>The screen's start: the name plates, the opponent, the stake label and the board.</summary>
public partial class PanelGame
{
    /// <summary>The fixed opponent of every endgame.</summary>
    public const string HermitName = "世外高人";

    public string PanelReadyInstantiate = "PanelReady";

    /// <summary>The word before a stake, on the tiers and on the match screen alike.</summary>
    public const string StakeWord = "底分";

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) return;
        if (Find("bg") is { } bg) bg.Transform.LocalScale = new Vector3(1, UIadaptation.getOnly(), 1);
        foreach (var anchored in new[] { Content, Find("quit"), Find("buttonPan"), Find("rejoin") })
            anchored?.GetComponent<ScreenAnchor>()?.SetSafeArea();
        initReady();
        AI.Init();
        init();
        onSwitchPlayer();
        ShowBanner();
        AppInstance.GetInstance().app?.GetUpdateInfo();
        TakeRankSnapshot();
    }

    /// <summary>The banner below the board on screens no taller than 16:9, else above it.</summary>
    void ShowBanner()
    {
        if (AdControl.GetInstance().adc is not { } ads) return;
        if (UIadaptation.getH_W() <= 1.7777778f)
        {
            ads.CloseNative();
            ads.ShowBanner(null, null, ADALIGN.BOTTOM);
            // The bottom banner needs the room: the end-of-game row sits a little lower.
            foreach (var name in new[] { "quit", "rejoin", "buttonPan" })
                if (Find(name)?.GetComponent<ScreenAnchor>() is { } anchor) anchor.PixelOffset -= new Vector2(0, 25);
        }
        else ads.ShowBanner(null, null, ADALIGN.TOP);
    }

    /// <summary>The player's toplist places at the start, which the rank check after a win compares with.</summary>
    void TakeRankSnapshot()
    {
        if (Find("new") == null || AppInstance.GetInstance().user is not { } account) return;
        account.GetToplist(GameObject, ok =>
        {
            if (!ok) return;
            var rank = account.entity.rank;
            (rank_day, rank_week, rank_month) = (rank.rank_day, rank.rank_week, rank.rank_month);
        });
    }

    /// <summary>Prepares the name plates, the turn rings, the stake label and the opponent.</summary>
    public void initReady()
    {
        var red = Find("content/players/red");
        var black = Find("content/players/black");
        red?.SetActive(false);
        black?.SetActive(false);
        onShowPlayer();
        onShowRemoveAd();
        foreach (var ring in new[] { Find("content/players/red/c"), Find("content/players/black/c") })
            ring?.Transform.RotateZTo(-360, 2).SetRelative().SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
        Find("content/players/red/c")?.SetActive(true);
        Find("content/players/black/c")?.SetActive(false);
        AppInstance.GetInstance().user?.SaveGameType(Exchange.CanJuNum);
        var label = Find("content/players/difen")?.GetComponent<TextLabel>();
        if (Exchange.CanJuNum <= 0)
        {
            if (label != null) label.Text = Exchange.IsTrain ? "训练场" : StakeWord + StakeOfLevel(Exchange.Level);
            if (World.Templates.Has(PanelReadyInstantiate))
            {
                GameObject.Instantiate(PanelReadyInstantiate).GetComponent<PanelBase>()?.SetAgent((ORBE_AGENT ua, object? o) =>
                {
                    if (ua == ORBE_AGENT.DESTROY && o is UserInfo.Entity opponent) onReady(opponent);
                });
                return;
            }
            // Until the matchmaking overlay is in the build, the plates show at once.
            red?.SetActive(true);
            black?.SetActive(true);
            return;
        }
        red?.SetActive(true);
        black?.SetActive(true);
        ShowOpponent(black, "20", 7, HermitName);
        if (label != null) label.Text = EndgameLabel(Exchange.CanJuNum);
    }

    /// <summary>The opponent the matchmaking found: its plate, then both plates fly in and the player hears who starts.</summary>
    public void onReady(UserInfo.Entity o)
    {
        var red = Find("content/players/red");
        var black = Find("content/players/black");
        ShowOpponent(black, o.user.headimgurl, o.user.rank, o.user.nickname);
        FlyIn(GameObject.Find("blackmove"), black, null);
        FlyIn(GameObject.Find("redmove"), red, () => AppInstance.GetInstance().app?.OpenToast("我方执红子，我方先行"));
    }

    static void FlyIn(GameObject? sprite, GameObject? plate, Action? arrived)
    {
        if (sprite == null || plate == null)
        {
            plate?.SetActive(true);
            arrived?.Invoke();
            return;
        }
        sprite.Transform.MoveTo(plate.Transform.Position, 0.5f).SetEase(Ease.OutSine).OnComplete(() =>
        {
            plate.SetActive(true);
            GameObject.Destroy(sprite);
            arrived?.Invoke();
        });
    }

    /// <summary>The stake shown for a tier's level; the lowest tier's for a level no tier has.</summary>
    public static string StakeOfLevel(int level) => InvariantNumber.Format((StakeTiers.Find(level) ?? StakeTiers.Lowest).Stake);

    /// <summary>The chapter and the level within it, as the stake label shows them for an endgame.</summary>
    public static string EndgameLabel(int number)
    {
        var chapter = Math.Clamp((number - 1) / 25, 0, 3);
        string[] names = ["经典棋局", "怡情雅趣", "攻伐杀着", "金戈铁马"];
        return names[chapter] + "\n第" + Exchange.GetChineseWord(number - chapter * 25) + "关";
    }

    /// <summary>The black plate: avatar, rank badge and name of the opponent.</summary>
    public static void ShowOpponent(GameObject? plate, string head, int rank, string name)
    {
        if (plate == null) return;
        if (plate.GetComponent<SpriteRenderer>() is { } avatar) avatar.SpriteName = "head" + head;
        if (plate.FindChild("title")?.GetComponent<SpriteRenderer>() is { } badge) badge.SpriteName = "rank" + rank;
        NameFit.Fit(plate.FindChild("name"), name, OpponentNameRoom);
    }

    /// <summary>The opponent's name reaches from the avatar towards the middle of the screen.</summary>
    public const float OpponentNameRoom = 3.0f;

    /// <summary>The player's plate grows to the left from its right edge up to this name width.</summary>
    public const float PlayerNameRoom = 2.6f;

    float? plateEdge;

    /// <summary>Fills and lays out the red plate from the player's record.</summary>
    public void onShowPlayer()
    {
        var user = AppInstance.GetInstance().user?.entity.user ?? new UserInfo.Entity.User();
        var plate = Find("content/players/red");
        if (plate == null) return;
        if (plate.GetComponent<SpriteRenderer>() is { } avatar) avatar.SpriteName = "head" + user.headimgurl;
        if (plate.FindChild("title")?.GetComponent<SpriteRenderer>() is { } badge) badge.SpriteName = Exchange.GetPlayerRank(user.win);
        var name = plate.FindChild("name")?.GetComponent<TextLabel>();
        var num = plate.FindChild("num")?.GetComponent<TextLabel>();
        var bg = plate.FindChild("bg")?.GetComponent<SlicedSprite>();
        var dou = plate.FindChild("dou");
        if (name == null || num == null || bg == null || dou == null) return;
        NameFit.Fit(name, user.nickname, PlayerNameRoom);
        num.Text = Exchange.GetDouSimple(user.dou1);
        var a = num.WorldWidth + 0.4f;
        var b = name.WorldWidth;
        bg.Width = (Math.Max(a, b) + 0.5f) * 100;
        bg.Height = 142;
        // The plate grows to the left from a fixed right edge: the sliced sprite is drawn about its
        // centre, so the scene's x of "bg" is kept as that edge and the sprite centred left of it.
        var bx = plateEdge ??= bg.Transform.LocalPosition.X;
        var w = bg.Width / 100;
        bg.Transform.LocalPosition = bg.Transform.LocalPosition with { X = bx - w / 2 };
        name.Transform.LocalPosition = new Vector3(bx - w / 2, 0.19f, 0);
        dou.Transform.LocalPosition = new Vector3(bx - w / 2 - a / 2 + 0.2f, -0.395f, 0);
        num.Transform.LocalPosition = new Vector3(dou.Transform.LocalPosition.X + 0.2f, -0.398f, 0);
    }
}
