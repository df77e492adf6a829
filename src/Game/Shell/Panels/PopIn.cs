using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>The pop-in of a panel body over its darkening backdrop, shared by panels and <see cref="PopAnim"/>.</summary>
public static class PopIn
{
    /// <summary>Seconds the body grows and the backdrop darkens.</summary>
    public const float Duration = 0.2f;

    /// <summary>Sets <paramref name="content"/> to scale 0 and grows it to 1; the tween's default easing applies.</summary>
    public static Tween Grow(GameObject content)
    {
        content.Transform.LocalScale = Vector3.Zero;
        return content.Transform.ScaleTo(Vector3.One, Duration);
    }

    /// <summary>
    /// Fades the backdrop <paramref name="mask"/> from clear to black at <paramref name="doneAlpha"/>
    /// (out of 255). The fade counts fixed steps per update, not frame time, and the end colour is set
    /// when the driving tween (the mask's local z to 0) completes, so it ends right at any frame rate.
    /// </summary>
    public static void FadeMask(GameObject mask, float doneAlpha)
    {
        var sprite = mask.GetComponent<SlicedSprite>()
            ?? throw new InvalidOperationException($"the backdrop '{mask.Transform.Path}' has no sliced sprite");
        var end = new Color(0, 0, 0, doneAlpha / 255f);
        sprite.Color = Color.Clear;
        var counter = 0f;
        mask.Transform.LocalMoveZTo(0, Duration)
            .OnUpdate(() =>
            {
                counter += mask.World.Clock.FixedDeltaTime;
                sprite.Color = Color.Lerp(Color.Clear, end, counter / Duration);
            })
            .OnComplete(() => sprite.Color = end);
    }
}
