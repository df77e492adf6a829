using Xiangqi.Engine;
using Xiangqi.Game.Art.Sounds;

namespace Xiangqi.Game.Shell;

/// <summary>
/// The persistent sound object's component (the object tagged "audio"): the looping tick, the
/// background music and the clips the sound facade plays, each named as the bank names it.
/// </summary>
public sealed class ItselfAudio : Behaviour
{
    /// <summary>The tag the sound facade finds the sound object by.</summary>
    public const string Tag = "audio";

    /// <summary>Source of the looping tick.</summary>
    public AudioSource? m_AudioDi;
    /// <summary>Source of the background music.</summary>
    public AudioSource? m_AudioBG;

    public string buttonPress = "buttonPress";
    public string dou = "dou";
    public string put = "put";
    public string chi = "chi";
    public string chi2 = "chi2";
    public string error = "error";
    public string select = "select";
    public string win = "win";
    public string lose = "lose";
    /// <summary>The seven mating-pattern effects, in the order the facade picks them.</summary>
    public List<string> effects = [.. SoundBank.Effects];
    public string time = "time";
    public string start = "start";
    public string danger = "danger";
    public string kaiju = "kaiju";
    public string jian = "jian";

    /// <summary>
    /// Builds the sound object of the boot scene: tagged "audio", with the two looping sources, and
    /// starts making its clips in the background.
    /// </summary>
    public static ItselfAudio Create(World world)
    {
        var go = new GameObject(world, "Audio") { Tag = Tag };
        var di = go.AddComponent<AudioSource>(s => { s.Clip = SoundBank.Tick; s.Loop = true; });
        var bg = go.AddComponent<AudioSource>(s => { s.Clip = SoundBank.Music; s.Loop = true; });
        SoundClips.WarmUp([SoundBank.Music, SoundBank.Tick, .. SoundBank.ItselfAudioClips, .. SoundBank.Effects]);
        return go.AddComponent<ItselfAudio>(a => { a.m_AudioDi = di; a.m_AudioBG = bg; });
    }

    /// <summary>The music was asked for before its clip was made; it starts when the clip is.</summary>
    internal bool musicWaiting;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        App.Sound = AudioManagerScript.getInstance();
    }

    protected override void Update()
    {
        if (musicWaiting && m_AudioBG?.Clip is { } clip && SoundClips.IsMade(clip)) AudioManagerScript.getInstance().playBG(true);
    }
}
