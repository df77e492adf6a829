using System.Buffers.Binary;

namespace Xiangqi.Engine;

/// <summary>The sound device a backend offers: clips by name and playing voices.</summary>
public interface IAudioDevice
{
    /// <summary>Whether sound really plays (false for the silent device).</summary>
    bool IsAudible { get; }

    /// <summary>Loads a WAV clip under <paramref name="name"/>; gives its length in seconds.</summary>
    float Load(string name, byte[] wav);

    /// <summary>Starts a new voice of the clip; voices of one clip overlap.</summary>
    int Play(string name, float volume, bool loop);

    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);

    /// <summary>The master volume, 0..1 (0 mutes everything).</summary>
    float MasterVolume { get; set; }

    /// <summary>Once per frame with real seconds elapsed.</summary>
    void Update(float realDelta);
}

/// <summary>A device that plays nothing but keeps voices "playing" for their clip's length.</summary>
public sealed class SilentAudio : IAudioDevice
{
    readonly Dictionary<string, float> lengths = [];
    readonly Dictionary<int, (float left, bool loop)> voices = [];
    int next;

    public bool IsAudible => false;
    public float MasterVolume { get; set; } = 1;

    public float Load(string name, byte[] wav) => lengths[name] = Wav.Length(wav);

    public int Play(string name, float volume, bool loop)
    {
        if (!lengths.TryGetValue(name, out var len)) return -1;
        voices[++next] = (len, loop);
        return next;
    }

    public void Stop(int voice) => voices.Remove(voice);
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);
    public void SetVolume(int voice, float volume) { }

    public void Update(float realDelta)
    {
        foreach (var (id, v) in voices.ToArray())
        {
            if (v.loop) continue;
            if (v.left - realDelta <= 0) voices.Remove(id); else voices[id] = (v.left - realDelta, v.loop);
        }
    }
}

/// <summary>A registered clip: its name, its number in registration order and its length.</summary>
public sealed record AudioClip(string Name, int Index, float Length);

/// <summary>
/// The sound of a world: clips by name or by number, one-shots that overlap, looping music,
/// a volume and a global mute.
/// </summary>
public sealed class AudioPlayer
{
    readonly IAudioDevice device;
    readonly World world;
    readonly List<AudioClip> clips = [];
    readonly Dictionary<string, AudioClip> byName = new(StringComparer.Ordinal);
    int music = -1;
    float volume = 1;
    bool muted;

    internal AudioPlayer(IAudioDevice device, World world) { this.device = device; this.world = world; }

    public IAudioDevice Device => device;
    public IReadOnlyList<AudioClip> Clips => clips;

    /// <summary>Registers a clip from WAV bytes (see <see cref="Wav.FromSamples"/> for synthesised ones).</summary>
    public AudioClip Register(string name, byte[] wav)
    {
        var clip = new AudioClip(name, byName.TryGetValue(name, out var old) ? old.Index : clips.Count, device.Load(name, wav));
        if (old is null) clips.Add(clip); else clips[old.Index] = clip;
        byName[name] = clip;
        return clip;
    }

    public AudioClip? Clip(string name) => byName.GetValueOrDefault(name);
    public AudioClip? Clip(int index) => index >= 0 && index < clips.Count ? clips[index] : null;

    /// <summary>Plays a clip once; gives the voice, or -1 when the clip is unknown.</summary>
    public int PlayOneShot(string name, float volumeScale = 1)
    {
        if (!byName.ContainsKey(name)) { Log.Warn($"no sound clip named '{name}'"); return -1; }
        return device.Play(name, volumeScale, loop: false);
    }

    public int PlayLooping(string name, float volumeScale = 1) =>
        byName.ContainsKey(name) ? device.Play(name, volumeScale, loop: true) : -1;

    public void Stop(int voice) { if (voice >= 0) device.Stop(voice); }
    public bool IsPlaying(int voice) => voice >= 0 && device.IsPlaying(voice);

    /// <summary>Starts the looping music unless it already plays.</summary>
    public void PlayMusic(string name)
    {
        if (IsPlaying(music)) return;
        music = PlayLooping(name);
    }

    public void StopMusic() { Stop(music); music = -1; }
    public bool IsMusicPlaying => IsPlaying(music);

    public float Volume { get => volume; set { volume = Math.Clamp(value, 0, 1); Apply(); } }
    public bool Muted { get => muted; set { muted = value; Apply(); } }

    void Apply() => device.MasterVolume = muted ? 0 : volume;

    internal void Update() => device.Update(world.Clock.UnscaledDeltaTime);
}

/// <summary>
/// A sound source on an object: one clip, looping or not. Stopped when its object is destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    int voice = -1;

    public string? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1;

    public bool IsPlaying => World.Audio.IsPlaying(voice);

    public void Play()
    {
        Stop();
        if (Clip is null) return;
        voice = Loop ? World.Audio.PlayLooping(Clip, Volume) : World.Audio.PlayOneShot(Clip, Volume);
    }

    public void Stop() { World.Audio.Stop(voice); voice = -1; }

    protected internal override void OnDestroy() => Stop();
}

/// <summary>Minimal WAV (PCM 16-bit) writing and reading, for synthesised clips.</summary>
public static class Wav
{
    /// <summary>A mono 16-bit PCM WAV from samples in -1..1.</summary>
    public static byte[] FromSamples(ReadOnlySpan<float> samples, int sampleRate = 22050)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Length * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767));
        return bytes;
    }

    /// <summary>Length in seconds of a PCM WAV (0 when the header cannot be read).</summary>
    public static float Length(byte[] wav)
    {
        if (wav.Length < 44 || !wav.AsSpan(0, 4).SequenceEqual("RIFF"u8)) return 0;
        int channels = 1, rate = 0, bits = 16, pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.AsSpan(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 4));
            if (id.SequenceEqual("fmt "u8) && pos + 24 <= wav.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(pos + 22));
            }
            else if (id.SequenceEqual("data"u8))
            {
                var bytesPerSecond = rate * channels * Math.Max(1, bits / 8);
                return bytesPerSecond > 0 ? Math.Min(size, wav.Length - pos - 8) / (float)bytesPerSecond : 0;
            }
            pos += 8 + Math.Max(0, size) + (size & 1);
        }
        return 0;
    }
}
