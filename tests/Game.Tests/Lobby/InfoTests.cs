using Xiangqi.Contract;
using Xiangqi.Engine;
using Xiangqi.Game.Lobby;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell;
using Xiangqi.Game.Shell.Panels;
using Xiangqi.Game.Tests.Shell;

namespace Xiangqi.Game.Tests.Lobby;

[Collection(HostBridgeStatics.Name)]
public class InfoTests
{
    [Theory]
    [InlineData(3, 1, 0, "75%")]
    [InlineData(0, 0, 0, "0%")]
    [InlineData(1, 0, 2, "33%")]
    public void The_win_rate_is_a_whole_percentage(int win, int draw, int lose, string rate) =>
        Assert.Equal(rate, PanelInfo.WinRate(win, draw, lose));

    static (GameObject root, PanelInfo panel, List<(ORBE_AGENT, object?)> answers) Card(LobbyWorld w, bool editable)
    {
        var root = GameObject.Instantiate(LobbyTemplates.Info);
        var panel = root.GetComponent<PanelInfo>()!;
        var answers = new List<(ORBE_AGENT, object?)>();
        panel.SetArgument(new() { ["editable"] = editable }).SetAgent((a, o) => answers.Add((a, o)));
        w.World.RunFrames(30);
        return (root, panel, answers);
    }

    /// <summary>Names the nickname rule accepts: eight characters, the most characters, the most bytes (marks on the first eight).</summary>
    public static readonly TheoryData<string> AcceptedNames = new()
    {
        "一二三四五六七八",
        "楚河汉界纵横天下无敌手棋王一二三",
        string.Concat("楚河汉界纵横天下".Select(c => c + "\u0301")) + "无敌手棋王一二三",
    };

    /// <summary>
    /// The card shows every name its field accepts whole, within its room; the home plate of the
    /// edition that scales the name to 1.6 units shows it whole there too.
    /// </summary>
    [Theory]
    [MemberData(nameof(AcceptedNames))]
    public async Task Every_accepted_name_shows_whole_on_the_card_and_on_the_scaled_home_plate(string nickname)
    {
        Assert.True(NicknameRule.Fits(nickname) && NicknameRule.IsDrawable(nickname), "the rule refuses " + nickname);
        await using var w = await LobbyWorld.StartAsync();
        w.Player.nickname = nickname;
        var (root, _, _) = Card(w, editable: true);
        var card = root.FindChild("content/name")!.GetComponent<TextLabel>()!;
        Assert.Equal("昵称：" + nickname, card.Text);
        Assert.InRange(card.LocalWidth * card.Transform.LocalScale.X, 0.5f * PanelInfo.NameRoom, PanelInfo.NameRoom + 1e-4f);
        GameObject.Destroy(root);

        App.FROM = "app_dumeo";
        try
        {
            w.World.Scenes.Load(SCENE_NAME.HOME);
            w.World.RunFrames(3);
            var home = w.World.Find("PanelHome/top/player/name")!.GetComponent<TextLabel>()!;
            Assert.Equal(nickname, home.Text);
            Assert.InRange(home.LocalWidth * home.Transform.LocalScale.X, PanelHome.DumeoNameRoom - 1e-4f, PanelHome.DumeoNameRoom + 1e-4f);
        }
        finally
        {
            App.FROM = "";
        }
    }

    [Fact]
    public async Task A_read_only_card_hides_the_edit_marks_and_ignores_its_buttons()
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, _, answers) = Card(w, editable: false);
        Assert.Equal("昵称：" + w.Player.nickname, LobbyWorld.Text(root, "content/name"));
        Assert.False(LobbyWorld.Shown(root, "content/selecter"));
        Assert.False(LobbyWorld.Shown(root, "content/edit"));
        w.Tap("PanelInfo/content/icon");
        Assert.Null(w.World.Find("PanelHead"));
        w.Back();
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)null)], answers);
    }

    [Fact]
    public async Task Picking_an_avatar_stores_it_on_the_server_and_the_card_shows_it()
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, _, _) = Card(w, editable: true);
        w.Tap("PanelInfo/content/icon");
        w.World.RunFrames(30);
        var head = w.World.Find("PanelHead")!;
        Assert.Equal(20, head.FindChild("content")!.Transform.Children.Count(c => c.GameObject.FindChild("c") is not null));
        var pick = w.Player.headimgurl == "7" ? "8" : "7";
        var answers = new List<object?>();
        head.GetComponent<PanelHead>()!.SetAgent((_, o) => answers.Add(o));
        w.Tap("PanelHead/content/" + pick);
        w.RunUntil(() => answers.Count > 0, "the avatar change");
        Assert.Equal(["update"], answers);
        Assert.Equal(pick, w.Player.headimgurl);
        Assert.Equal("head" + pick, root.FindChild("content/icon")!.GetComponent<SpriteRenderer>()!.SpriteName);
    }

    [Fact]
    public async Task Picking_the_avatar_already_chosen_does_nothing()
    {
        await using var w = await LobbyWorld.StartAsync();
        Card(w, editable: true);
        w.Tap("PanelInfo/content/icon");
        w.World.RunFrames(30);
        var head = w.World.Find("PanelHead")!.GetComponent<PanelHead>()!;
        if (w.World.Find("PanelHead/content/" + w.Player.headimgurl) is null) return;
        w.Tap("PanelHead/content/" + w.Player.headimgurl);
        Assert.False(head.isSend);
    }

    /// <summary>Once the server has answered, the card shows the name the record holds, the one the home screen shows.</summary>
    [Fact]
    public async Task After_a_nickname_is_sent_the_card_shows_the_name_of_the_record()
    {
        await using var w = await LobbyWorld.StartAsync();
        var (root, _, _) = Card(w, editable: true);
        w.Tap("PanelInfo/content/edit");
        w.Host.Send("onGetNickName", "新名字");
        w.RunUntil(() => w.Player.nickname == "新名字", "the server's answer");
        Assert.Equal("昵称：新名字", LobbyWorld.Text(root, "content/name"));
    }

    [Fact]
    public async Task Nickname_answers_within_ten_seconds_are_not_sent_again_but_both_show_the_review_notice()
    {
        await using var w = await LobbyWorld.StartAsync();
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        PanelInfo.Now = () => now;
        try
        {
            var (root, panel, _) = Card(w, editable: true);
            w.Tap("PanelInfo/content/edit");
            w.Host.Send("onGetNickName", "新名字");
            w.World.RunFrames(2);
            Assert.True(LobbyWorld.Shown(root, "pop"));
            Assert.Equal(PanelInfo.ReviewText, LobbyWorld.Text(root, "pop/content/info"));
            Assert.Equal(now, panel.date);
            w.Tap("PanelInfo/pop/content/buttonSure");
            now = now.AddSeconds(5);
            w.Tap("PanelInfo/content/edit");
            w.Host.Send("onGetNickName", "又一个名字");
            w.World.RunFrames(2);
            Assert.True(LobbyWorld.Shown(root, "pop"));
            Assert.Equal(now, panel.date);
            Assert.Equal(2, w.Host.CountOf("GetNickName"));
        }
        finally { PanelInfo.Now = () => DateTime.Now; }
    }

    /// <summary>
    /// A nickname the server refuses, or would refuse, is never met by the review notice: the card says
    /// why, and the record keeps the old name.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七八九十一二三四五六七", "long")]   // 17 characters, one over: refused before sending
    [InlineData("一二三四五六七八九十一二三四五六", "sent")]     // 16: sent, and refused by a failing server
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", "undrawable")]
    [InlineData("\u2800\u0301", "undrawable")]
    [InlineData("\u200B \u3000", "blank")]
    public async Task A_refused_nickname_is_shown_to_the_player(string name, string why)
    {
        await using var w = await LobbyWorld.StartAsync();
        var before = w.Player.nickname;
        var (root, _, _) = Card(w, editable: true);
        w.Switches.Fail = true;
        w.Tap("PanelInfo/content/edit");
        w.Host.Send("onGetNickName", name);
        string toast = why switch
        {
            "sent" => PanelInfo.RefusedText,
            "long" => PanelInfo.TooLongText,
            "undrawable" => PanelInfo.UndrawableText,
            _ => PanelInfo.BlankText,
        };
        w.RunUntil(() => w.Toasts.Contains(toast), "the refusal");
        Assert.False(LobbyWorld.Shown(root, "pop"));
        w.Switches.Fail = false;
        bool? fresh = null;
        w.User.GetSignInfo(root, ok => fresh = ok, true);
        w.RunUntil(() => fresh is not null, "the record from the server");
        Assert.Equal(before, w.Player.nickname);
    }

    [Fact]
    public async Task A_failed_avatar_change_keeps_the_chooser_open_and_it_closes_with_quit()
    {
        await using var w = await LobbyWorld.StartAsync();
        var before = w.Player.headimgurl;
        Card(w, editable: true);
        w.Tap("PanelInfo/content/icon");
        w.World.RunFrames(30);
        var head = w.World.Find("PanelHead")!.GetComponent<PanelHead>()!;
        var answers = new List<object?>();
        head.SetAgent((_, o) => answers.Add(o));
        w.Switches.Fail = true;
        w.Tap("PanelHead/content/" + (before == "7" ? "8" : "7"));
        w.RunUntil(() => !head.isSend, "the failed change");
        Assert.False(head.GameObject.IsDestroyed);
        Assert.Equal(before, w.Player.headimgurl);
        w.Back();
        Assert.Equal(["quit"], answers);
    }
}
