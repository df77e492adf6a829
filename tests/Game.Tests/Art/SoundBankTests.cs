using System.Buffers.Binary;
using System.Text;
using Xiangqi.Game.Art.Sounds;

namespace Xiangqi.Game.Tests.Art;

public class SoundBankTests
{
    public static TheoryData<string> AllNames => [.. SoundBank.Names];

    /// <summary>Every clip, made once for the whole class.</summary>
    private static readonly Lazy<Dictionary<string, byte[]>> Clips =
        new(() => SoundBank.Names.AsParallel().ToDictionary(name => name, SoundBank.Wav));

    /// <summary>Checks the header of a RIFF PCM 16-bit mono 44100 Hz file and gives its samples.</summary>
    private static short[] ReadPcm(byte[] wav)
    {
        var w = wav.AsSpan();
        Assert.True(wav.Length >= 44, "shorter than a WAV header");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(w[..4]));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(w[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(w[8..16]));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(w[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(w[20..]));     // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(w[22..]));     // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(w[24..]));
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(w[28..])); // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(w[32..]));     // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(w[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(w[36..40]));
        Assert.Equal(wav.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(w[40..]));
        Assert.Equal(0, (wav.Length - 44) % 2);
        var samples = new short[(wav.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(w[(44 + 2 * i)..]);
        return samples;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_a_wav_peaking_near_minus_3_dBFS_without_offset_or_clicks(string name)
    {
        byte[] wav = Clips.Value[name];
        short[] s = ReadPcm(wav);
        double seconds = s.Length / 44100.0;

        var (min, max) = name switch
        {
            SoundBank.Music => (20.0, 40.0),
            SoundBank.Tick => (0.3, 2.0),
            _ => (0.05, 4.0),
        };
        Assert.InRange(seconds, min, max);

        double peak = s.Max(x => Math.Abs((int)x)) / 32768.0;
        Assert.InRange(20 * Math.Log10(peak), -4.0, -2.0);
        Assert.DoesNotContain(s, x => x is short.MaxValue or short.MinValue);
        Assert.InRange(s.Average(x => (double)x) / 32768, -0.001, 0.001);

        // One-shots fade in and out; loops come back to where they began, near silence.
        Assert.InRange(Math.Abs((int)s[0]), 0, 60);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 60);
        if (SoundBank.IsLoop(name)) Assert.InRange(Math.Abs(s[^1] - s[0]), 0, 60);
    }

    [Theory]
    [InlineData("chi")]      // noise
    [InlineData("dou")]      // scattered tinkles
    [InlineData("mgBigPop")] // pops at drawn pitches
    public void A_name_always_gives_the_same_bytes(string name) => Assert.Equal(Clips.Value[name], SoundBank.Wav(name));

    [Fact]
    public void The_lists_hold_every_clip_the_sound_object_and_the_mini_games_use_and_no_other()
    {
        Assert.Equal(
            ["buttonPress", "dou", "put", "chi", "chi2", "error", "select", "win", "lose", "time", "start", "danger", "kaiju", "jian"],
            SoundBank.ItselfAudioClips);
        Assert.Equal(["MaHouPao", "CeMianHu", "ShuangPao", "ShuangJuCuo", "JiangJun", "KunBi", "JueSha"], SoundBank.Effects);

        var audios = SoundBank.MiniGameAudios;
        Assert.Equal(3, audios["PanelMG1"].Count);
        Assert.Equal(5, audios["PanelMG2"].Count);
        Assert.Equal(4, audios["PanelMG3"].Count);
        Assert.Equal(audios["PanelMG3"], audios["PanelMG3P"].Take(4));
        Assert.Equal(6, audios["PanelMG3P"].Count);

        string[] listed = [.. SoundBank.ItselfAudioClips, .. SoundBank.Effects, SoundBank.Tick, SoundBank.Music, .. audios.Values.SelectMany(a => a)];
        Assert.Equal(listed.Distinct().Order(StringComparer.Ordinal), SoundBank.Names.Order(StringComparer.Ordinal));
        Assert.True(SoundBank.IsLoop(SoundBank.Tick) && SoundBank.IsLoop(SoundBank.Music));
        Assert.False(SoundBank.IsLoop("time"));
    }

    [Fact]
    public void The_seven_stingers_are_seven_different_sounds()
    {
        var clips = SoundBank.Effects.Select(name => Clips.Value[name]).ToList();
        Assert.Equal(7, clips.Select(Convert.ToBase64String).Distinct().Count());
    }

    [Fact]
    public void An_unknown_name_is_refused_by_name()
    {
        var error = Assert.Throws<ArgumentException>(() => SoundBank.Wav("nosuchclip"));
        Assert.Contains("nosuchclip", error.Message);
    }

    /// <summary>Strikes in a clip: 2 ms windows whose level jumps past half the peak after falling below a fifth of it.</summary>
    private static int Strikes(short[] s)
    {
        const int window = 88;
        var levels = Enumerable.Range(0, s.Length / window).Select(k => s.Skip(k * window).Take(window).Max(x => Math.Abs((int)x))).ToArray();
        int peak = levels.Max(), count = 0;
        bool armed = true;
        foreach (int level in levels)
        {
            if (armed && level > peak / 2) { count++; armed = false; }
            else if (level < peak / 5) armed = true;
        }
        return count;
    }

    [Theory]
    [InlineData("put", 1)]
    [InlineData("select", 1)]
    [InlineData("chi", 2)]
    public void A_piece_put_down_is_one_clack_and_a_capture_two(string name, int strikes) =>
        Assert.Equal(strikes, Strikes(ReadPcm(Clips.Value[name])));
}
