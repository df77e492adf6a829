/*
 * Builds the panels shown around a game and registers their builders under string keys. Four of
 * the five start from Frame, which makes a root with a transparent backdrop, a titled Body and the
 * panel component; PanelReady lays out its own full-screen view instead. Pop adds a second step
 * over a panel's body, which the builder fills and then hides. Buttons call back into the panel
 * component, and labels or sprites made with "" or null wait to be filled in. Positions are in
 * world units, while the sizes of sliced sprites are in pixels.
 */
using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Match;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Scenes;

/// <summary>The overlays around a game: the tool offer, matchmaking and the three result panels.</summary>
public static class MatchDialogs
{
    /// <summary>
    /// Each constant serves as the template key and as the name of the root object its builder
    /// makes.
    /// </summary>
    public const string Tools = "PanelTools";
    public const string Ready = "PanelReady";
    public const string Done = "PanelDone";
    public const string CanjuResult = "PanelCanjuResult";
    public const string TrainResult = "PanelTrainResult";

    static readonly Color Ink = CommonSprites.Ink;
    static readonly Color Win = Color.FromBytes(200, 56, 30);
    static readonly Color Cream = Color.FromBytes(255, 246, 224);

    /// <summary>Registers the sprites and the templates (the shared dialogs must be registered too).</summary>
    public static void Register(World world)
    {
        // The builders name these sprites, so they have to be known to the world by the time a
        // panel is built.
        SelectSprites.Register(world.Sprites);
        world.Templates.Register(Tools, BuildTools);
        world.Templates.Register(Ready, BuildReady);
        world.Templates.Register(Done, BuildDone);
        world.Templates.Register(CanjuResult, BuildCanjuResult);
        world.Templates.Register(TrainResult, BuildTrainResult);
    }

    /// <summary>
    /// Two steps in one panel: the offer with its video button, and a hidden pop announcing the
    /// tools. Both show icons named b1 and b2, so a search by name has to start from the content or
    /// from the pop, not from the root.
    /// </summary>
    static GameObject BuildTools(World world)
    {
        var (root, content) = Frame<PanelTools>(world, Tools, "免费道具", 900, 760, out var panel);
        UiParts.Label(content.Transform, "info", "观看视频，免费领取对局道具", 42, Ink, 0, 2.0f);
        ToolIcon(content, "b1", "提", -1.7f, 0.12f);
        ToolIcon(content, "b2", "悔", 1.7f, 0.12f);
        var video = UiParts.Button(content.Transform, "buttonFree", CommonSprites.ButtonGold, "   免费领取", 0, -2.45f, 480, 124, g => panel.onButtonFree(g));
        UiParts.Sprite(video.Transform, "icon", CommonSprites.IconVideo, -1.5f, 0.02f).Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        // A child of the video button, so it moves, scales and hides with it. It starts hidden and
        // is handed over through panel.loading.
        var busy = UiParts.Sprite(video.Transform, "loading", SelectSprites.Busy, 1.9f, 0).GameObject;
        busy.SetActive(false);
        panel.loading = busy;
        UiParts.CloseButton(content.Transform, "buttonClose", 4.15f, 3.4f, _ => panel.onButtonClose());

        var pop = Pop(root, "领取成功", out var pc);
        // Their two-line captions end well above the button.
        ToolIcon(pc, "b1", "提", -1.7f, 0.25f);
        ToolIcon(pc, "b2", "悔", 1.7f, 0.25f);
        UiParts.Button(pc.Transform, "buttonClosePop", CommonSprites.ButtonRed, "开始对局", 0, -2.45f, 420, 124, _ => panel.onButtonClosePop());
        // Pop returns its object still active, so the builder has to hide it; without this line
        // the second step would cover the first as soon as the panel opens.
        pop.SetActive(false);
        return root;
    }

    /// <summary>
    /// The caption starts empty and is told apart only by its parent, b1 or b2, since its own name
    /// is "info" in both.
    /// </summary>
    static void ToolIcon(GameObject parent, string name, string glyph, float x, float y)
    {
        var b = UiParts.Child(parent.Transform, name, x, y);
        UiParts.Sprite(b.Transform, "icon", SelectSprites.LevelReached, 0, 0.35f);
        UiParts.Label(b.Transform, "glyph", glyph, 72, Win, 0, 0.37f);
        UiParts.Label(b.Transform, "info", "", 40, Ink, 0, -1.05f);
    }

    /// <summary>
    /// Does without Frame: there is no titled body, the backdrop is dark from the start and
    /// isAnimation is left at its default. The panel still needs its Content, which is set as the
    /// component is added.
    /// </summary>
    static GameObject BuildReady(World world)
    {
        var root = new GameObject(world, Ready);
        UiParts.Backdrop(root.Transform, Color.Black.WithAlpha(0.72f));
        var content = UiParts.Child(root.Transform, "content");
        // Everything below is laid out at double size and halved here: the title at y 11.5 shows
        // at 5.75, and the cards at 5.4 either side show at 2.7. The scale of 2 on "vs" cancels
        // this out, so that sprite shows at its own size.
        content.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var panel = root.AddComponent<PanelReady>(p => p.Content = content);
        // Above the board, clear of the pieces under the backdrop.
        UiParts.Label(content.Transform, "title", "正在为您匹配对手…", 100, Cream, 0, 11.5f);
        var load = UiParts.Child(content.Transform, "load", 0, -7.2f);
        UiParts.Sliced(load.Transform, "back", SelectSprites.BarBack, 600, 44);
        var bar = UiParts.Sliced(load.Transform, "bar", SelectSprites.Bar, 30, 21);
        // Bar and back share the same centre, so the bar is brought slightly forward to keep it
        // from being hidden by the back.
        bar.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        // At 100 pixels a unit the 600 wide back begins at -3.0, so the bar starts 0.16 inside it
        // and leaves the rim visible.
        bar.GameObject.AddComponent<LeftAnchoredBar>(b => b.Left = -2.84f);
        // In this panel loading is the progress bar itself, not a busy sign as in PanelTools, and
        // it starts out visible.
        panel.loading = bar.GameObject;
        UiParts.Sprite(content.Transform, "vs", SelectSprites.Vs, 0, 0).Transform.LocalScale = new Vector3(2, 2, 1);
        var time = UiParts.Sprite(content.Transform, "timeleft", "_5", 0, -4.2f).GameObject;
        time.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        // Added without settings, so the sprite stays on "_5" until the animator is given
        // something to play.
        time.AddComponent<SpriteAnimator>();
        Card(content, "red", false);
        Card(content, "black", true);
        return root;
    }

    /// <summary>
    /// The opponent's card goes to the left and the player's to the right, each with the same child
    /// names, so the card's own name is what separates them. Portrait, title and badge have no
    /// sprite yet.
    /// </summary>
    static void Card(GameObject content, string name, bool opponent)
    {
        var card = UiParts.Child(content.Transform, name, opponent ? -5.4f : 5.4f, 0.4f);
        UiParts.Sliced(card.Transform, "bg", SelectSprites.Card, 760, 980);
        UiParts.Sprite(card.Transform, "icon", null, 0, 1.6f).Transform.LocalScale = new Vector3(2.6f, 2.6f, 1);
        UiParts.Label(card.Transform, "name", "", 72, Ink, 0, -1.35f);
        UiParts.Sprite(card.Transform, "title", null, -1.6f, -3.1f).Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        var dw = UiParts.Sprite(card.Transform, "dw", null, 1.6f, -3.1f);
        dw.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        // Beneath the badge, whose own glyph stays readable.
        UiParts.Label(dw.Transform, "num", "", 34, Ink, 0, -0.72f);
        // Only the opponent's card has this child, so code that handles both cards alike must
        // expect it to be missing on the other.
        if (opponent) UiParts.Sprite(card.Transform, "r", null, 2.0f, 4.2f).Transform.LocalScale = new Vector3(1.8f, 1.8f, 1);
    }

    /// <summary>
    /// Holds both outcomes at once, each hidden, so one has to be switched on when the result is
    /// known. The score bar, its two grades and the countdown sit beside them in the content and
    /// serve either outcome. Frame adds no close button and none is added here, so the way out is
    /// through the outcome's buttons or the pops.
    /// </summary>
    static GameObject BuildDone(World world)
    {
        var (root, content) = Frame<PanelDone>(world, Done, "对局结算", 940, 1180, out var panel);
        Outcome(content, "win", "胜 利", Win, "buttonClose_video", "三倍领取", g => panel.onButtonDone(g), "buttonClose", "直接领取", g => panel.onButtonDone(g), true);
        // Differs from the win view in its second button: giving up goes to onButtonClose2,
        // whereas both buttons of a win go to onButtonDone. The button names are the same in both
        // views, so a name alone does not show which outcome was pressed.
        Outcome(content, "defeat", "惜 败", CommonSprites.InkSoft, "buttonClose_video", "免赔领取", g => panel.onButtonDone(g), "buttonClose", "放弃", _ => panel.onButtonClose2(), false);

        var tiao = UiParts.Child(content.Transform, "tiao", 0, 0.35f);
        UiParts.Sliced(tiao.Transform, "back", SelectSprites.BarBack, 420, 46, 0, 0);
        var bar = UiParts.Sliced(tiao.Transform, "loading", SelectSprites.Bar, 30, 22);
        bar.Transform.LocalPosition = new Vector3(0, 0, -0.01f);
        // Half of the 420 wide back is 2.1 at 100 pixels a unit, so the bar starts 0.1 inside its
        // left end.
        bar.GameObject.AddComponent<LeftAnchoredBar>(b => b.Left = -2.0f);
        Grade(tiao, "dw1", -3.15f);
        Grade(tiao, "dw2", 3.15f);

        var time = UiParts.Sprite(content.Transform, "timeleft", "_8", 3.8f, 5.0f).GameObject;
        time.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        time.AddComponent<SpriteAnimator>();

        var pop = Pop(root, "恭喜获得", out var pc);
        UiParts.Sprite(pc.Transform, "dou", SelectSprites.BeanBig, 0, 0.65f);
        UiParts.Label(pc.Transform, "num", "", 80, Win, 0, -1.0f);
        UiParts.Button(pc.Transform, "buttonClose", CommonSprites.ButtonRed, "收下", 0, -2.45f, 420, 124, _ => panel.onButtonClose());
        pop.SetActive(false);

        // Needs its own name because the panel already has a child called "pop". Its two buttons
        // share one handler and are told apart by the object passed to it.
        var pop2 = Pop(root, "提示", out var qc, "pop2");
        UiParts.Label(qc.Transform, "num", "", 48, Ink, 0, 0.6f, 7.2f);
        UiParts.Button(qc.Transform, "button_close", CommonSprites.ButtonWood, "放弃", -2.05f, -1.9f, 330, 118, g => panel.onButtonPop2(g));
        UiParts.Button(qc.Transform, "button_video", CommonSprites.ButtonGold, "看视频", 2.05f, -1.9f, 330, 118, g => panel.onButtonPop2(g));
        pop2.SetActive(false);
        return root;
    }

    /// <summary>
    /// Lays out one outcome in the given colour. The caption of the video button is padded with
    /// spaces here, so callers pass it without them, and the icon fills the gap.
    /// </summary>
    static void Outcome(GameObject content, string name, string headline, Color color, string video, string videoCaption, Action<GameObject> onVideo,
        string close, string closeCaption, Action<GameObject> onClose, bool isWin)
    {
        var view = UiParts.Child(content.Transform, name);
        UiParts.Label(view.Transform, "headline", headline, 110, color, 0, 3.95f);
        UiParts.Sprite(view.Transform, "dou", SelectSprites.Bean, -2.6f, 2.25f);
        UiParts.Label(view.Transform, "num", "", 60, color, -1.2f, 2.25f);
        UiParts.Label(view.Transform, "label2", "积分", 40, CommonSprites.InkSoft, 1.4f, 2.25f);
        UiParts.Label(view.Transform, "num2", "", 60, color, 2.7f, 2.25f);
        // A defeat has no rank badge, so "rank" and its label must not be looked for in that view.
        if (isWin)
        {
            var rank = UiParts.Sprite(view.Transform, "rank", null, 0, 0.55f);
            UiParts.Label(rank.Transform, "num (1)", "", 40, Ink, 0, 0.02f);
        }
        var v = UiParts.Button(view.Transform, video, CommonSprites.ButtonGold, "   " + videoCaption, 0, -2.55f, 540, 132, onVideo, 52);
        UiParts.Sprite(v.Transform, "icon", CommonSprites.IconVideo, -1.75f, 0.02f).Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        UiParts.TextButton(view.Transform, close, closeCaption, 44, CommonSprites.InkSoft, 0, -4.15f, onClose);
        view.SetActive(false);
    }

    /// <summary>
    /// The badge has no sprite until one is set. Its two labels are its children and share their
    /// names with the other grade, so they are reached through dw1 or dw2.
    /// </summary>
    static void Grade(GameObject tiao, string name, float x)
    {
        var badge = UiParts.Sprite(tiao.Transform, name, null, x, 0.3f);
        UiParts.Label(badge.Transform, "rank", "", 36, CommonSprites.InkSoft, -0.3f, -0.85f);
        UiParts.Label(badge.Transform, "num", "", 36, Ink, 0.42f, -0.85f);
    }

    /// <summary>
    /// The only way out is the button at the bottom, which calls onButtonBack. Here loading is the
    /// shine behind the bean, which stays visible; it is made before the bean at the same spot.
    /// </summary>
    static GameObject BuildCanjuResult(World world)
    {
        var (root, content) = Frame<PanelCanjuResult>(world, CanjuResult, "闯关成功", 880, 860, out var panel);
        var shine = UiParts.Sprite(content.Transform, "loading", CommonSprites.IconRank, 0, 0.9f).GameObject;
        shine.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
        panel.loading = shine;
        UiParts.Sprite(content.Transform, "dou", SelectSprites.BeanBig, 0, 0.9f);
        UiParts.Label(content.Transform, "info", "恭喜通关！已为您开启下一关\n并发放闯关奖励", 42, Ink, 0, -1.25f, 7.2f);
        UiParts.Button(content.Transform, "buttonBack", CommonSprites.ButtonRed, "收下", 0, -2.95f, 420, 124, _ => panel.onButtonBack());
        return root;
    }

    /// <summary>
    /// Both claim buttons call onButtonOff, which learns from the object it receives whether the
    /// plain or the video reward was chosen.
    /// </summary>
    static GameObject BuildTrainResult(World world)
    {
        var (root, content) = Frame<PanelTrainResult>(world, TrainResult, "练习奖励", 900, 880, out var panel);
        var busy = UiParts.Sprite(content.Transform, "loading", SelectSprites.Busy, 0, 0.9f).GameObject;
        busy.SetActive(false);
        panel.loading = busy;
        UiParts.Sprite(content.Transform, "dou", SelectSprites.BeanBig, 0, 0.9f);
        // The 200 and 600 are repeated in the captions of the two buttons below and are only text,
        // so a changed reward means changing all of them.
        UiParts.Label(content.Transform, "info", "练习获胜，奖励200金豆\n观看视频可得600金豆", 42, Ink, 0, -0.95f, 7.2f);
        UiParts.Button(content.Transform, "buttonOff", CommonSprites.ButtonWood, "领取200", -2.1f, -2.95f, 360, 124, g => panel.onButtonOff(g));
        var video = UiParts.Button(content.Transform, "buttonOff_video", CommonSprites.ButtonGold, "   领取600", 2.1f, -2.95f, 400, 124, g => panel.onButtonOff(g));
        UiParts.Sprite(video.Transform, "icon", CommonSprites.IconVideo, -1.25f, 0.02f).Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);

        var pop = Pop(root, "恭喜获得", out var pc);
        UiParts.Sprite(pc.Transform, "dou", SelectSprites.BeanBig, 0, 0.65f);
        UiParts.Label(pc.Transform, "num", "", 80, Win, 0, -1.0f);
        UiParts.Button(pc.Transform, "buttonClose", CommonSprites.ButtonRed, "收下", 0, -2.45f, 420, 124, _ => panel.onButtonClosePop());
        pop.SetActive(false);
        return root;
    }

    /// <summary>A pop-in panel root with its backdrop and a titled body.</summary>
    static (GameObject root, GameObject content) Frame<T>(World world, string name, string title, float width, float height, out T panel) where T : PanelBase, new()
    {
        var root = new GameObject(world, name);
        // Starts fully transparent, so a panel shows no dimming until this backdrop's colour is
        // changed.
        var mask = UiParts.Backdrop(root.Transform, Color.Black.WithAlpha(0));
        // Pushed back in z to lie behind the body; at the same depth it could cover the panel or
        // compete with its buttons for taps.
        mask.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        var content = Body(root.Transform, "content", title, width, height);
        // Added last because it needs the finished body. Content is set through the callback, so a
        // caller already gets the panel with its body attached and can use it in button callbacks.
        panel = root.AddComponent<T>(p => { p.Content = content; p.isAnimation = true; });
        return (root, content);
    }

    /// <summary>An inactive second step of a panel, over its body: "name/content" with its own backdrop.</summary>
    static GameObject Pop(GameObject root, string title, out GameObject content, string name = "pop")
    {
        // A child of the root, in front of the body in z, so it covers the first step and is not
        // affected by changes to the body's scale.
        var pop = UiParts.Child(root.Transform, name, 0, 0, -0.5f);
        UiParts.Backdrop(pop.Transform, Color.Black.WithAlpha(0.35f));
        content = Body(pop.Transform, "content", title, 860, 740);
        return pop;
    }

    /// <summary>
    /// Shared by Frame and Pop, so a change here alters both the panels and their second steps.
    /// </summary>
    static GameObject Body(Transform parent, string name, string title, float width, float height)
    {
        var content = UiParts.Child(parent, name);
        UiParts.Sliced(content.Transform, "bg", CommonSprites.Panel, width, height);
        // Half the height turned from pixels into units, which is the top edge as the background
        // is centred. A height of 1180 at 100 pixels a unit gives 5.9, so the band sits at 5.82
        // and the title at 5.84, and both follow the edge for any height.
        var top = height / 2 / Camera.PixelsPerUnit;
        UiParts.Sliced(content.Transform, "titleBand", CommonSprites.TitleBand, 460, 96, 0, top - 0.08f);
        UiParts.Label(content.Transform, "title", title, 52, CommonSprites.TitleInk, 0, top - 0.06f);
        return content;
    }
}
