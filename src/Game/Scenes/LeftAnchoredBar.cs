using Xiangqi.Engine;

namespace Xiangqi.Game.Scenes;

/// <summary>Keeps a sliced bar's left end at <see cref="Left"/> while its width changes, so it fills from the left.</summary>
public sealed class LeftAnchoredBar : Behaviour
{
    public float Left;

    protected override void LateUpdate()
    {
        if (GetComponent<SlicedSprite>() is { } bar)
            Transform.LocalPosition = Transform.LocalPosition with { X = Left + bar.Width / 2 / Camera.PixelsPerUnit };
    }
}
