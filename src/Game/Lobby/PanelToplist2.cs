using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Row = Xiangqi.Game.Account.UserInfo.Entity.MiniGameToplistData;

namespace Xiangqi.Game.Lobby;

/// <summary>
/// The server's day, week and month bean toplists with the player's own place under each. The root of
/// the toplist scene, or an overlay over a match (argument "from" = "game") that answers DESTROY null.
/// </summary>
public sealed class PanelToplist2 : ToplistBase
{
    public const int MaxRows = 20;

    public string bgName = Art.LobbySprites.RowBg;
    public Color color = Color.FromBytes(200, 60, 30);
    public GameObject? Head1Instantiate, Head2Instantiate, Head3Instantiate;
    public UserInfo.Entity? ui;
    public GameObject? p1, p2, p3;
    public float s = 1.3f;
    public bool isFromGame;

    static readonly string[] Tabs = ["buttonDay", "buttonWeek", "buttonMonth"];

    /// <summary>The sprites of the chosen tab and of the others (the scene data's); none keeps the tabs' own.</summary>
    public string? TabOn, TabOff;

    protected override void onStart(bool isAnimationDone)
    {
        if (GetArgument()?.GetValueOrDefault("from") as string == "game")
        {
            isFromGame = true;
            Transform.LocalPosition = new Vector3(0, 0, -4);
        }
        if (!isAnimationDone) return;
        FitBackground();
        Anchor("buttonBack");
        Anchor(Content);
        foreach (var p in Pages) p?.SetActive(false);
        foreach (var tab in Tabs) Tab(tab)?.SetActive(false);
        User.GetToplist(GameObject, ok =>
        {
            if (!ok) return;
            ui = User.entity;
            setData();
            foreach (var tab in Tabs) Tab(tab)?.SetActive(true);
        });
    }

    GameObject?[] Pages => [p1, p2, p3];

    GameObject? Tab(string name) => GameObject.FindChild("up/" + name) ?? Content?.FindChild("up/" + name);

    void setData()
    {
        var (lists, rank) = (ui!.toplist, ui.rank);
        setList(p1, lists.day, rank.rank_day, rank.score_day, Head1Instantiate);
        setList(p2, lists.week, rank.rank_week, rank.score_week, Head2Instantiate);
        setList(p3, lists.month, rank.rank_month, rank.score_month, Head3Instantiate);
        Select(0);
        World.Store.SetInt(ConstantValue.TOPLIST_DOT, 0);
    }

    void Select(int k)
    {
        TabRow.Choose([.. Tabs.Select(Tab)], k, s, TabOn, TabOff);
        for (var i = 0; i < Tabs.Length; i++) Pages[i]?.SetActive(i == k);
    }

    void setList(GameObject? p, List<Row>? list, string myRank, string myScore, GameObject? HeadInstantiate)
    {
        if (p is null || HeadInstantiate is null) return;
        var n = Math.Min(list?.Count ?? 0, MaxRows);
        var content = p.FindChild("scroll/content");
        for (var i = 1; i <= n && content is not null && CopyRow is not null; i++)
        {
            var e = list![i - 1];
            var row = CopyRow(content.Transform);
            SetSprite(row.FindChild("icon"), "head" + e.headimgurl);
            ShowName(row, e.nickname, getName(e.nickname, e.id));
            SetText(row.FindChild("rank"), Text(i));
            SetSprite(row, bgName);
            ShowPlace(row, i);
            SetText(row.FindChild("num"), Exchange.GetDouSimple(e.score));
            row.Transform.LocalPosition = new Vector3(0, HeadInstantiate.Transform.LocalPosition.Y - 1.7f * i, 0);
        }
        if (string.IsNullOrEmpty(myRank)) SetText(HeadInstantiate.FindChild("rank"), "");
        else if (InvariantNumber.TryParse(myRank, out int r) && r < 4) ShowPlace(HeadInstantiate, r);
        else SetText(HeadInstantiate.FindChild("rank"), Exchange.GetRankSimple(myRank));
        var user = Player;
        SetSprite(HeadInstantiate.FindChild("icon"), "head" + user.headimgurl);
        ShowName(HeadInstantiate, user.nickname);
        SetText(HeadInstantiate.FindChild("num"), string.IsNullOrEmpty(myScore) ? "-" : Exchange.GetDouSimple(myScore));
        Tint(HeadInstantiate, color);
        if (p.FindChild("scroll")?.GetComponent<ScrollArea>() is { } scroll)
        {
            GrowList(scroll, 9.5f);
            scroll.ContentLength = 2.2f + 1.7f * n;
        }
    }

    /// <summary>The nickname, with the end of a long id that is not the player's own to tell equal names apart.</summary>
    public static string getName(string name, string id) => getName(name, id, Player.id);

    public static string getName(string name, string id, string ownId) =>
        id == ownId || id.Length < 10 ? name : name + id[10..] + "**";

    public void onButtonUp(GameObject item)
    {
        PlayButton();
        var k = Array.IndexOf(Tabs, item.Name);
        if (k >= 0) Select(k);
    }

    protected override void onKeyCodeBack() => onButtonBack();

    public void onButtonBack()
    {
        if (isFromGame) CloseByButton(null);
        else
        {
            PlayButton();
            SceneManager.LoadScene(SCENE_NAME.HOME);
        }
    }
}
