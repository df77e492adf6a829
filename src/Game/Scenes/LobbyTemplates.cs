/*
 * Builds the lobby's overlay panels in code and files their builders under string keys in the
 * world's templates. Register hands over those builders and adds the confirm and notice dialogs
 * that need no builder of their own. Each Build method takes one path: Frame yields a root, a
 * content body and the panel component, widgets are hung beneath them, and their callbacks lead
 * back into that component. Some objects are handed over through the panel's fields while others
 * carry only a name, so names and parents matter as much as looks. Texts given as "" or "0" are
 * starting values.
 */
using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Account;
using Xiangqi.Game.Art;
using Xiangqi.Game.Lobby;
using Xiangqi.Game.Shell;
using static Xiangqi.Game.Scenes.LobbyParts;

namespace Xiangqi.Game.Scenes;

/// <summary>The object templates of the lobby overlays and the home menu's dialogs.</summary>
public static class LobbyTemplates
{
    /// <summary>
    /// The key a template is registered under is also the name its builder passes to Frame, so one
    /// constant keeps the two in step. The confirm and notice dialogs use their keys only in
    /// Register.
    /// </summary>
    public const string Info = "PanelInfo";
    public const string Head = "PanelHead";
    public const string Sign = "PanelSign";
    public const string Spin = "PanelSpin";
    public const string Offline = "PanelOffline";
    public const string Free = "PanelFree";
    public const string RemoveAD = "PanelRemoveAD";
    public const string Train = "PanelTrain";
    public const string ToCanju = "PanelToCanju";
    public const string Out = "PanelOut";
    public const string Alert = "PanelAlert";
    public const string Wx = "PanelWx";

    static Color Ink => CommonSprites.Ink;

    /// <summary>
    /// Passes the builders as delegates, so no panel is built in this method; each build makes a
    /// new root with its own panel component.
    /// </summary>
    public static void Register(World world)
    {
        LobbySprites.Register(world.Sprites);
        world.Templates.Register(Info, BuildInfo);
        world.Templates.Register(Head, BuildHead);
        world.Templates.Register(Sign, BuildSign);
        world.Templates.Register(Spin, BuildSpin);
        world.Templates.Register(Offline, BuildOffline);
        world.Templates.Register(Free, BuildFree);
        world.Templates.Register(RemoveAD, BuildRemoveAD);
        DialogTemplates.RegisterConfirm(world, Train, "开始一局人机训练？\n训练不消耗金豆，也不计战绩。", "开始");
        // The text comes from PanelHome, so the dialog and whatever else uses that constant change
        // together.
        DialogTemplates.RegisterConfirm(world, ToCanju, PanelHome.NoBeansText, "去残局");
        DialogTemplates.RegisterConfirm(world, Out, "注销后账号数据将被清除且无法恢复，\n确定要注销账号吗？", "注销");
        // Passes one caption more than the three confirms above, which leave that argument to
        // RegisterConfirm.
        DialogTemplates.RegisterConfirm(world, Alert, "请完成实名认证后继续游戏。", "确定", "退出");
        DialogTemplates.RegisterNotice(world, Wx, "如有问题或建议，\n请在应用商店页面留言反馈，\n我们会尽快处理。", "意见反馈");
    }

    /// <summary>
    /// Assigns no panel fields: the component is reached only through the callbacks, and the labels
    /// that start empty are known by their names and parents. The two hints that something can be
    /// changed, selecter and edit, start hidden, yet the icon and the name have their tap areas
    /// from the start, so it is for the handlers to decide whether a tap counts.
    /// </summary>
    static GameObject BuildInfo(World world)
    {
        var (root, content) = Frame<PanelInfo>(world, Info, "个人信息", 960, 1180, out var panel);
        var c = content.Transform;
        var icon = UiParts.Sprite(c, "icon", "head1", -2.75f, 3.05f).GameObject;
        Tap(icon, new Vector2(1.6f, 1.6f), _ => panel.onButtonIcon());
        var selecter = UiParts.Label(c, "selecter", "更换头像", 32, CommonSprites.Link, -2.75f, 1.9f).GameObject;
        selecter.SetActive(false);
        var name = LeftLabel(c, "name", "昵称：", 46, Ink, -1.55f, 3.6f).GameObject;
        var edit = UiParts.Sprite(c, "edit", LobbySprites.Edit, 0, 3.6f).GameObject;
        Tap(edit, new Vector2(0.9f, 0.9f), _ => panel.onButtonName());
        // The name label grows rightwards from its left edge, so the tap area is shifted by half
        // its width: 3.6 wide and moved by 1.8, it starts at the label's left edge instead of
        // straddling it. It shares its handler with the edit icon.
        Tap(name, new Vector2(3.6f, 0.7f), _ => panel.onButtonName(), new Vector2(1.8f, 0));
        edit.SetActive(false);
        LeftLabel(c, "id", "编号：", 40, CommonSprites.InkSoft, -1.55f, 2.8f);
        var dou = UiParts.Child(c, "dou1", -1.3f, 2.0f);
        UiParts.Sprite(dou.Transform, "icon", "dou1", 0, 0).Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        LeftLabel(dou.Transform, "num", "0", 42, CommonSprites.Link, 0.45f, 0);
        var dw = UiParts.Sprite(c, "dw", "dw1", 3.05f, 3.1f).GameObject;
        // The scale carries over to the two labels below: the rank at -0.66 ends up about 0.86
        // beneath the badge's centre.
        dw.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        UiParts.Label(dw.Transform, "rank", "", 26, Ink, 0, -0.66f);
        UiParts.Label(dw.Transform, "num", "", 30, CommonSprites.Link, 0, 0.02f);
        UiParts.Sliced(c, "line", CommonSprites.Divider, 820, 12, 0, 1.0f);
        UiParts.Label(c, "record", "", 40, Ink, 0, 0.15f, 8.6f);
        UiParts.Label(c, "tip", "昵称修改需经审核，头像修改即时生效", 34, CommonSprites.InkSoft, 0, -1.05f);
        UiParts.Button(c, "buttonClose2", CommonSprites.ButtonRed, "确定", 0, -3.0f, 360, 118, _ => panel.onButtonClose());
        UiParts.Label(c, "info", "", 28, CommonSprites.InkSoft, 0, -4.85f);
        UiParts.CloseButton(c, "buttonClose", 4.35f, 5.5f, _ => panel.onButtonClose());

        // Hangs from the root, not from the content, so it does not follow the body's scale or
        // position. The negative z puts it, with its own backdrop, in front of the whole body.
        var pop = UiParts.Child(root.Transform, "pop", 0, 0, -0.6f);
        UiParts.Backdrop(pop.Transform, Color.Black.WithAlpha(0.5f));
        var pc = UiParts.Child(pop.Transform, "content");
        UiParts.Sliced(pc.Transform, "bg", CommonSprites.Panel, 820, 520);
        UiParts.Label(pc.Transform, "info", "", 42, Ink, 0, 0.6f, 7);
        UiParts.Button(pc.Transform, "buttonSure", CommonSprites.ButtonRed, "知道了", 0, -1.4f, 360, 118, _ => panel.onButtonClosePop());
        pop.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes only the first avatar and gives the panel the means to make more, so the number of
    /// avatars is not fixed here.
    /// </summary>
    static GameObject BuildHead(World world)
    {
        var (root, content) = Frame<PanelHead>(world, Head, "选择头像", 960, 1240, out var panel);
        // Called once below and also handed over as CopyHead, so later copies get the same marker
        // child "c" and the same tap area as the first. Each one comes out named "1", showing
        // head1 at the same spot, which leaves naming, picture and placing to the caller.
        GameObject Avatar(Transform parent)
        {
            var go = UiParts.Sprite(parent, "1", "head1", -2.7f, 3.6f).GameObject;
            UiParts.Sprite(go.Transform, "c", LobbySprites.Marker).Color = Color.FromBytes(255, 246, 226);
            Tap(go, new Vector2(1.6f, 1.6f), _ => { });
            return go;
        }
        var first = Avatar(content.Transform);
        panel.HeadInstantiate = first;
        panel.CopyHead = Avatar;
        panel.select = Color.FromBytes(226, 64, 36);
        UiParts.CloseButton(content.Transform, "buttonClose", 4.35f, 5.8f, _ => panel.onButtonClose());
        return root;
    }

    /// <summary>
    /// Splits the body in two: the days, progress line, tick box and claim button go under "all",
    /// while the lanterns, scrolls, close button and spinner hang from the content itself.
    /// Switching "all" off therefore leaves the frame, its ornaments and the way out in place.
    /// </summary>
    static GameObject BuildSign(World world)
    {
        var (root, content) = Frame<PanelSign>(world, Sign, "每日签到", 980, 1400, out var panel);
        var c = content.Transform;
        var all = UiParts.Child(c, "all");
        var a = all.Transform;
        for (var d = 1; d <= 7; d++)
        {
            // Four cells on the upper row and three on the lower, both centred and 2.3 apart. Days
            // 1 to 4 fall at x = -3.45, -1.15, 1.15 and 3.45, days 5 to 7 at -2.3, 0 and 2.3.
            var (x, y) = d <= 4 ? (-3.45f + (d - 1) * 2.3f, 3.55f) : (-2.3f + (d - 5) * 2.3f, 0.85f);
            var day = UiParts.Child(a, "day" + d, x, y);
            // The cell is the day's own sprite, so today's highlight, put first among the day's
            // children, shows over the cell and under the amount.
            UiParts.OnTop(day.AddComponent<SlicedSprite>(s => { s.SpriteName = LobbySprites.DayCell; s.Width = 210; s.Height = 250; }));
            UiParts.Label(day.Transform, "title", "第" + Shell.Exchange.GetChineseWord(d) + "天", 34, CommonSprites.InkSoft, 0, 0.88f);
            UiParts.Sprite(day.Transform, "dou", "dou1", 0, 0.1f).Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
            UiParts.Label(day.Transform, "num", "0", 38, CommonSprites.Link, 0, -0.72f);
            UiParts.Sprite(day.Transform, "ed", LobbySprites.Signed, 0, 0.1f).GameObject.SetActive(false);
        }
        Dress(c, 3.45f, 5.6f);
        UiParts.Sprite(c, "scroll", LobbySprites.Scroll, 0, 5.65f);
        UiParts.Sprite(c, "scrollFoot", LobbySprites.Scroll, 0, -6.05f).Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        var line = UiParts.Child(a, "line", 0, -1.45f);
        UiParts.Sliced(line.Transform, "back", LobbySprites.BarBack, 568, 18);
        var bar = UiParts.Sliced(line.Transform, "loading", LobbySprites.Bar, 30, 18);
        // Gives the bar the left end of its track: at 100 pixels a unit, half of the 568 wide back
        // is 2.84.
        bar.GameObject.AddComponent<LeftAnchoredBar>(b => b.Left = -2.84f);
        foreach (var d in new[] { 3, 5, 7 })
        {
            // Places a chest at its day's share of the line, measured from the bar's left end. Day
            // 3 gives -2.84 + 3 / 7 * 5.38, about -0.53; day 5 about 1.0; day 7 gives 2.54, a
            // little short of the track's end. The 7f matters, since whole-number division would
            // put days 3 and 5 at the start.
            var holder = UiParts.Child(line.Transform, "day" + d, -2.84f + d / 7f * 5.38f, 0.3f);
            var box = UiParts.Sprite(holder.Transform, "button", "sign_box", 0, 0).GameObject;
            box.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
            UiParts.Label(holder.Transform, "caption", Shell.Exchange.GetChineseWord(d) + "天宝箱", 28, CommonSprites.InkSoft, 0, -0.85f);
            Tap(box, new Vector2(1.4f, 1.3f), g => panel.onButtonAdd(g));
            // Chests start out untappable until their collider is enabled. The collider is the one
            // Tap has just added, so this line must stay after it; without a collider it would
            // throw.
            box.GetComponent<BoxCollider>()!.Enabled = false;
        }
        // Both glows have the same name, parent and starting place, so only these two fields tell
        // them apart.
        panel.effectDay = Effect(a);
        panel.effectAdd = Effect(a);
        TickBox(a, "buttonBox", "看视频签到，奖励翻5倍", -2.1f, -3.05f, _ => panel.onButtonBox());
        // The leading spaces in the caption push the text right to make room for the video icon
        // laid over the button's left side. A new caption or size means adjusting the icon's x as
        // well.
        var sign = UiParts.Button(a, "buttonSign_video", CommonSprites.ButtonGold, "   签到领取", 0, -4.55f, 480, 130, g => panel.onButtonSign(g));
        UiParts.Sprite(sign.Transform, "icon", CommonSprites.IconVideo, -1.5f, 0.02f).Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        UiParts.CloseButton(c, "buttonClose", 4.45f, 6.55f, _ => panel.onButtonClose());
        panel.all = all;
        panel.buttonSign_video = sign;
        panel.loading = Spinner(c, true);
        // Hung from the root so that it lies outside both the content and "all". The method group
        // is bound to this panel, so the call has to follow Frame.
        RewardPop(root.Transform, panel.onButtonClosePop);
        return root;
    }

    /// <summary>
    /// Starts hidden at its parent's origin; the caller has to place it before showing it.
    /// </summary>
    static GameObject Effect(Transform parent)
    {
        var go = UiParts.Sprite(parent, "effect", LobbySprites.Glow).GameObject;
        go.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The sectors are children of the wheel and turn with it, while the pointer and zeroG are its
    /// siblings and stay put. The two spin buttons hang from the content, outside "all", so
    /// switching "all" off does not hide them.
    /// </summary>
    static GameObject BuildSpin(World world)
    {
        var (root, content) = Frame<PanelSpin>(world, Spin, "幸运转盘", 980, 1480, out var panel);
        var c = content.Transform;
        var all = UiParts.Child(c, "all");
        var pan = UiParts.Sprite(all.Transform, "pan", LobbySprites.Wheel, 0, 0.9f).GameObject;
        var sectors = UiParts.Child(pan.Transform, "all");
        for (var i = 0; i < 8; i++)
        {
            var angle = i * 45f;
            var rad = angle * MathF.PI / 180;
            // Walks clockwise from the top, since sine gives x and cosine gives y: p1 (0 degrees)
            // is at (0, 2), p3 (90 degrees) at (2, 0) and p5 at (0, -2).
            var sector = UiParts.Child(sectors.Transform, "p" + (i + 1), 2.0f * MathF.Sin(rad), 2.0f * MathF.Cos(rad));
            // Turns each sector by the same angle the other way, so its own upward axis points out
            // from the hub and the amount, at y 0.6, lies nearer the rim than the bean.
            sector.Transform.LocalRotationZ = -angle;
            UiParts.Sprite(sector.Transform, "dou", "dou1_big", 0, -0.15f).Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            UiParts.Label(sector.Transform, "num", "", 40, i % 2 == 0 ? CommonSprites.Link : Color.White, 0, 0.6f);
        }
        UiParts.Sprite(all.Transform, "pointer", LobbySprites.Pointer, 0, 4.15f);
        panel.zeroG = UiParts.Child(all.Transform, "zeroG", 0, 3.7f);
        // The 888 here and on the button below is plain text, so the two have to be changed
        // together.
        UiParts.Label(all.Transform, "tip", "每次抽奖消耗888金豆，看视频可免费抽奖", 34, CommonSprites.InkSoft, 0, -2.9f);
        panel.buttonSpin = UiParts.Button(c, "buttonSpin", CommonSprites.ButtonRed, "888金豆抽奖", -2.25f, -4.5f, 420, 130, g => panel.onButtonSpin(g), 44);
        // Shares its handler with the bean button; the object passed along is what tells the two
        // apart.
        panel.buttonSpin_video = UiParts.Button(c, "buttonSpin_video", CommonSprites.ButtonGold, "   免费抽奖", 2.25f, -4.5f, 420, 130, g => panel.onButtonSpin(g), 44);
        UiParts.Sprite(panel.buttonSpin_video.Transform, "icon", CommonSprites.IconVideo, -1.35f, 0.02f).Transform.LocalScale = new Vector3(0.65f, 0.65f, 1);
        UiParts.CloseButton(c, "buttonClose", 4.45f, 6.95f, _ => panel.onButtonClose());
        panel.all = all;
        panel.pan = pan;
        panel.loading = Spinner(c, true);
        RewardPop(root.Transform, panel.onButtonClosePop);
        return root;
    }

    /// <summary>The offline panel's rate, as the account client counts it.</summary>
    public static readonly string OfflineTip = "离线时每" + InvariantNumber.Format(UserInfo.OfflineSecondsPerBean) + "秒收益1金豆，最多"
        + InvariantNumber.Format(UserInfo.MaxOfflineSeconds / UserInfo.OfflineSecondsPerBean) + "金豆";

    /// <summary>
    /// The tip is filled from a static string worked out once from UserInfo's constants, while the
    /// info line starts at 0 beans and is only a placeholder until the real amount is written into
    /// it.
    /// </summary>
    static GameObject BuildOffline(World world)
    {
        var (root, content) = Frame<PanelOffline>(world, Offline, "离线收益", 900, 960, out var panel);
        var c = content.Transform;
        Dress(c, 3.3f, 3.35f);
        BigCoin(c, 1.2f);
        UiParts.Label(c, "info", "当前可领取0金豆", 44, Ink, 0, -0.3f);
        UiParts.Label(c, "tip", OfflineTip, 32, CommonSprites.InkSoft, 0, -1.0f);
        TickBox(c, "buttonBox", "看视频领取3倍", -1.45f, -1.85f, _ => panel.onButtonBox());
        var claim = UiParts.Button(c, "buttonOff_video", CommonSprites.ButtonGold, "领取", 0, -3.2f, 440, 126, g => panel.onButtonOff(g));
        UiParts.CloseButton(c, "buttonClose", 4.1f, 4.15f, _ => panel.onButtonClose());
        panel.buttonOff_video = claim;
        panel.loading = Spinner(c, false);
        RewardPop(root.Transform, panel.onButtonClosePop);
        return root;
    }

    /// <summary>
    /// Has a single offer and so no tick box: the claim button is the video button. The 2000 in the
    /// text is fixed wording and does not set the amount.
    /// </summary>
    static GameObject BuildFree(World world)
    {
        var (root, content) = Frame<PanelFree>(world, Free, "免费金豆", 900, 900, out var panel);
        var c = content.Transform;
        Dress(c, 3.3f, 3.05f);
        BigCoin(c, 1.15f);
        UiParts.Label(c, "info", "观看一段视频，即可领取2000金豆", 42, Ink, 0, -0.5f, 7.4f);
        var claim = UiParts.Button(c, "buttonFree_video", CommonSprites.ButtonGold, "   看视频领取", 0, -2.6f, 480, 126, g => panel.onButtonFree(g));
        UiParts.Sprite(claim.Transform, "icon", CommonSprites.IconVideo, -1.5f, 0.02f).Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        UiParts.CloseButton(c, "buttonClose", 4.1f, 3.85f, _ => panel.onButtonClose());
        panel.buttonFree_video = claim;
        panel.loading = Spinner(c, false);
        RewardPop(root.Transform, panel.onButtonClosePop);
        return root;
    }

    /// <summary>The big gold bean in its glow on a warm disc, heading the bean offers.</summary>
    static void BigCoin(Transform parent, float y)
    {
        UiParts.Sprite(parent, "halo", LobbySprites.Halo, 0, y);
        UiParts.Sprite(parent, "light", LobbySprites.Glow, 0, y).Transform.LocalScale = new Vector3(1.7f, 1.7f, 1);
        UiParts.Sprite(parent, "dou", "dou1_big", 0, y).Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
    }

    /// <summary>A pair of lanterns hanging in the upper corners of a reward panel, <paramref name="x"/> either side of the middle.</summary>
    static void Dress(Transform parent, float x, float y)
    {
        UiParts.Sprite(parent, "lanternLeft", LobbySprites.Lantern, -x, y);
        UiParts.Sprite(parent, "lanternRight", LobbySprites.Lantern, x, y);
    }

    /// <summary>
    /// Both choices run the same callback, so the handler has only the object it receives, named
    /// "1" or "2", to tell them apart. Those names are part of the contract with the panel. Leaving
    /// goes through onButtonCancel here, not onButtonClose.
    /// </summary>
    static GameObject BuildRemoveAD(World world)
    {
        var (root, content) = Frame<PanelRemoveAD>(world, RemoveAD, "去除广告", 900, 860, out var panel);
        var c = content.Transform;
        UiParts.Label(c, "info", "选择一种方式关闭下方广告", 44, Ink, 0, 1.7f);
        var video = UiParts.Button(c, "1", CommonSprites.ButtonGold, "   看视频，24小时免广告", 0, 0.1f, 640, 126, g => panel.onButtonSelect(g), 42);
        UiParts.Sprite(video.Transform, "icon", CommonSprites.IconVideo, -2.4f, 0.02f).Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        UiParts.Button(c, "2", CommonSprites.ButtonRed, "100万金豆，永久免广告", 0, -1.6f, 640, 126, g => panel.onButtonSelect(g), 42);
        UiParts.CloseButton(c, "buttonCancel", 4.1f, 3.65f, _ => panel.onButtonCancel());
        return root;
    }
}
