using System.Numerics;
using Xiangqi.Engine;

namespace Xiangqi.Game.Shell.Panels;

/// <summary>
/// The full-screen verdict and capture effects: the sound and the clip of the effect's name over a
/// backdrop, closing with no payload when the clip ends. A name outside the six closes it at once.
/// The back key is ignored: an effect cannot be skipped.
/// </summary>
public sealed class PanelAnimation : PanelBase
{
    public static readonly IReadOnlyList<string> Effects = ["chi", "JiangJun", "JueSha", "KunBi", "ShuangPao", "ShuangJuCuo"];

    /// <summary>The full-screen backdrop, shown while an effect plays.</summary>
    public GameObject? mask;

    /// <summary>Carries the sprite animation player and its renderer.</summary>
    public GameObject? Anim;

    protected override void onStart(bool isAnimationDone)
    {
        if (!isAnimationDone) return;
        Transform.LocalPosition = new Vector3(0, 0, -4);
        var name = GetArgument()?.GetValueOrDefault("name") as string ?? "";
        var player = Anim?.GetComponent<SpriteAnimator>();
        // Without its clip the effect could never end, and its backdrop would cover the screen for good.
        if (!Effects.Contains(name) || player is null || World.Clips.Get(name) is null)
        {
            if (Effects.Contains(name)) Log.Warn($"PanelAnimation: no clip or player for the effect '{name}'");
            GameObject.Destroy(Anim);
            Close(null);
            return;
        }
        if (mask?.GetComponent<Renderer>() is { } backdrop) backdrop.Enabled = true;
        AudioManagerScript.getInstance().playEffect(name, 0);
        player.Completed += (_, _) => Close(null);
        player.Play(name);
        if (Anim!.GetComponent<Renderer>() is { } sprite) sprite.Enabled = true;
    }
}
