using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Host;

/// <summary>
/// Keeps an ad strip on the bottom edge of the screen, in the band below the game's lowest button,
/// as a phone's layout leaves the ad its own room. Where that band is too low for the strip, or
/// while a dialog's backdrop covers the screen, the strip is hidden: it never covers a button, an
/// open menu or a dialog, and never stays bright on a dimmed screen.
/// </summary>
public sealed class HostEdgeSlot : Behaviour
{
    public Vector2 Size { get; set; }

    /// <summary>Whether the strip is shown where it is now (false while it has no room).</summary>
    public bool Shown { get; private set; } = true;

    protected override void Start() => Place();
    protected override void LateUpdate() => Place();

    void Place()
    {
        var view = World.Camera.ViewRect;
        var left = view.X + view.Width / 2 - Size.X / 2;
        var right = left + Size.X;
        var room = true;
        foreach (var go in World.AllObjects())
        {
            if (!go.ActiveInHierarchy || go.GetComponent<BoxCollider>() is not { IsActiveAndEnabled: true } box) continue;
            if (go.GetComponentInParent<HostOverlay>() != null) continue;
            var r = WorldRect(box);
            var tappable = go.GetComponent<Clickable>() is { IsActiveAndEnabled: true };
            // A backdrop that only blocks taps and spans the whole screen belongs to a dialog.
            if (!tappable)
            {
                if (r.X <= view.X && r.XMax >= view.XMax && r.Y <= view.Y && r.YMax >= view.YMax) { room = false; break; }
                continue;
            }
            // A screen-high tap area is a scene's background, not a button.
            if (r.Height > view.Height / 2 || r.XMax <= left || r.X >= right) continue;
            if (r.Y < view.Y + Size.Y) { room = false; break; }
        }
        Show(room);
        Transform.Position = new Vector3(view.X + view.Width / 2, view.Y + Size.Y / 2, Transform.Position.Z);
    }

    static Rect WorldRect(BoxCollider box)
    {
        var a = box.Transform.TransformPoint(box.Center - box.Size / 2);
        var b = box.Transform.TransformPoint(box.Center + box.Size / 2);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    void Show(bool on)
    {
        if (on == Shown) return;
        Shown = on;
        foreach (var child in Transform.Children.ToList()) child.GameObject.SetActive(on);
    }
}
