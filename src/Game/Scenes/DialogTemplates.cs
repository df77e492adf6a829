using System.Numerics;
using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Scenes;

/// <summary>
/// The object templates of the shared dialogs and the toast. Owners keep one template per use, so
/// the confirm dialog and the notice can be registered again under other names with other wording.
/// </summary>
public static class DialogTemplates
{
    public const string Back = "PanelBack";
    public const string Warn = "PanelWarn";
    public const string Item = "PanelItem";
    public const string Animation = "PanelAnimation";
    public const string Privacy = "PanelPrivacy";
    public const string Debug = "PanelDebug";
    public const string Toast = "Toast";

    static readonly Color Backdrop = Color.Black;

    /// <summary>Registers the sprites, the effect clips and every template of the shared dialogs.</summary>
    public static void Register(World world)
    {
        CommonSprites.Register(world.Sprites);
        EffectSprites.Register(world);
        RegisterConfirm(world, Back, "确定要退出吗？");
        RegisterNotice(world, Warn, "敬请期待");
        world.Templates.Register(Item, BuildItem);
        world.Templates.Register(Animation, BuildAnimation);
        world.Templates.Register(Privacy, BuildPrivacy);
        world.Templates.Register(Debug, BuildDebug);
        world.Templates.Register(Toast, BuildToast);
        WebViewTemplate.Register(world);
    }

    /// <summary>A <see cref="PanelBack"/> template asking <paramref name="question"/>.</summary>
    public static void RegisterConfirm(World world, string template, string question, string sure = "确定", string cancel = "取消", string title = "提示") =>
        world.Templates.Register(template, w =>
        {
            var (root, content) = Frame<PanelBack>(w, template, title, 860, 560, out var panel);
            Info(content, question, 0.35f);
            UiParts.Button(content.Transform, "buttonCancel", CommonSprites.ButtonWood, cancel, -2.05f, -1.75f, 330, 118, _ => panel.onButtonCancel());
            UiParts.Button(content.Transform, "buttonBack", CommonSprites.ButtonRed, sure, 2.05f, -1.75f, 330, 118, _ => panel.onButtonBack());
            return root;
        });

    /// <summary>A <see cref="PanelWarn"/> template telling <paramref name="text"/>.</summary>
    public static void RegisterNotice(World world, string template, string text, string title = "提示") =>
        world.Templates.Register(template, w =>
        {
            var (root, content) = Frame<PanelWarn>(w, template, title, 860, 520, out var panel);
            Info(content, text, 0.3f);
            UiParts.CloseButton(content.Transform, "buttonCancel", 3.95f, 2.25f, _ => panel.onButtonCancel());
            UiParts.Button(content.Transform, "buttonBack", CommonSprites.ButtonRed, "知道了", 0, -1.6f, 360, 118, _ => panel.onButtonBack());
            return root;
        });

    /// <summary>
    /// Adds the new-rank notice <see cref="PanelCommon"/> as the inactive child "new" of an owner's
    /// panel; the owner activates it and registers its callback in the same frame.
    /// </summary>
    public static PanelCommon AddCommonNotice(Transform ownerPanel, string text = "恭喜，您的排名提升了！\n快去排行榜看看吧")
    {
        var root = new GameObject("new", ownerPanel);
        root.SetActive(false);
        var content = Body(root, "提升排名", 860, 700);
        UiParts.Sprite(content.Transform, "icon", CommonSprites.IconRank, 0, 1.15f);
        UiParts.Label(content.Transform, "info", text, 42, CommonSprites.Ink, 0, -0.55f, 7.2f);
        var panel = root.AddComponent<PanelCommon>(p => { p.Content = content; p.isAnimation = true; });
        UiParts.CloseButton(content.Transform, "buttonCancel", 3.95f, 3.15f, _ => panel.onButtonCancel());
        UiParts.Button(content.Transform, "buttonToplist", CommonSprites.ButtonGold, "查看排行", 0, -2.35f, 380, 118, _ => panel.onButtonToplist());
        return panel;
    }

    static GameObject BuildItem(World world)
    {
        var (root, content) = Frame<PanelItem>(world, Item, "免费道具", 860, 620, out var panel);
        Info(content, "", 0.75f);
        var video = UiParts.Button(content.Transform, "button", CommonSprites.ButtonGold, "   看视频领取", 0, -1.65f, 460, 124, _ => panel.onButton());
        var icon = UiParts.Sprite(video.Transform, "icon", CommonSprites.IconVideo, -1.45f, 0.02f);
        icon.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        UiParts.CloseButton(content.Transform, "buttonClose", 3.95f, 2.55f, _ => panel.onButtonClose());
        return root;
    }

    static GameObject BuildAnimation(World world)
    {
        var root = new GameObject(world, Animation);
        var mask = UiParts.Backdrop(root.Transform, Backdrop.WithAlpha(0.45f));
        mask.GetComponent<SlicedSprite>()!.Enabled = false;
        var anim = UiParts.Sprite(root.Transform, "Anim", null, 0, 1).GameObject;
        anim.GetComponent<SpriteRenderer>()!.Enabled = false;
        anim.AddComponent<SpriteAnimator>();
        root.AddComponent<PanelAnimation>(p => { p.mask = mask; p.Anim = anim; });
        return root;
    }

    static GameObject BuildPrivacy(World world)
    {
        var (root, content) = Frame<PanelPrivacy>(world, Privacy, "用户协议与隐私政策", 900, 980, out var panel);
        // Broken by hand, so no line starts with a closing mark.
        const string text =
            "感谢您使用本游戏！我们非常重视您的\n" +
            "个人信息和隐私保护。在您使用前，请\n" +
            "仔细阅读并理解《用户协议》与《隐私\n" +
            "政策》的全部内容。我们仅收集为您提\n" +
            "供游戏服务所必需的信息，未经您的同\n" +
            "意不会向第三方提供。点击“同意”即\n" +
            "表示您已阅读并同意上述协议。";
        UiParts.Label(content.Transform, "info", text, 40, CommonSprites.Ink, 0, 1.05f);
        UiParts.TextButton(content.Transform, "user", "《用户协议》", 44, CommonSprites.Link, -1.9f, -1.75f, g => panel.onButtonUrl(g));
        UiParts.TextButton(content.Transform, "privacy", "《隐私政策》", 44, CommonSprites.Link, 1.9f, -1.75f, g => panel.onButtonUrl(g));
        UiParts.Button(content.Transform, "buttonQuit", CommonSprites.ButtonWood, "不同意并退出", -2.1f, -3.35f, 360, 118, g => panel.onButton(g), 44);
        UiParts.Button(content.Transform, "buttonSure", CommonSprites.ButtonRed, "同意", 2.1f, -3.35f, 360, 118, g => panel.onButton(g));
        return root;
    }

    static GameObject BuildDebug(World world)
    {
        var (root, content) = Frame<PanelDebug>(world, Debug, "调试", 860, 560, out var panel);
        Info(content, "请选择对局方式", 0.5f);
        UiParts.CloseButton(content.Transform, "buttonCancel", 3.95f, 2.25f, _ => panel.onButtonCancel());
        UiParts.Button(content.Transform, "manual", CommonSprites.ButtonWood, "手动", -2.05f, -1.45f, 330, 118, g => panel.onButtonSelect(g));
        UiParts.Button(content.Transform, "auto", CommonSprites.ButtonRed, "自动", 2.05f, -1.45f, 330, 118, g => panel.onButtonSelect(g));
        return root;
    }

    static GameObject BuildToast(World world)
    {
        var root = new GameObject(world, Toast);
        var content = UiParts.Child(root.Transform, "content");
        UiParts.Sliced(content.Transform, "bg2", CommonSprites.Toast, 640, 112);
        UiParts.Label(content.Transform, "info", "", 40, Color.FromBytes(255, 244, 220), 0, 0.02f);
        return root;
    }

    /// <summary>A pop-in panel root with its backdrop and a body: panel, title band, title.</summary>
    static (GameObject root, GameObject content) Frame<T>(World world, string name, string title, float width, float height, out T panel) where T : PanelBase, new()
    {
        var root = new GameObject(world, name);
        var content = Body(root, title, width, height);
        panel = root.AddComponent<T>(p => { p.Content = content; p.isAnimation = true; });
        return (root, content);
    }

    static GameObject Body(GameObject root, string title, float width, float height)
    {
        var mask = UiParts.Backdrop(root.Transform, Backdrop.WithAlpha(0));
        mask.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        var content = UiParts.Child(root.Transform, "content");
        UiParts.Sliced(content.Transform, "bg", CommonSprites.Panel, width, height);
        var top = height / 2 / Camera.PixelsPerUnit;
        var bandWidth = Math.Max(420, Fonts.Metrics.Advance('提') * 52 * title.Length + 160);
        UiParts.Sliced(content.Transform, "titleBand", CommonSprites.TitleBand, bandWidth, 96, 0, top - 0.08f);
        UiParts.Label(content.Transform, "title", title, 52, CommonSprites.TitleInk, 0, top - 0.06f);
        return content;
    }

    static void Info(GameObject content, string text, float y) =>
        UiParts.Label(content.Transform, "info", text, 46, CommonSprites.Ink, 0, y, 7.2f);
}
