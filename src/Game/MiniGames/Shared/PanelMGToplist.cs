using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.MiniGames.Shared;

/// <summary>The day, week and month toplists of one mini game, each page led by the player's own row.</summary>
public sealed class PanelMGToplist : PanelBase
{
    /// <summary>The room of a row's name, between the avatar and the score.</summary>
    public const float NameRoom = 4.0f;

    public const int MaxRows = 20;
    public const float RowStep = 1.7f;
    static readonly string[] Tabs = ["buttonDay", "buttonWeek", "buttonMonth"];

    public Color color = Color.White;

    /// <summary>The sprites of the chosen tab and of the others (the scene data's); none keeps the tabs' own.</summary>
    public string? TabOn, TabOff;
    public GameObject? Head1Instantiate, Head2Instantiate, Head3Instantiate;
    public int game = 1;
    public UserInfo.Entity ui = new();
    public GameObject? p1, p2, p3;
    public float s = 1.3f;

    /// <summary>The template each list row is made from; the own rows are built from it too.</summary>
    public string RowInstantiate = "MGToplistRow";

    GameObject?[] Pages => [p1, p2, p3];

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) return;
        foreach (var page in Pages) page?.SetActive(false);
        foreach (var tab in Tabs) GameObject.FindChild("up/" + tab)?.SetActive(false);
        if (GameObject.FindChild("bg") is { } bg) bg.Transform.LocalScale = new Vector3(1, UIadaptation.getOnly(), 1);
        Anchor(GameObject.FindChild("buttonBack"));
        Anchor(GameObject.FindChild("up"));
        foreach (var page in Pages) Anchor(page?.FindChild("scroll"));
        game = InvariantNumber.TryParse(GetArgument()?.GetValueOrDefault("game") as string, out int g) ? g : game;
        AppInstance.GetInstance().User().GetMiniGameToplist(GameObject, OnLists, game);
    }

    static void Anchor(GameObject? go) => go?.GetComponent<ScreenAnchor>()?.SetSafeArea();

    void OnLists(bool ok)
    {
        if (!ok || GameObject.IsGone(GameObject)) return;
        ui = AppInstance.GetInstance().User().entity;
        var m = ui.minigame;
        var lists = ui.minigame_toplist;
        setList(p1, lists.day, m.rank_day, m.score_day, Head1Instantiate);
        setList(p2, lists.week, m.rank_week, m.score_week, Head2Instantiate);
        setList(p3, lists.month, m.rank_month, m.score_month, Head3Instantiate);
        foreach (var tab in Tabs) GameObject.FindChild("up/" + tab)?.SetActive(true);
        Select(0);
    }

    void Select(int page)
    {
        TabRow.Choose([.. Tabs.Select(t => GameObject.FindChild("up/" + t))], page, s, TabOn, TabOff);
        for (int k = 0; k < 3; k++) Pages[k]?.SetActive(k == page);
    }

    public void setList(GameObject? page, List<UserInfo.Entity.MiniGameToplistData>? list, string myRank, string myScore, GameObject? own)
    {
        if (page is null || own is null) return;
        var content = page.FindChild("scroll/content");
        list ??= [];
        int n = Math.Min(list.Count, MaxRows);
        float y = own.Transform.LocalPosition.Y;
        for (int i = 1; i <= n; i++)
        {
            var entry = list[i - 1];
            var row = GameObject.Instantiate(RowInstantiate, content?.Transform);
            SetIcon(row, "head" + entry.headimgurl);
            NameFit.FitTagged(row.FindChild("name"), entry.nickname, getName(entry.nickname, entry.id), NameRoom);
            Labels.Set(row, "rank", InvariantNumber.Format(i));
            if (row.GetComponent<SlicedSprite>() is { } back) back.SpriteName = "mtan2";
            ShowRank(row, i <= 3 ? i : null);
            Labels.Set(row, "num", Exchange.GetDouSimple(entry.score));
            row.Transform.LocalPosition = new Vector3(0, y - RowStep * i, 0);
        }

        if (string.IsNullOrEmpty(myRank)) Labels.Set(own, "rank", "");
        else if (InvariantNumber.TryParse(myRank, out int r) && r >= 1 && r <= 3) ShowRank(own, r);
        else
        {
            ShowRank(own, null);
            Labels.Set(own, "rank", Exchange.GetRankSimple(myRank));
        }
        var user = ui.user;
        SetIcon(own, "head" + user.headimgurl);
        NameFit.Fit(own.FindChild("name"), user.nickname, NameRoom);
        Labels.Set(own, "num", string.IsNullOrEmpty(myScore) ? "暂无分数" : Exchange.GetDouSimple(myScore));
        foreach (var part in new[] { "name", "num", "rank" })
            if (Labels.Find(own, part) is { } label) label.Color = color;

        if (page.FindChild("scroll")?.GetComponent<ScrollArea>() is { } scroll)
        {
            UIadaptation.GrowList(scroll, 10.5f);
            scroll.ContentLength = n == 0 ? 2.2f : RowStep * (n + 1) + 0.5f;
        }
    }

    /// <summary>Ranks 1 to 3 show a medal instead of the number.</summary>
    static void ShowRank(GameObject row, int? medal)
    {
        row.FindChild("rank")?.SetActive(medal is null);
        var pic = row.FindChild("rankPic");
        pic?.SetActive(medal is not null);
        if (medal is not null && pic?.GetComponent<SpriteRenderer>() is { } sprite) sprite.SpriteName = "toplist_" + medal;
    }

    static void SetIcon(GameObject row, string sprite)
    {
        if (row.FindChild("icon")?.GetComponent<SpriteRenderer>() is { } icon) icon.SpriteName = sprite;
    }

    /// <summary>Other players with a long id get part of it after their nickname, so equal names can be told apart.</summary>
    public string getName(string name, string id) =>
        id == ui.user.id || id.Length < 10 ? name : name + id[10..] + "**";

    public void onButtonUp(GameObject item)
    {
        AudioManagerScript.getInstance().playButton(0);
        int k = Array.IndexOf(Tabs, item.Name);
        if (k >= 0) Select(k);
    }

    protected override void onKeyCodeBack() => onButtonBack();

    public void onButtonBack() => CloseByButton("sure");
}
