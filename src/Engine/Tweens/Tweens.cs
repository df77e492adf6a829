using System.Numerics;

namespace Xiangqi.Engine;

/// <summary>
/// Making tweens. The default easing is out-quadratic; endless spins should ask for linear.
/// Every tween belongs to an object and ends silently with it.
/// </summary>
public static class Tweens
{
    public const Ease DefaultEase = Ease.OutQuad;

    static Tween Make(GameObject owner, Func<Vector4> get, Action<Vector4> set, Vector4 to, float duration, Func<float, float>? shape = null)
    {
        var t = new Tween(owner, get, set, to, duration, shape);
        owner.World.Tweens.Add(t);
        return t;
    }

    static Vector4 V(float x) => new(x, 0, 0, 0);
    static Vector4 V(Vector3 v) => new(v, 0);
    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, reported to <paramref name="onValue"/> at each step.</summary>
    public static Tween Float(GameObject owner, float from, float to, float duration, Action<float> onValue)
    {
        var value = from;
        return Make(owner, () => V(value), v => { value = v.X; onValue(value); }, V(to), duration);
    }

    /// <summary>Kills the tweens of <paramref name="owner"/>; with <paramref name="complete"/> they jump to their ends first.</summary>
    public static int Kill(GameObject owner, bool complete = false) => owner.World.Tweens.Kill(owner, complete);

    public static bool IsTweening(GameObject owner) => owner.World.Tweens.IsTweening(owner);

    // Position.

    public static Tween MoveTo(this Transform t, Vector3 to, float duration) =>
        Make(t.GameObject, () => V(t.Position), v => t.Position = V3(v), V(to), duration);

    public static Tween MoveXTo(this Transform t, float x, float duration) =>
        Make(t.GameObject, () => V(t.Position.X), v => t.Position = t.Position with { X = v.X }, V(x), duration);

    public static Tween MoveYTo(this Transform t, float y, float duration) =>
        Make(t.GameObject, () => V(t.Position.Y), v => t.Position = t.Position with { Y = v.X }, V(y), duration);

    public static Tween LocalMoveTo(this Transform t, Vector3 to, float duration) =>
        Make(t.GameObject, () => V(t.LocalPosition), v => t.LocalPosition = V3(v), V(to), duration);

    public static Tween LocalMoveXTo(this Transform t, float x, float duration) =>
        Make(t.GameObject, () => V(t.LocalPosition.X), v => t.LocalPosition = t.LocalPosition with { X = v.X }, V(x), duration);

    public static Tween LocalMoveYTo(this Transform t, float y, float duration) =>
        Make(t.GameObject, () => V(t.LocalPosition.Y), v => t.LocalPosition = t.LocalPosition with { Y = v.X }, V(y), duration);

    public static Tween LocalMoveZTo(this Transform t, float z, float duration) =>
        Make(t.GameObject, () => V(t.LocalPosition.Z), v => t.LocalPosition = t.LocalPosition with { Z = v.X }, V(z), duration);

    // Scale and rotation.

    public static Tween ScaleTo(this Transform t, Vector3 to, float duration) =>
        Make(t.GameObject, () => V(t.LocalScale), v => t.LocalScale = V3(v), V(to), duration);

    public static Tween ScaleTo(this Transform t, float to, float duration) => t.ScaleTo(new Vector3(to, to, to), duration);

    /// <summary>Local z rotation to <paramref name="degrees"/> (or by it, with SetRelative); no wrapping at 360.</summary>
    public static Tween RotateZTo(this Transform t, float degrees, float duration) =>
        Make(t.GameObject, () => V(t.LocalRotationZ), v => t.LocalRotationZ = v.X, V(degrees), duration);

    // Punches: shake about the start value and come back to it.

    /// <summary>Shakes the local position by <paramref name="punch"/>, <paramref name="vibrato"/> times; elasticity 0..1 sets how far it swings back past the start.</summary>
    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(t.GameObject, () => V(t.LocalPosition), v => t.LocalPosition = V3(v), V(punch), duration, Punch(vibrato, elasticity));

    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(t.GameObject, () => V(t.LocalScale), v => t.LocalScale = V3(v), V(punch), duration, Punch(vibrato, elasticity));

    public static Tween PunchRotationZ(this Transform t, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(t.GameObject, () => V(t.LocalRotationZ), v => t.LocalRotationZ = v.X, V(degrees), duration, Punch(vibrato, elasticity));

    static Func<float, float> Punch(int vibrato, float elasticity) => u =>
    {
        if (u >= 1) return 0;
        var s = MathF.Sin(u * MathF.PI * Math.Max(1, vibrato)) * (1 - u);
        return s < 0 ? s * Math.Clamp(elasticity, 0, 1) : s;
    };

    // Colour.

    public static Tween ColorTo(this Renderer r, Color to, float duration) =>
        Make(r.GameObject, () => new Vector4(r.Color.R, r.Color.G, r.Color.B, r.Color.A), v => r.Color = new Color(v.X, v.Y, v.Z, v.W),
            new Vector4(to.R, to.G, to.B, to.A), duration);

    public static Tween FadeTo(this Renderer r, float alpha, float duration) =>
        Make(r.GameObject, () => V(r.Color.A), v => r.Color = r.Color with { A = v.X }, V(alpha), duration);
}
