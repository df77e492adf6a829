using Xiangqi.Engine;

namespace Xiangqi.Game.Shell;

/// <summary>
/// The process-wide sound facade of the Xiangqi screens, the lobby and the dialogs. It plays on the
/// persistent sound object's <see cref="ItselfAudio"/>. Every effect obeys the sound-effect switch
/// <see cref="App.effectSound"/>; the music follows the music switch through its callers.
/// </summary>
public sealed class AudioManagerScript : IAppSound
{
    static AudioManagerScript? am;

    /// <summary>When set, nothing plays.</summary>
    public bool isDebug = false;

    ItselfAudio? audio;

    AudioManagerScript() { }

    public static AudioManagerScript getInstance() => am ??= new AudioManagerScript();

    /// <summary>
    /// The sound object's component, looked up once; again only when it has gone (a world set up
    /// afresh), so a facade made before the sound object still finds it.
    /// </summary>
    public ItselfAudio? mainAudioScript
    {
        get
        {
            if (audio is null || audio.GameObject.IsDestroyed || audio.GameObject.World != World.Current)
                audio = GameObject.FindWithTag(ItselfAudio.Tag)?.GetComponent<ItselfAudio>();
            return audio;
        }
    }

    bool EffectsOn => !isDebug && App.effectSound == 1;

    public void playButton(float t) => OneShot(a => a.buttonPress, t);
    public void playDou(float t) => OneShot(a => a.dou, t);
    public void playDanger(float t) => OneShot(a => a.danger, t);
    public void playChi(float t) => OneShot(a => a.chi, t);
    public void playPut(float t) => OneShot(a => a.put, t);
    public void playSelect(float t) => OneShot(a => a.select, t);
    public void playError(float t) => OneShot(a => a.error, t);
    public void playWin(float t) => OneShot(a => a.win, t);
    public void playLose(float t) => OneShot(a => a.lose, t);
    public void playTime(float t) => OneShot(a => a.time, t);

    /// <summary>The opening has no sound of its own.</summary>
    public void playKaiju(float t) { }

    void OneShot(Func<ItselfAudio, string> clip, float t)
    {
        if (!EffectsOn || mainAudioScript is not { } a) return;
        SoundClips.PlayOneShot(a, clip(a), 1, 0, t);
    }

    /// <summary>A mating-pattern or capture effect by name, <paramref name="t"/> seconds from now; unknown names play nothing.</summary>
    public void playEffect(string? name, float t)
    {
        if (!EffectsOn || string.IsNullOrEmpty(name) || mainAudioScript is not { } a) return;
        string? clip = name switch
        {
            "MaHouPao" => a.effects.ElementAtOrDefault(0),
            "CeMianHu" => a.effects.ElementAtOrDefault(1),
            "ShuangPao" => a.effects.ElementAtOrDefault(2),
            "ShuangJuCuo" => a.effects.ElementAtOrDefault(3),
            "JiangJun" => a.effects.ElementAtOrDefault(4),
            "KunBi" => a.effects.ElementAtOrDefault(5),
            "JueSha" => a.effects.ElementAtOrDefault(6),
            "chi" => a.chi2,
            _ => null,
        };
        if (name is "JiangJun" or "chi") t = 0.1f;
        if (clip != null) SoundClips.PlayOneShot(a, clip, 1, t, 0);
    }

    /// <summary>
    /// Starts the looping tick (with effects on) or stops it. Stopping is never gated, so a tick that
    /// was running when effects were switched off does not tick on for ever.
    /// </summary>
    public void playDi(bool isPlay)
    {
        if (mainAudioScript?.m_AudioDi is not { } di) return;
        if (!isPlay) { di.Stop(); return; }
        if (EffectsOn && !di.IsPlaying)
        {
            SoundClips.Ensure(di.World, di.Clip);
            di.Play();
        }
    }

    /// <summary>Starts the background music unless it plays, or stops it.</summary>
    public void playBG(bool isPlay)
    {
        if (isDebug || mainAudioScript?.m_AudioBG is not { } bg) return;
        mainAudioScript.musicWaiting = false;
        if (!isPlay) { bg.Stop(); return; }
        if (bg.IsPlaying) return;
        // The music takes a while to make: it starts once made rather than holding up the frame.
        if (bg.Clip is not { } clip || !SoundClips.IsMade(clip))
        {
            mainAudioScript.musicWaiting = true;
            return;
        }
        SoundClips.Ensure(bg.World, clip);
        bg.Play();
    }

    /// <summary>On iPhone, silences (true) or restores (false) all sound; elsewhere nothing.</summary>
    public void muteall(bool isMute)
    {
        if (World.Current.Platform != RuntimePlatform.IPhone) return;
        World.Current.Audio.Volume = isMute ? 0 : 1;
    }
}
