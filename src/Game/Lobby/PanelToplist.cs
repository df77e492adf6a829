using Xiangqi.Engine;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Lobby;

/// <summary>
/// The local bean toplist: 20 made-up players from two seeded generators, the same on every device,
/// with the player placed among them by beans. Back returns to the home scene.
/// </summary>
public sealed class PanelToplist : ToplistBase
{
    public const int ValueSeed = 20221104, TitleSeed = 20221105;

    public Color color = Color.FromBytes(200, 60, 30);
    public GameObject? HeadInstantiate;

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) return;
        FitBackground();
        Anchor("buttonBack");
        var user = Player;
        var values = new SeededRandom(ValueSeed);
        var titles = new SeededRandom(TitleSeed);
        int v = 900, place = 21;
        var content = GameObject.FindChild("scroll/content");
        for (var i = 1; i <= 20 && HeadInstantiate is not null && content is not null && CopyRow is not null; i++)
        {
            var row = CopyRow(content.Transform);
            SetSprite(row.FindChild("icon"), "head" + Text(i));
            ShowName(row, Exchange.GetPlayerName(i));
            SetText(row.FindChild("rank"), Text(i));
            SetSprite(row, "toplist_bg2");
            ShowPlace(row, i);
            v = values.Next(v - 20, v);
            var t = titles.Next(4, 8);
            SetSprite(row.FindChild("title"), "rank" + Text(t));
            SetText(row.FindChild("num"), Text(v) + "万");
            row.Transform.LocalPosition = new(0, HeadInstantiate.Transform.LocalPosition.Y - 1.7f * i, 0);
            if (place == 21 && (long)user.dou1 >= v * 10000L)
            {
                ShowPlayer(row);
                place = i;
            }
        }
        if (HeadInstantiate is not null)
        {
            if (place < 4) ShowPlace(HeadInstantiate, place);
            else if (place <= 20) SetText(HeadInstantiate.FindChild("rank"), Text(place));
            ShowPlayer(HeadInstantiate);
            Tint(HeadInstantiate, color);
        }
        if (GetComponentInScroll() is { } scroll) GrowList(scroll, 15);
        Anchor(Content);
    }

    static void ShowPlayer(GameObject row)
    {
        var user = Player;
        SetSprite(row.FindChild("title"), Exchange.GetPlayerRank(user.win));
        SetText(row.FindChild("num"), Exchange.GetDouSimple(user.dou1));
        ShowName(row, user.nickname);
        SetSprite(row.FindChild("icon"), "head" + user.headimgurl);
    }

    ScrollArea? GetComponentInScroll() => GameObject.FindChild("scroll")?.GetComponent<ScrollArea>();

    protected override void onKeyCodeBack() => onButtonBack();

    public void onButtonBack()
    {
        PlayButton();
        SceneManager.LoadScene(SCENE_NAME.HOME);
    }
}
