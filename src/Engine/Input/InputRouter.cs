using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>
/// The finger (the mouse, or injected events), the keys, and the delivery of presses, drags,
/// releases and clicks to the topmost collider's item.
/// </summary>
public sealed class InputRouter
{
    /// <summary>Distance in world units a finger moves before a scroll area takes the drag.</summary>
    public const float ScrollThreshold = 0.15f;

    readonly World world;
    readonly Queue<(Vector2 pos, bool down)> injected = new();
    readonly List<Key> injectedKeys = [];
    string injectedText = "";
    HashSet<Key> keysDown = [];
    Vector2? holding;
    Clickable? pressed;
    ScrollArea? scroll;
    bool scrolling;
    Vector2 pressStart;
    // Where the press touched the item, in the item's own space: the item may move or grow before the release.
    Vector2 pressOnItem;

    internal InputRouter(World world) => this.world = world;

    public Vector2 PointerWorld { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }

    /// <summary>The item that took the current press, if any.</summary>
    public Clickable? PressedItem => pressed;

    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    /// <summary>Text typed (or pasted) this frame, for text input dialogs.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>
    /// The text field that has the keyboard, if any: while one has it, typed letters are text,
    /// so the back key is not reported.
    /// </summary>
    public object? TextFocus { get; set; }

    /// <summary>The back key: Escape or A went down this frame (never while a text field has the keyboard).</summary>
    public bool BackPressed => TextFocus is null && (GetKeyDown(Key.Escape) || GetKeyDown(Key.A));

    /// <summary>Injected pointer events still to be played, one per frame.</summary>
    public int PendingInjected => injected.Count;

    // Injection, for tests and scripted runs: each event takes one frame.

    public void InjectPress(Vector2 world) => injected.Enqueue((world, true));
    public void InjectMove(Vector2 world) => injected.Enqueue((world, true));
    public void InjectRelease(Vector2 world) => injected.Enqueue((world, false));
    public void InjectKey(Key key) => injectedKeys.Add(key);

    /// <summary>Presses at <paramref name="world"/> and keeps the finger down there until <see cref="ReleaseHeld"/>.</summary>
    public void Hold(Vector2 world)
    {
        InjectPress(world);
        holding = world;
    }

    /// <summary>Moves the held finger to <paramref name="world"/> in <paramref name="steps"/> frames.</summary>
    public void MoveHeld(Vector2 world, int steps = 8)
    {
        var from = holding ?? world;
        for (var i = 1; i <= steps; i++) InjectMove(Vector2.Lerp(from, world, i / (float)steps));
        holding = world;
    }

    /// <summary>Lifts the held finger where it is; false when none is held.</summary>
    public bool ReleaseHeld()
    {
        if (holding is not { } at) return false;
        InjectRelease(at);
        holding = null;
        return true;
    }

    /// <summary>Text the next frame reads as typed.</summary>
    public void InjectText(string text) => injectedText += text;

    /// <summary>A press and a release at a world position (two frames).</summary>
    public void Tap(Vector2 world) { InjectPress(world); InjectRelease(world); }

    /// <summary>Taps the centre of the collider of the active object at <paramref name="path"/>; false when there is none.</summary>
    public bool TapPath(string path)
    {
        var go = world.Find(path);
        if (go?.GetComponent<BoxCollider>() is not { } box) { Log.Warn($"tap: no active object with a collider at '{path}'"); return false; }
        Tap(box.WorldCenter);
        return true;
    }

    /// <summary>Press at <paramref name="from"/>, <paramref name="steps"/> moves to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        InjectPress(from);
        for (var i = 1; i <= steps; i++) InjectMove(Vector2.Lerp(from, to, i / (float)steps));
        InjectRelease(to);
    }

    internal void BeginFrame(InputSnapshot snap)
    {
        keysDown = [.. snap.KeysPressed, .. injectedKeys];
        injectedKeys.Clear();
        TypedText = snap.Text + injectedText;
        injectedText = "";
        if (snap.CloseRequested) world.Quit();

        Vector2 pos;
        bool down;
        if (injected.Count > 0) (pos, down) = injected.Dequeue();
        else if (holding is { } held) (pos, down) = (held, true);
        else { pos = world.Camera.ScreenToWorld(snap.PointerScreen); down = snap.PointerDown; }

        var wasDown = PointerHeld;
        var delta = pos - PointerWorld;
        PointerWorld = pos;
        PointerHeld = down;
        PointerWentDown = down && !wasDown;
        PointerWentUp = !down && wasDown;

        if (PointerWentDown) Press(pos);
        else if (down && delta != Vector2.Zero) Move(pos, delta);
        else if (PointerWentUp) Release(pos);
    }

    void Press(Vector2 pos)
    {
        pressStart = pos;
        scrolling = false;
        var hit = HitTest(pos);
        pressed = hit?.GetComponent<Clickable>() is { IsActiveAndEnabled: true } c ? c : null;
        if (pressed != null) pressOnItem = pressed.Transform.InverseTransformPoint(pos);
        scroll = hit?.GameObject.GetComponentInParent<ScrollArea>() is { IsActiveAndEnabled: true } s ? s : null;
        pressed?.FirePress();
    }

    void Move(Vector2 pos, Vector2 delta)
    {
        if (!scrolling && scroll != null && Vector2.Distance(pos, pressStart) > ScrollThreshold && pressed is not { HasDragHandler: true })
        {
            scrolling = true;
            scroll.BeginDrag();
            // The item loses its press to the scroll: it hears the release but no click.
            var lost = pressed;
            pressed = null;
            if (lost != null && !GameObject.IsGone(lost.GameObject)) lost.FireRelease();
            delta = pos - pressStart;
        }
        if (scrolling) { if (scroll != null && !GameObject.IsGone(scroll.GameObject)) scroll.DragBy(delta); }
        else if (pressed != null && !GameObject.IsGone(pressed.GameObject)) pressed.FireDrag(pos);
    }

    void Release(Vector2 pos)
    {
        if (scrolling)
        {
            if (scroll != null && !GameObject.IsGone(scroll.GameObject)) scroll.EndDrag();
        }
        else if (pressed is { } item && !GameObject.IsGone(item.GameObject))
        {
            item.FireRelease();
            if (!GameObject.IsGone(item.GameObject) && item.IsActiveAndEnabled && ReleasedOn(item, pos))
                item.FireClick();
        }
        pressed = null;
        scroll = null;
        scrolling = false;
    }

    /// <summary>
    /// True when the release is a click on the item: the finger comes up over it, or comes up where
    /// it went down while the item moved or grew under it (a panel popping in), and the point of the
    /// item it touched is still the item's to take (not covered, not switched off).
    /// </summary>
    bool ReleasedOn(Clickable item, Vector2 pos)
    {
        if (HitTest(pos)?.GameObject == item.GameObject) return true;
        return Vector2.Distance(pos, pressStart) <= ScrollThreshold
            && HitTest(item.Transform.TransformPoint(pressOnItem))?.GameObject == item.GameObject;
    }

    /// <summary>
    /// The topmost enabled collider of an active object under the world point, ranked as drawing
    /// ranks its object's renderer: sorting layer, order in layer, z (nearest on top), tree order.
    /// </summary>
    public BoxCollider? HitTest(Vector2 worldPoint)
    {
        if (world.Camera.HasBars && !world.Camera.AreaRect.Contains(worldPoint.X, worldPoint.Y)) return null;
        BoxCollider? best = null;
        DrawKey bestKey = default;
        var tree = 0;
        foreach (var go in world.AllObjects())
        {
            tree++;
            if (!go.ActiveInHierarchy || go.IsDestroyRequested) continue;
            var box = go.GetComponent<BoxCollider>();
            if (box is null || !box.IsActiveAndEnabled || !box.Contains(worldPoint) || ClippedAway(go, worldPoint)) continue;
            var key = DrawnAt(go, tree);
            if (best is null || key.CompareTo(bestKey) > 0) { best = box; bestKey = key; }
        }
        return best;
    }

    /// <summary>
    /// Where the collider's object is drawn: by its own renderer, else by the topmost renderer
    /// beneath it (a tray piece whose cells are lifted above a mask is drawn, and tapped, above it).
    /// </summary>
    static DrawKey DrawnAt(GameObject go, int tree)
    {
        if (go.GetComponent<Renderer>() is { } own) return DrawKey.Of(own, go.Transform.Position.Z, tree);
        DrawKey? top = null;
        TopBeneath(go.Transform, ref top);
        return top is { } k ? k with { Tree = tree } : DrawKey.Of(null, go.Transform.Position.Z, tree);
    }

    static void TopBeneath(Transform t, ref DrawKey? top)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.GameObject.ActiveSelf || c.GameObject.IsDestroyRequested) continue;
            if (c.GameObject.GetComponent<Renderer>() is { IsActiveAndEnabled: true } r)
            {
                var k = DrawKey.Of(r, c.Position.Z, 0);
                if (top is not { } best || k.CompareTo(best) > 0) top = k;
            }
            TopBeneath(c, ref top);
        }
    }

    /// <summary>True when a clipping scroll area above the object hides the point.</summary>
    static bool ClippedAway(GameObject go, Vector2 worldPoint)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollArea>() is { ClipContent: true, IsActiveAndEnabled: true } area && !area.ViewContains(worldPoint))
                return true;
        return false;
    }

}

/// <summary>The current world's input, for code written against statics.</summary>
public static class Input
{
    public static bool GetKeyDown(Key key) => World.Current.Input.GetKeyDown(key);
    public static bool BackPressed => World.Current.Input.BackPressed;
    public static Vector2 PointerWorld => World.Current.Input.PointerWorld;
}
