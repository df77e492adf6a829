using Raylib_cs;

namespace Xiangqi.Engine.Backends.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>Sound through raylib: each voice is an alias of its clip, so one-shots overlap.</summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    readonly Dictionary<string, (Sound sound, float length)> clips = [];
    readonly Dictionary<int, (Sound alias, bool loop)> voices = [];
    float master = 1;
    int next;

    RaylibAudio() { }

    /// <summary>Opens the sound device; null when there is none (the caller falls back to silence).</summary>
    public static RaylibAudio? TryOpen()
    {
        // Without a sound card the system's sound library fills the console; the log says it in one line.
        if (Log.ConsoleShowsAll) RL.InitAudioDevice();
        else NativeQuiet.Run(RL.InitAudioDevice);
        if (RL.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Info("no sound device: sound is silent");
        return null;
    }

    public bool IsAudible => true;

    public float MasterVolume { get => master; set { master = Math.Clamp(value, 0, 1); RL.SetMasterVolume(master); } }

    public float Load(string name, byte[] wav)
    {
        if (clips.Remove(name, out var old)) RL.UnloadSound(old.sound);
        var wave = RL.LoadWaveFromMemory(".wav", wav);
        if (wave.SampleCount == 0) { Log.Warn($"sound '{name}' could not be read"); return 0; }
        var length = wave.SampleCount / (float)Math.Max(1u, wave.SampleRate);
        clips[name] = (RL.LoadSoundFromWave(wave), length);
        RL.UnloadWave(wave);
        return length;
    }

    public int Play(string name, float volume, bool loop)
    {
        if (!clips.TryGetValue(name, out var clip)) return -1;
        var alias = RL.LoadSoundAlias(clip.sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        voices[++next] = (alias, loop);
        return next;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        RL.StopSound(v.alias);
        RL.UnloadSoundAlias(v.alias);
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.alias, volume);
    }

    public void Update(float realDelta)
    {
        foreach (var (id, v) in voices.ToArray())
        {
            if (RL.IsSoundPlaying(v.alias)) continue;
            if (v.loop) RL.PlaySound(v.alias); else Stop(id);
        }
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var c in clips.Values) RL.UnloadSound(c.sound);
        clips.Clear();
        RL.CloseAudioDevice();
    }
}
