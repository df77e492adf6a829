using Xiangqi.Engine;
using Xiangqi.Engine.Backends.Headless;
using Xiangqi.Game.Art.Sounds;
using Xiangqi.Game.Shell;

namespace Xiangqi.Game.Tests.Shell;

[Collection(HostBridgeStatics.Name)]
public sealed class SoundTests : IDisposable
{
    readonly ShellWorld w;
    readonly ItselfAudio audio;
    readonly AudioManagerScript am = AudioManagerScript.getInstance();

    public SoundTests()
    {
        w = new ShellWorld();
        audio = ItselfAudio.Create(w.World);
        App.effectSound = 1;
        App.bgSound = 1;
        am.isDebug = false;
        w.World.Frame();
    }

    public void Dispose()
    {
        App.effectSound = App.bgSound = 1;
        am.isDebug = false;
        w.Dispose();
    }

    IEnumerable<AudioSource> OneShots(string clip) =>
        audio.GameObject.GetComponents<AudioSource>().Where(s => s != audio.m_AudioDi && s != audio.m_AudioBG && s.Clip == clip);

    /// <summary>Waits for the music's clip to be made (it is made off the frame) and runs a frame.</summary>
    void MusicMade()
    {
        SoundClips.Ensure(w.World, SoundBank.Music);
        w.World.Frame();
    }

    bool Plays(string clip) => OneShots(clip).Any(s => s.IsPlaying);

    public static TheoryData<string, string> OneShotOperations => new()
    {
        { "playButton", "buttonPress" }, { "playDou", "dou" }, { "playDanger", "danger" }, { "playChi", "chi" },
        { "playPut", "put" }, { "playSelect", "select" }, { "playError", "error" }, { "playWin", "win" },
        { "playLose", "lose" }, { "playTime", "time" },
    };

    void Call(string operation, float t) => typeof(AudioManagerScript).GetMethod(operation)!.Invoke(am, [t]);

    [Theory]
    [MemberData(nameof(OneShotOperations))]
    public void A_one_shot_plays_its_clip_at_once_and_its_source_goes_after_the_clip_and_t(string operation, string clip)
    {
        Call(operation, 0.5f);
        Call(operation, 0.5f);
        Assert.Equal(2, OneShots(clip).Count(s => s.IsPlaying));

        var length = w.World.Audio.Clip(clip)!.Length;
        w.World.Step(length + 0.4f);
        Assert.Equal(2, OneShots(clip).Count());
        w.World.Step(0.2f);
        w.World.Frame();
        Assert.Empty(OneShots(clip));
    }

    [Theory]
    [InlineData("effects off")]
    [InlineData("debug")]
    public void With_effects_off_or_in_debug_no_effect_plays_but_the_music_follows_its_own_switch(string gate)
    {
        if (gate == "debug") am.isDebug = true; else App.effectSound = 0;
        foreach (var (operation, _) in OneShotOperations.Select(r => ((string)r[0], (string)r[1]))) Call(operation, 0);
        am.playEffect("ShuangPao", 0);
        am.playDi(true);
        am.playBG(true);
        MusicMade();

        Assert.Equal(2, audio.GameObject.GetComponents<AudioSource>().Count());
        Assert.False(audio.m_AudioDi!.IsPlaying);
        Assert.Equal(gate == "effects off", audio.m_AudioBG!.IsPlaying);
    }

    [Fact]
    public void The_tick_starts_once_and_stops_even_after_effects_were_switched_off()
    {
        am.playDi(true);
        Assert.True(audio.m_AudioDi!.IsPlaying);
        am.playDi(true);
        Assert.True(audio.m_AudioDi.IsPlaying);

        App.effectSound = 0;
        am.playDi(false);
        Assert.False(audio.m_AudioDi.IsPlaying);
    }

    [Fact]
    public void The_music_starts_once_its_clip_is_made_unless_it_plays_and_stops()
    {
        am.playBG(true);
        MusicMade();
        Assert.True(audio.m_AudioBG!.IsPlaying);
        am.playBG(true);
        Assert.True(audio.m_AudioBG.IsPlaying);
        am.playBG(false);
        Assert.False(audio.m_AudioBG.IsPlaying);
    }

    [Theory]
    [InlineData("JiangJun", 0f, "JiangJun", 0.1f)]
    [InlineData("chi", 0f, "chi2", 0.1f)]
    [InlineData("ShuangPao", 0f, "ShuangPao", 0f)]
    [InlineData("KunBi", 0.3f, "KunBi", 0.3f)]
    public void An_effect_plays_its_clip_after_its_delay(string name, float t, string clip, float startsAfter)
    {
        am.playEffect(name, t);
        Assert.Single(OneShots(clip));
        Assert.Equal(startsAfter == 0, Plays(clip));
        if (startsAfter == 0) return;
        w.World.Step(startsAfter - 0.05f);
        Assert.False(Plays(clip));
        w.World.Step(0.06f);
        Assert.True(Plays(clip));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("NoSuchPattern")]
    public void An_empty_or_unknown_effect_name_plays_nothing(string? name)
    {
        am.playEffect(name, 0);
        Assert.Equal(2, audio.GameObject.GetComponents<AudioSource>().Count());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 1f)]
    [InlineData(RuntimePlatform.IPhone, 0f)]
    public void Mute_all_silences_only_on_iphone(RuntimePlatform platform, float volume)
    {
        w.World.Platform = platform;
        am.muteall(true);
        Assert.Equal(volume, w.World.Audio.Volume);
        am.muteall(false);
        Assert.Equal(1f, w.World.Audio.Volume);
    }

    [Fact]
    public void The_sound_object_installs_the_facade_and_survives_a_scene_load()
    {
        Assert.Same(am, App.Sound);
        w.World.Scenes.Register("next", _ => { });
        w.World.Scenes.Load("next");
        Assert.False(audio.GameObject.IsDestroyed);
        Assert.Same(audio, am.mainAudioScript);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(3, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(4, 1, false)]
    [InlineData(1, 0, false)]
    public void A_mini_game_plays_its_numbered_clip_at_half_volume_while_effects_are_on(int number, int effects, bool plays)
    {
        var screen = new GameObject(w.World, "PanelMG1").AddComponent<SoundControl>(s => s.audios = [.. SoundBank.MiniGameAudios["PanelMG1"]]);
        App.effectSound = effects;
        screen.playSound(number, 0.2f);
        var sources = screen.GameObject.GetComponents<AudioSource>().ToList();
        Assert.Equal(plays ? 1 : 0, sources.Count);
        if (!plays) return;
        Assert.Equal(screen.audios[number - 1], sources[0].Clip);
        Assert.Equal(0.5f, sources[0].Volume);
        Assert.True(sources[0].IsPlaying);
    }
}
