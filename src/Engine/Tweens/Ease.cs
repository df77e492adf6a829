/*
 * Maps a tween's linear progress to eased progress and names the ways its rounds can repeat.
 * Tween.Set passes the result, already mirrored on backward rounds, into start + change * k, so 0
 * gives the start value and 1 the end.
 */
namespace Xiangqi.Engine;

public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InSine, OutSine, InOutSine,
    InBack, OutBack,
}

/// <summary>
/// Tween.Step applies this after each round but the last: with Incremental, three rounds from 0 to
/// 10 end at 30.
/// </summary>
public enum LoopType
{
    /// <summary>Each round starts again from the start value.</summary>
    Restart,
    /// <summary>Rounds go forth and back.</summary>
    Yoyo,
    /// <summary>Each round continues from where the last one ended.</summary>
    Incremental,
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // Only the input is limited; the Back curves still return values outside 0..1.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // The halves meet at 0.5: t = 0.25 gives 0.125, t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // Dips below zero first: t = 0.5 gives about -0.088, so the value briefly moves away
            // from its target.
            case Ease.InBack: { const float c1 = 1.70158f, c3 = c1 + 1; return c3 * t * t * t - c1 * t * t; }
            case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1; return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2); }
            default: return t;
        }
    }
}
