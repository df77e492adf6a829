using System.Collections;
using System.Numerics;
using Xiangqi.Engine.Backends.Headless;

namespace Xiangqi.Engine.Tests;

/// <summary>The way screens open an overlay: a template, set up in the creating frame, popping in over a fading backdrop.</summary>
public class OverlayPatternTests
{
    sealed class Dialog : Behaviour
    {
        public readonly List<string> Phases = [];
        public string? Argument;
        public GameObject Content = null!;
        public SlicedSprite Mask = null!;
        float counter;

        protected override void Start()
        {
            Phases.Add($"start({Argument})");
            Content.Transform.LocalScale = Vector3.Zero;
            Content.Transform.ScaleTo(1, 0.2f).OnComplete(() => Phases.Add("open"));
            Mask.Color = new Color(0, 0, 0, 0);
            var end = new Color(0, 0, 0, 136 / 255f);
            Mask.Transform.LocalMoveZTo(0, 0.2f)
                .OnUpdate(() => { counter += World.Clock.FixedDeltaTime; Mask.Color = Color.Lerp(new Color(0, 0, 0, 0), end, counter / 0.2f); })
                .OnComplete(() => Mask.Color = end);
        }

        public void WaitThenNote(float seconds) => StartCoroutine(Later(seconds));

        IEnumerator Later(float seconds)
        {
            yield return Wait.RealSeconds(seconds);
            Phases.Add("waited");
        }
    }

    static GameObject Build(World w)
    {
        var root = new GameObject(w, "PanelDialog");
        var content = new GameObject("content", root.Transform);
        new GameObject("info", content.Transform).AddComponent<TextLabel>();
        var mask = new GameObject("mask", root.Transform);
        mask.Transform.LocalPosition = new Vector3(0, 0, 1);
        var sprite = mask.AddComponent<SlicedSprite>(s => { s.Width = 2000; s.Height = 4000; });
        root.AddComponent<Dialog>(d => { d.Content = content; d.Mask = sprite; });
        return root;
    }

    [Fact]
    public void An_overlay_starts_on_the_next_frame_with_what_its_owner_set_and_opens_after_its_pop_in()
    {
        var (world, _) = HeadlessWorld.Create();
        world.Templates.Register("PanelDialog", Build);
        var go = GameObject.Instantiate("PanelDialog");
        var dialog = go.GetComponent<Dialog>()!;
        dialog.Argument = "title";
        go.FindChild("content/info")!.GetComponent<TextLabel>()!.Text = "金豆不足";
        Assert.Empty(dialog.Phases);

        world.Frame();
        Assert.Equal(["start(title)"], dialog.Phases);
        world.RunFrames(10);
        Assert.DoesNotContain("open", dialog.Phases);
        world.RunFrames(3);
        Assert.Equal(["start(title)", "open"], dialog.Phases);
        Assert.Equal(Vector3.One, dialog.Content.Transform.LocalScale);
        Assert.Equal(136 / 255f, dialog.Mask.Color.A, 4);
    }

    [Fact]
    public void A_closed_overlay_never_hears_its_pending_wait()
    {
        var (world, _) = HeadlessWorld.Create();
        world.Templates.Register("PanelDialog", Build);
        var go = GameObject.Instantiate("PanelDialog");
        world.Frame();
        var dialog = go.GetComponent<Dialog>()!;
        world.Clock.TimeScale = 0;
        dialog.WaitThenNote(0.1f);
        world.RunFrames(3);
        GameObject.Destroy(go);
        world.RunFrames(30);
        Assert.DoesNotContain("waited", dialog.Phases);
        Assert.DoesNotContain("open", dialog.Phases);
    }
}
