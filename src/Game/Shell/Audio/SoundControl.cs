using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>A mini-game screen's own clips, played by number from 1 while the sound-effect switch is on.</summary>
public sealed class SoundControl : Behaviour
{
    /// <summary>The clips by name; clip number i is entry i - 1.</summary>
    public List<string> audios = [];

    /// <summary>Plays clip <paramref name="i"/> at half volume; its source goes <paramref name="delay"/> seconds after the clip's end.</summary>
    public void playSound(int i, float delay)
    {
        if (App.effectSound != 1 || i < 1 || i > audios.Count) return;
        SoundClips.PlayOneShot(this, audios[i - 1], 0.5f, 0, delay);
    }
}
