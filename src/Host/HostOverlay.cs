using System.Numerics;
using System.Text;
using Xiangqi.Engine;

namespace Xiangqi.Host;

/// <summary>
/// The host's presence in the world: it delivers the host's messages to the receiver after their
/// delay, on the main thread, and carries the views the host draws over the game. While a view
/// that covers the game is up (a video, an interstitial, a dialog), that view has the keyboard, as
/// a phone's native view over the game would: the back key goes to the newest such view, never to
/// the game beneath.
/// </summary>
public sealed class HostOverlay : Behaviour
{
    readonly List<(double due, long order, string message, string value)> outbox = [];
    readonly List<(GameObject view, Action back, long opened)> keyTakers = [];
    long posted;
    int muting;
    bool mutedBefore;

    /// <summary>The object the host's messages go to (named by the app's "Init" call).</summary>
    public string Receiver { get; set; } = "NativeController";

    /// <summary>Sends <paramref name="message"/>(<paramref name="value"/>) to the receiver after <paramref name="delay"/> real seconds.</summary>
    public void Post(string message, string value, float delay) =>
        outbox.Add((World.Clock.UnscaledTime + Math.Max(0, delay), posted++, message, value));

    protected override void Update()
    {
        TakeBackKey();
        if (outbox.Count == 0) return;
        var now = World.Clock.UnscaledTime;
        var due = outbox.Where(m => m.due <= now).OrderBy(m => m.due).ThenBy(m => m.order).ToList();
        foreach (var m in due)
        {
            outbox.Remove(m);
            if (World.Find(Receiver) is { } receiver) receiver.SendMessage(m.message, m.value);
            else Log.Warn($"host: no receiver '{Receiver}' for {m.message}");
        }
    }

    /// <summary>
    /// A new view under the overlay, drawn above the game; <paramref name="depth"/> stacks the
    /// kinds of view (a video above a banner, a dialog above all), two units apart so the parts
    /// of one view never mix with another's.
    /// </summary>
    /// <param name="back">
    /// For a view that covers the game: what the back key does while it is the newest such view
    /// (it holds the keyboard from now on, so the game does not hear the key).
    /// </param>
    internal GameObject NewView(string name, int depth, Action? back = null)
    {
        var view = HostArt.Node(name, Transform, 0, 0, -2f * depth);
        if (back != null)
        {
            keyTakers.Add((view, back, World.Clock.FrameCount));
            World.Input.TextFocus ??= this;
        }
        return view;
    }

    /// <summary>The view a phone would hand the back key to, if any, and the keyboard while one is up.</summary>
    void TakeBackKey()
    {
        keyTakers.RemoveAll(t => GameObject.IsGone(t.view));
        var input = World.Input;
        if (keyTakers.Count == 0)
        {
            if (input.TextFocus == this) input.TextFocus = null;
            return;
        }
        input.TextFocus ??= this;
        // With a text field holding the keyboard, A is a letter; Escape still means back.
        var back = input.GetKeyDown(Key.Escape) || (input.TextFocus == this && input.GetKeyDown(Key.A));
        if (!back) return;
        // A view opened this frame was opened by this very key (the game heard it first): the key
        // is spent, and taking it again would close the view the player just asked for.
        var frame = World.Clock.FrameCount;
        var newest = keyTakers.OrderBy(t => t.view.Transform.LocalPosition.Z).First();
        if (newest.opened < frame) newest.back();
    }

    /// <summary>Silences the game while a view with sound of its own is up; the last one to end restores it.</summary>
    internal void Mute(bool on)
    {
        if (on)
        {
            if (muting++ == 0) { mutedBefore = World.Audio.Muted; World.Audio.Muted = true; }
        }
        else if (muting > 0 && --muting == 0) World.Audio.Muted = mutedBefore;
    }

    /// <summary>The overlay of <paramref name="world"/>, made (kept across scene loads) when missing.</summary>
    public static HostOverlay In(World world)
    {
        foreach (var root in world.Roots)
            if (!root.IsDestroyed && root.GetComponent<HostOverlay>() is { } found) return found;
        HostArt.Register(world);
        var go = new GameObject(world, "HostOverlay");
        go.Transform.LocalPosition = new Vector3(0, 0, HostArt.Z);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<HostOverlay>();
    }
}

/// <summary>
/// Counts real seconds down on a view, shows them, and runs <see cref="Done"/> once at zero. A
/// frame counts at most 0.1 s, so a hitch (the first drawing of the view) never eats the count.
/// </summary>
sealed class HostCountdown : Behaviour
{
    const float LongestFrame = 0.1f;

    public float Remaining;
    public TextLabel? Label;
    public Func<int, string> Format = s => s.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public Action? Done;

    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, Remaining));

    protected override void Start() => Show();

    protected override void Update()
    {
        Remaining -= Math.Min(World.Clock.UnscaledDeltaTime, LongestFrame);
        Show();
        if (Remaining > 0 || Done is null) return;
        var done = Done;
        Done = null;
        done();
    }

    void Show()
    {
        if (Label != null) Label.Text = Format(SecondsLeft);
    }
}

/// <summary>
/// The text field of the host's input dialog: typing, paste, backspace, Enter to confirm. It shows
/// how much of the nickname limit is used (in the warning colour once the limit is reached, so
/// input that no longer goes in is seen to stop), warns under the field while the text holds
/// characters the game cannot draw (which it shows as the rule's stand-in), and keeps the caret in
/// view by showing the end of a text too long for the field.
/// </summary>
sealed class HostTextField : Behaviour
{
    /// <summary>The most characters the field takes: the nickname limit the game and its server hold.</summary>
    public const int MaxLength = Xiangqi.Contract.NicknameRule.MaxLength;

    public ITextEntry Entry = new NoTextEntry();
    public TextLabel? Label;
    /// <summary>Shows "characters/limit".</summary>
    public TextLabel? Counter;
    /// <summary>The line under the field: <see cref="HintText"/>, or <see cref="UndrawableText"/> in the warning colour.</summary>
    public TextLabel? Hint;
    public string HintText = "";
    public const string UndrawableText = "含有游戏无法显示的字符（如表情），无法保存";
    /// <summary>The width, in units of the field, the text may take.</summary>
    public float Room = float.MaxValue;
    public string Text = "";
    public string Placeholder = "";
    public Action<string>? Confirm;

    public static int Length(string text) => Xiangqi.Contract.NicknameRule.Length(text);

    public void Append(string s)
    {
        foreach (var rune in s.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || !Xiangqi.Contract.NicknameRule.Fits(Text + rune.ToString())) continue;
            Text += rune.ToString();
        }
        Show();
    }

    public void Backspace()
    {
        if (Text.Length == 0) return;
        var runes = Text.EnumerateRunes().ToList();
        runes.RemoveAt(runes.Count - 1);
        Text = string.Concat(runes.Select(r => r.ToString()));
        Show();
    }

    public void Paste() => Append(Entry.Clipboard.Replace("\r", "").Replace("\n", " "));

    protected override void Start()
    {
        // Keys typed before the dialog opened belong to the game, not to the field; from now on
        // the keyboard is the field's, as a phone's native input would take it.
        World.Input.TextFocus = this;
        Entry.TakeTyped();
        Entry.TakePaste();
        Show();
    }

    protected override void Update()
    {
        Append(Entry.TakeTyped());
        if (Entry.TakePaste()) Paste();
        if (World.Input.GetKeyDown(Key.Backspace)) Backspace();
        if (World.Input.GetKeyDown(Key.Enter)) Confirm?.Invoke(Text);
        Show();
    }

    protected override void OnDestroy()
    {
        if (World.Input.TextFocus == this) World.Input.TextFocus = null;
    }

    static readonly Color Warning = Color.FromBytes(200, 60, 40);

    void Show()
    {
        if (Counter != null)
        {
            var used = Length(Text);
            Counter.Text = $"{used}/{MaxLength}";
            Counter.Color = used >= MaxLength ? Warning : HostArt.Ink.WithAlpha(0.6f);
        }
        if (Hint != null)
        {
            bool undrawable = !Text.EnumerateRunes().All(Xiangqi.Contract.NicknameRule.CanDraw);
            Hint.Text = undrawable ? UndrawableText : HintText;
            Hint.Color = undrawable ? Warning : HostArt.Ink.WithAlpha(0.6f);
        }
        if (Label is null) return;
        var caret = (int)(World.Clock.UnscaledTime * 2) % 2 == 0 ? "|" : " ";
        Label.Color = Text.Length == 0 ? HostArt.Ink.WithAlpha(0.45f) : HostArt.Ink;
        if (Text.Length == 0)
        {
            Label.Text = Placeholder + caret;
            return;
        }
        // The caret is at the end: a text wider than the field shows its end, cut in front.
        var shown = Xiangqi.Contract.NicknameRule.Readable(Text);
        Label.Text = shown + caret;
        while (Label.LocalWidth * Label.Transform.LocalScale.X > Room && shown.Length > 0)
        {
            var runes = shown.EnumerateRunes().Skip(1);
            shown = string.Concat(runes.Select(r => r.ToString()));
            Label.Text = "…" + shown + caret;
        }
    }
}
