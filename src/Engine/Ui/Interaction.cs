using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>A rectangle that takes taps; it can be resized and switched off (Enabled).</summary>
public sealed class BoxCollider : Behaviour
{
    /// <summary>Size in local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Center { get; set; }

    /// <summary>True when the world point lies inside the box (rotation and scale included).</summary>
    public bool Contains(Vector2 world)
    {
        var l = Transform.InverseTransformPoint(world) - Center;
        return MathF.Abs(l.X) <= Size.X / 2 && MathF.Abs(l.Y) <= Size.Y / 2 && Transform.LossyScale is { X: not 0, Y: not 0 };
    }

    public Vector2 WorldCenter => Transform.TransformPoint(Center);
}

/// <summary>
/// A clickable item: needs a <see cref="BoxCollider"/> on the same object. Press fires when the
/// finger goes down on it; Drag while it moves; Release, always to the item that took the press;
/// Click when the finger comes up still over it.
/// </summary>
public sealed class Clickable : Behaviour
{
    public event Action<GameObject>? Pressed;
    public event Action<GameObject>? Released;
    public event Action<GameObject>? Clicked;

    /// <summary>Finger position in world units while dragging. An item with a drag handler keeps the drag from a scroll area.</summary>
    public event Action<GameObject, Vector2>? Dragged;

    public bool HasDragHandler => Dragged != null;
    public bool IsPressed { get; private set; }

    /// <summary>How many presses the item has taken, so a driver can tell that its tap landed.</summary>
    public int Presses { get; private set; }

    internal void FirePress() { IsPressed = true; Presses++; Fire(Pressed, "press"); }
    internal void FireRelease() { IsPressed = false; Fire(Released, "release"); }
    internal void FireClick() => Fire(Clicked, "click");

    internal void FireDrag(Vector2 world)
    {
        if (Dragged is null) return;
        try { Dragged(GameObject, world); }
        catch (Exception ex) { Log.Exception($"drag handler of '{Name}'", ex); }
    }

    void Fire(Action<GameObject>? handler, string what)
    {
        if (handler is null) return;
        try { handler(GameObject); }
        catch (Exception ex) { Log.Exception($"{what} handler of '{Name}'", ex); }
    }
}

public enum ScrollAxis { Vertical, Horizontal }

/// <summary>
/// A scroll area: dragging inside it moves <see cref="Content"/> along the axis. When
/// <see cref="isElastic"/> is true the content may be pulled past its bounds and springs back;
/// when false, a swipe keeps the content's position on the axis within 0 to <see cref="MaxC"/>.
/// </summary>
public sealed class ScrollArea : Behaviour
{
    const float ElasticResistance = 0.5f;
    float velocity;
    float springVelocity;

    public Transform? Content { get; set; }
    public ScrollAxis Axis { get; set; } = ScrollAxis.Vertical;

    /// <summary>The visible area in local units, centred on <see cref="ViewCenter"/>.</summary>
    public Vector2 ViewSize { get; set; } = new(10, 10);

    /// <summary>The visible area's centre in local units (the object's origin unless the view was grown one way).</summary>
    public Vector2 ViewCenter { get; set; }

    /// <summary>
    /// Lengthens the view by <paramref name="length"/> at its lower edge, keeping its upper edge and
    /// the content where they are; a collider on the object grows with it.
    /// </summary>
    public void GrowViewDown(float length)
    {
        ViewSize += new Vector2(0, length);
        ViewCenter -= new Vector2(0, length / 2);
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Size += new Vector2(0, length);
            box.Center -= new Vector2(0, length / 2);
        }
    }

    /// <summary>Length of the content along the axis, in local units (gives the elastic bounds).</summary>
    public float ContentLength { get; set; }

    /// <summary>Hides content outside <see cref="ViewSize"/>.</summary>
    public bool ClipContent { get; set; } = true;

#pragma warning disable IDE1006 // the system's own field names
    public bool isElastic { get; set; } = true;
    public float MaxC { get; set; }
#pragma warning restore IDE1006

    /// <summary>Seconds the content takes to spring back inside its bounds.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Velocity kept after one second of free movement.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public bool IsDragging { get; private set; }

    /// <summary>The content's local position on the axis.</summary>
    public float Offset
    {
        get => Content is null ? 0 : Axis == ScrollAxis.Vertical ? Content.LocalPosition.Y : Content.LocalPosition.X;
        set
        {
            if (Content is null) return;
            var p = Content.LocalPosition;
            Content.LocalPosition = Axis == ScrollAxis.Vertical ? p with { Y = value } : p with { X = value };
        }
    }

    /// <summary>The bounds of <see cref="Offset"/>: 0..MaxC when not elastic, else from the content length.</summary>
    public (float Min, float Max) Bounds
    {
        get
        {
            if (!isElastic) return (Math.Min(0, MaxC), Math.Max(0, MaxC));
            var view = Axis == ScrollAxis.Vertical ? ViewSize.Y : ViewSize.X;
            var extra = Math.Max(0, ContentLength - view);
            return Axis == ScrollAxis.Vertical ? (0, extra) : (-extra, 0);
        }
    }

    internal void BeginDrag() { IsDragging = true; velocity = 0; springVelocity = 0; }

    internal void DragBy(Vector2 worldDelta)
    {
        if (Content is null) return;
        var parentScale = Content.Parent?.LossyScale ?? Vector3.One;
        var d = Axis == ScrollAxis.Vertical ? worldDelta.Y / NonZero(parentScale.Y) : worldDelta.X / NonZero(parentScale.X);
        var (min, max) = Bounds;
        var next = Offset + d;
        if (!isElastic) next = Math.Clamp(next, min, max);
        else if (Offset < min || Offset > max || next < min || next > max) next = Offset + d * ElasticResistance;
        var dt = Math.Max(1e-4f, World.Clock.UnscaledDeltaTime);
        velocity = (next - Offset) / dt;
        Offset = next;
    }

    internal void EndDrag() => IsDragging = false;

    protected internal override void Update()
    {
        if (IsDragging || Content is null) return;
        var dt = World.Clock.UnscaledDeltaTime;
        var (min, max) = Bounds;
        var off = Offset;
        if (isElastic && (off < min || off > max))
        {
            var target = off < min ? min : max;
            Offset = SmoothDamp(off, target, ref springVelocity, Elasticity, dt);
            velocity = 0;
            if (MathF.Abs(Offset - target) < 1e-3f) Offset = target;
            return;
        }
        if (!Inertia || MathF.Abs(velocity) < 0.01f) { velocity = 0; return; }
        velocity *= MathF.Pow(DecelerationRate, dt);
        var next = off + velocity * dt;
        if (!isElastic) { next = Math.Clamp(next, min, max); if (next == min || next == max) velocity = 0; }
        Offset = next;
    }

    /// <summary>The visible area in screen pixels (X, Y top-left).</summary>
    internal Rect ScreenViewport()
    {
        var cam = World.Camera;
        var a = cam.WorldToScreen(Transform.TransformPoint(ViewCenter + new Vector2(-ViewSize.X / 2, ViewSize.Y / 2)));
        var b = cam.WorldToScreen(Transform.TransformPoint(ViewCenter + new Vector2(ViewSize.X / 2, -ViewSize.Y / 2)));
        return new Rect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    /// <summary>True when the world point lies in the visible area.</summary>
    public bool ViewContains(Vector2 world)
    {
        var l = Transform.InverseTransformPoint(world) - ViewCenter;
        return MathF.Abs(l.X) <= ViewSize.X / 2 && MathF.Abs(l.Y) <= ViewSize.Y / 2;
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1 : v;

    static float SmoothDamp(float current, float target, ref float vel, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (vel + omega * change) * dt;
        vel = (vel - omega * temp) * exp;
        return target + (change + temp) * exp;
    }
}

/// <summary>The nine points of the screen an anchor can hold to.</summary>
public enum AnchorPoint { LowerLeft, LowerCenter, LowerRight, MiddleLeft, MiddleCenter, MiddleRight, UpperLeft, UpperCenter, UpperRight }

/// <summary>
/// Keeps its object at a point of the edge of the game's area (the window, or the part of a wide
/// window between its bars) plus <see cref="PixelOffset"/> in design pixels (the 1920-pixel-high
/// camera, so 100 pixels are one unit), every frame and on <see cref="UpdateNow"/>.
/// </summary>
public sealed class ScreenAnchor : Behaviour
{
    public AnchorPoint Point { get; set; } = AnchorPoint.MiddleCenter;
    public Vector2 PixelOffset { get; set; }

    protected internal override void Start() => UpdateNow();
    protected internal override void LateUpdate() => UpdateNow();

    public bool IsUpper => Point is AnchorPoint.UpperLeft or AnchorPoint.UpperCenter or AnchorPoint.UpperRight;
    public bool IsLower => Point is AnchorPoint.LowerLeft or AnchorPoint.LowerCenter or AnchorPoint.LowerRight;

    /// <summary>Moves the object to its anchor point now.</summary>
    public void UpdateNow()
    {
        var view = World.Camera.AreaRect;
        var col = (int)Point % 3;
        var row = (int)Point / 3;
        var x = view.X + view.Width * col / 2f;
        var y = view.Y + view.Height * row / 2f;
        var p = new Vector2(x, y) + PixelOffset / Camera.PixelsPerUnit;
        Transform.Position = new Vector3(p, Transform.Position.Z);
    }
}
