using Xiangqi.Engine;
using Xiangqi.Game.Art;
using Xiangqi.Game.Scenes;
using Xiangqi.Game.Shell.Panels;

namespace Xiangqi.Game.Tests.Shell.Panels;

[Collection(PanelCollection.Name)]
public class DialogTests
{
    /// <summary>A world with the dialog templates and one open dialog whose answers are recorded.</summary>
    sealed class Dialog
    {
        public readonly PanelWorld W = new();
        public readonly List<(ORBE_AGENT, object?)> Answers = [];
        public readonly GameObject Root;

        public Dialog(string template)
        {
            DialogTemplates.Register(W.World);
            Root = GameObject.Instantiate(template);
            Root.GetComponent<PanelBase>()!.SetAgent((a, o) => Answers.Add((a, o)));
            W.World.RunFrames(20);
        }

        public void Press(string item)
        {
            if (item == "back") W.World.Input.InjectKey(Key.Escape);
            else Assert.True(W.World.Input.TapPath($"{Root.Name}/{item}"), $"no button at {item}");
            W.World.RunFrames(4);
        }

        public void Back() => keyMonitor.getInstance().receiverKeyCode(Key.Escape);
    }

    [Theory]
    [InlineData(DialogTemplates.Back, "content/buttonCancel", "cancel")]
    [InlineData(DialogTemplates.Back, "back", "cancel")]
    [InlineData(DialogTemplates.Back, "content/buttonBack", "sure")]
    [InlineData(DialogTemplates.Warn, "content/buttonCancel", null)]
    [InlineData(DialogTemplates.Warn, "content/buttonBack", null)]
    [InlineData(DialogTemplates.Warn, "back", null)]
    [InlineData(DialogTemplates.Debug, "content/buttonCancel", "cancel")]
    [InlineData(DialogTemplates.Debug, "back", "cancel")]
    [InlineData(DialogTemplates.Debug, "content/manual", "manual")]
    [InlineData(DialogTemplates.Debug, "content/auto", "auto")]
    [InlineData(DialogTemplates.Item, "content/buttonClose", "cancel")]
    [InlineData(DialogTemplates.Item, "back", "cancel")]
    [InlineData(DialogTemplates.Privacy, "content/buttonQuit", "quit")]
    [InlineData(DialogTemplates.Privacy, "content/buttonSure", "sure")]
    public void Each_button_and_the_back_key_close_the_dialog_once_with_its_answer(string template, string item, string? answer)
    {
        var d = new Dialog(template);
        new GameObject(d.W.World, "keys").AddComponent<ItselfKeyMonitor>();
        d.Press(item);
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)answer)], d.Answers);
        Assert.True(d.Root.IsDestroyed);
        Assert.Same(d.W.Boot, d.W.Receiver);
    }

    [Theory]
    [InlineData("buttonQuit", "quit")]
    [InlineData("Quit", "quit")]
    [InlineData("noQuitHere", "quit")]
    [InlineData("buttonquit", "sure")]
    [InlineData("buttonSure", "sure")]
    public void A_consent_button_answers_quit_when_its_name_contains_Quit(string name, string answer)
    {
        var d = new Dialog(DialogTemplates.Privacy);
        d.Root.GetComponent<PanelPrivacy>()!.onButton(new GameObject(d.W.World, name));
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)answer)], d.Answers);
    }

    [Fact]
    public void The_consent_ignores_the_back_key()
    {
        var d = new Dialog(DialogTemplates.Privacy);
        d.Back();
        d.W.World.RunFrames(2);
        Assert.Empty(d.Answers);
        Assert.False(d.Root.IsDestroyed);
    }

    [Theory]
    [InlineData(DialogTemplates.Back, 0f, 1f)]
    [InlineData(DialogTemplates.Warn, 0f, 1f)]
    [InlineData(DialogTemplates.Item, 0f, 1f)]
    [InlineData(DialogTemplates.Privacy, 0f, 1f)]
    [InlineData(DialogTemplates.Debug, 0f, 1f)]
    public void Dialogs_place_themselves_and_pop_in(string template, float x, float y)
    {
        var d = new Dialog(template);
        Assert.Equal(new System.Numerics.Vector3(x, y, -4), d.Root.Transform.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, d.Root.FindChild("content")!.Transform.LocalScale);
        Assert.Equal(136 / 255f, d.Root.FindChild("mask")!.GetComponent<SlicedSprite>()!.Color.A, 4);
    }

    [Fact]
    public void The_confirm_dialog_shows_what_its_owner_wrote_into_its_info()
    {
        var w = new PanelWorld();
        DialogTemplates.Register(w.World);
        DialogTemplates.RegisterConfirm(w.World, "PanelBackBeans", "金豆不足，可通关残局赚取金豆");
        var a = GameObject.Instantiate("PanelBackBeans");
        Assert.Equal("金豆不足，可通关残局赚取金豆", a.FindChild("content/info")!.GetComponent<TextLabel>()!.Text);
        var b = GameObject.Instantiate(DialogTemplates.Back);
        b.FindChild("content/info")!.GetComponent<TextLabel>()!.Text = "更新完成，需要重启APP";
        w.World.RunFrames(2);
        Assert.Equal("更新完成，需要重启APP", b.FindChild("content/info")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void The_new_rank_notice_starts_when_activated_and_closing_removes_the_child()
    {
        var w = new PanelWorld();
        DialogTemplates.Register(w.World);
        var owner = w.Open<ProbePanel>("owner");
        var notice = DialogTemplates.AddCommonNotice(owner.Transform);
        w.World.RunFrames(3);
        Assert.Same(owner.GameObject, w.Receiver);

        var answers = new List<ORBE_AGENT>();
        notice.GameObject.SetActive(true);
        notice.SetAgent(answers.Add);
        w.World.RunFrames(20);
        Assert.Equal(new System.Numerics.Vector3(0, 0, -2), notice.Transform.LocalPosition);
        Assert.Same(notice.GameObject, w.Receiver);
        Assert.True(w.World.Input.TapPath("owner/new/content/buttonToplist"));
        w.World.RunFrames(4);
        Assert.Equal([ORBE_AGENT.DESTROY], answers);
        Assert.Null(owner.GameObject.FindChild("new"));
        Assert.Same(owner.GameObject, w.Receiver);
    }

    [Fact]
    public void The_item_offer_shows_its_title()
    {
        var w = new PanelWorld();
        DialogTemplates.Register(w.World);
        var go = GameObject.Instantiate(DialogTemplates.Item);
        go.GetComponent<PanelItem>()!.SetArgument(new() { ["title"] = "观看视频可获得一次撤销" });
        w.World.Frame();
        Assert.Equal("观看视频可获得一次撤销", go.FindChild("content/info")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_named_effect_plays_its_clip_over_the_backdrop_and_closes_when_the_clip_ends()
    {
        var w = new PanelWorld();
        DialogTemplates.Register(w.World);
        var go = GameObject.Instantiate(DialogTemplates.Animation);
        var answers = new List<(ORBE_AGENT, object?)>();
        go.GetComponent<PanelAnimation>()!.SetArgument(new() { ["name"] = "JiangJun" }).SetAgent((a, o) => answers.Add((a, o)));
        w.World.Frame();
        Assert.Equal(new System.Numerics.Vector3(0, 0, -4), go.Transform.LocalPosition);
        Assert.True(go.FindChild("mask")!.GetComponent<SlicedSprite>()!.Enabled);
        var sprite = go.FindChild("Anim")!.GetComponent<SpriteRenderer>()!;
        Assert.True(sprite.Enabled);
        Assert.Equal("JiangJun", go.FindChild("Anim")!.GetComponent<SpriteAnimator>()!.CurrentClip);

        keyMonitor.getInstance().receiverKeyCode(Key.Escape);
        w.World.RunFrames(30);
        Assert.Empty(answers);
        Assert.True(w.World.RunUntil(() => answers.Count > 0, 120));
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)null)], answers);
    }

    [Theory]
    [InlineData("jiangjun")]
    [InlineData("")]
    [InlineData(null)]
    public void An_effect_name_outside_the_six_closes_in_the_second_start_phase(string? name)
    {
        var w = new PanelWorld();
        DialogTemplates.Register(w.World);
        var go = GameObject.Instantiate(DialogTemplates.Animation);
        var answers = new List<(ORBE_AGENT, object?)>();
        var panel = go.GetComponent<PanelAnimation>()!;
        if (name != null) panel.SetArgument(new() { ["name"] = name });
        panel.SetAgent((a, o) => answers.Add((a, o)));
        w.World.Frame();
        Assert.Equal([(ORBE_AGENT.DESTROY, (object?)null)], answers);
        Assert.True(go.IsDestroyed);
        Assert.Same(w.Boot, w.Receiver);
    }

    [Fact]
    public void The_toast_template_has_the_parts_the_toast_fills()
    {
        var w = new PanelWorld();
        DialogTemplates.Register(w.World);
        var toast = GameObject.Instantiate(DialogTemplates.Toast);
        Assert.NotNull(toast.FindChild("content/bg2")!.GetComponent<SlicedSprite>());
        Assert.NotNull(toast.FindChild("content/info")!.GetComponent<TextLabel>());
    }

    [Fact]
    public void A_dialog_opened_over_another_covers_it_and_both_cover_the_screen_beneath()
    {
        var w = new PanelWorld();
        DialogTemplates.Register(w.World);
        w.World.Sprites.Register("screen", 10, 10, _ => { });
        new GameObject(w.World, "screen").AddComponent<SpriteRenderer>(r => { r.SpriteName = "screen"; r.SortingOrder = 500; });
        GameObject.Instantiate(DialogTemplates.Back);
        w.World.RunFrames(20);
        GameObject.Instantiate(DialogTemplates.Warn);
        w.World.RunFrames(20);

        var drawn = w.World.LastDrawCommands.Select(c => c.Sprite).ToList();
        var masks = drawn.Select((name, i) => (name, i)).Where(x => x.name == CommonSprites.Mask).Select(x => x.i).ToList();
        Assert.Equal(2, masks.Count);
        Assert.True(drawn.IndexOf("screen") < masks[0]);
        Assert.InRange(drawn.LastIndexOf(CommonSprites.ButtonWood), masks[0], masks[1]);
        Assert.True(w.World.Input.HitTest(new System.Numerics.Vector2(-2.05f, -0.75f))?.GameObject.Name == "mask");
    }
}
