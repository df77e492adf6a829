using Xiangqi.Game.MiniGames;

namespace Xiangqi.Game.Art.Sounds;

/// <summary>
/// Every sound clip of the game, synthesised by name into a WAV file image (RIFF PCM 16-bit mono,
/// 44100 Hz, peak -3 dBFS). There are no sound files: the clips are made at start-up, and a name
/// always gives the same bytes.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = Mix.Rate;

    /// <summary>The single clips of the persistent sound object, each named as the field that holds it.</summary>
    public static readonly IReadOnlyList<string> ItselfAudioClips =
        ["buttonPress", "dou", "put", "chi", "chi2", "error", "select", "win", "lose", "time", "start", "danger", "kaiju", "jian"];

    /// <summary>The seven clips of <c>effects</c>, in its order, each named as the effect that chooses it.</summary>
    public static readonly IReadOnlyList<string> Effects =
        ["MaHouPao", "CeMianHu", "ShuangPao", "ShuangJuCuo", "JiangJun", "KunBi", "JueSha"];

    /// <summary>The looping tick of <c>m_AudioDi</c>.</summary>
    public const string Tick = "di";

    /// <summary>The looping background music of <c>m_AudioBG</c>.</summary>
    public const string Music = "bg";

    /// <summary>Each mini-game panel's <c>audios</c> by panel name, as the mini-game list gives them.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> MiniGameAudios =
        MiniGameList.All.SelectMany(g => g.Sounds).ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    private static readonly Dictionary<string, Func<Mix>> Recipes = new(StringComparer.Ordinal)
    {
        ["buttonPress"] = ButtonPress,
        ["dou"] = Beans,
        ["put"] = Put,
        ["chi"] = Capture,
        ["chi2"] = CaptureEffect,
        ["error"] = Error,
        ["select"] = Select,
        ["win"] = Win,
        ["lose"] = Lose,
        ["time"] = Countdown,
        ["start"] = Start,
        ["danger"] = Danger,
        ["kaiju"] = Opening,
        ["jian"] = Check,
        ["MaHouPao"] = HorseAndCannon,
        ["CeMianHu"] = SideTiger,
        ["ShuangPao"] = DoubleCannon,
        ["ShuangJuCuo"] = DoubleChariot,
        ["JiangJun"] = CheckEffect,
        ["KunBi"] = Trapped,
        ["JueSha"] = FinalMate,
        [Tick] = TickLoop,
        [Music] = MusicLoop,
        ["mgMerge"] = Merge,
        ["mgPlace"] = Place,
        ["mgLine"] = LineCleared,
        ["mgLines"] = LinesCleared,
        ["mgPop"] = GroupRemoved,
        ["mgBigPop"] = BigGroupRemoved,
        ["mgResult"] = GameOver,
        ["mgTarget"] = TargetReached,
        ["mgExplode"] = LeftoversExplode,
    };

    /// <summary>Every clip name the bank can make.</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>Whether the clip is made to loop (its end joins its start without a seam).</summary>
    public static bool IsLoop(string name) => name is Tick or Music;

    /// <summary>The WAV file image of a clip; a fresh array on every call.</summary>
    /// <exception cref="ArgumentException">No clip has that name.</exception>
    public static byte[] Wav(string name)
    {
        if (!Recipes.TryGetValue(name, out var recipe)) throw new ArgumentException($"no sound clip named '{name}'", nameof(name));
        using var mix = recipe();
        return mix.ToWav(IsLoop(name));
    }

    // ---- instruments -------------------------------------------------------------------------

    /// <summary>Frequency of a note such as "A4" or "F#5" (equal temperament, A4 = 440 Hz).</summary>
    private static double Hz(string note) => HzOfMidi(Midi(note));

    private static int Midi(string note)
    {
        int semitone = "C D EF G A B".IndexOf(note[0]);
        int k = 1, accidental = 0;
        if (note[k] is '#' or 'b') accidental = note[k++] == '#' ? 1 : -1;
        if (semitone < 0 || !int.TryParse(note.AsSpan(k), out int octave)) throw new FormatException($"not a note: '{note}'");
        return 12 * (octave + 1) + semitone + accidental;
    }

    private static double HzOfMidi(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A wooden piece meeting the wooden board: a few short body modes, the board's thump, a click.</summary>
    private static void Clack(Mix m, double at, double pitch, double hardness, double gain, ulong seed)
    {
        m.Strike(at, 640 * pitch,
            [new(1, 1, 0.024), new(1.58, 0.55, 0.017), new(2.31, 0.4, 0.011), new(3.9, 0.22 * hardness, 0.006), new(5.3, 0.12 * hardness, 0.004)],
            gain * 0.5, attack: 0.0006);
        m.Strike(at, 170 * pitch, [new(1, 1, 0.03)], gain * 0.3, glideFrom: 1.3);
        m.Noise(at, Biquad.BandPass(2200 * pitch, 0.8), 0.0003, 0.006 + 0.004 * hardness, gain * (0.35 + 0.4 * hardness), seed);
    }

    /// <summary>A small metal bell (glockenspiel-like partials).</summary>
    private static void Bell(Mix m, double at, double hz, double gain, double decay) =>
        m.Strike(at, hz, [new(1, 1, decay), new(2.76, 0.3, decay * 0.35), new(5.4, 0.12, decay * 0.18), new(8.93, 0.05, decay * 0.1)],
            gain, attack: 0.0015);

    /// <summary>A soft mallet on a wooden bar.</summary>
    private static void Marimba(Mix m, double at, double hz, double gain) =>
        m.Strike(at, hz, [new(1, 1, 0.28), new(3.93, 0.2, 0.06), new(9.2, 0.05, 0.015)], gain, attack: 0.002);

    /// <summary>A bubble pop: a short sine sweeping up onto its note.</summary>
    private static void Pop(Mix m, double at, double hz, double gain) =>
        m.Strike(at, hz, [new(1, 1, 0.035), new(2, 0.12, 0.015)], gain, attack: 0.002, glideFrom: 0.55, glideTime: 0.015);

    /// <summary>A gong: inharmonic partials in beating pairs, the upper ones blooming after the strike.</summary>
    private static void Gong(Mix m, double at, double hz, double decay, double gain, ulong seed)
    {
        double[] ratios = [1, 1.47, 1.98, 2.44, 2.97, 3.52, 4.08, 4.72, 5.36, 6.1];
        var partials = new Partial[ratios.Length * 2];
        for (int k = 0; k < ratios.Length; k++)
        {
            double amp = k == 0 ? 0.5 : 1 / (1 + 0.3 * k), d = decay * Math.Pow(0.8, k), attack = 0.002 + 0.025 * k;
            partials[2 * k] = new(ratios[k], amp, d, attack);
            partials[2 * k + 1] = new(ratios[k] * 1.0035, amp * 0.7, d * 0.9, attack);
        }
        m.Strike(at, hz, partials, gain * 0.35);
        m.Noise(at, Biquad.LowPass(1500), 0.002, 0.05, gain * 0.25, seed);
    }

    /// <summary>High tinkles scattered over <paramref name="span"/> seconds, fading as they go.</summary>
    private static void Sparkle(Mix m, double at, double span, int count, double gain, ulong seed)
    {
        string[] notes = ["C7", "D7", "E7", "G7", "A7"];
        var random = new NoiseSource(seed);
        for (int k = 0; k < count; k++)
        {
            double t = at + span * (k + random.Range(0, 1)) / count;
            string note = notes[(int)random.Range(0, notes.Length)];
            Bell(m, t, Hz(note), gain * (1 - 0.6 * k / count) * random.Range(0.6, 1), random.Range(0.06, 0.14));
        }
    }

    private static void Chord(Mix m, double at, string[] notes, double hold, double attack, double release, double gain, double brightness = 1)
    {
        foreach (var note in notes) m.Brass(at, Hz(note), hold, attack, release, gain, brightness);
    }

    // ---- the match and the lobby -------------------------------------------------------------

    private static Mix ButtonPress()
    {
        var m = new Mix(0.3);
        m.Strike(0, 700, [new(1, 1, 0.03), new(2.01, 0.12, 0.015)], 0.8, attack: 0.004, glideFrom: 1.4, glideTime: 0.008);
        m.Noise(0, Biquad.BandPass(3500, 1.2), 0.0015, 0.004, 0.08, 101);
        return m;
    }

    private static Mix Beans()
    {
        var m = new Mix(1.8);
        Bell(m, 0, Hz("C6"), 0.8, 0.3);
        Bell(m, 0.06, Hz("E6"), 0.7, 0.3);
        Bell(m, 0.12, Hz("G6"), 0.6, 0.35);
        Sparkle(m, 0.15, 0.55, 10, 0.3, 201);
        m.Echo(0.11, 0.35, 0.3);
        m.Reverb(0.15);
        return m;
    }

    private static Mix Put()
    {
        var m = new Mix(0.35);
        Clack(m, 0, 1.0, 0.55, 1.0, 301);
        m.Reverb(0.06, room: 0.5);
        return m;
    }

    /// <summary>Two sharper clacks: the mover strikes the taken piece, then lands.</summary>
    private static Mix Capture()
    {
        var m = new Mix(0.45);
        Clack(m, 0, 1.08, 0.8, 0.75, 401);
        Clack(m, 0.07, 1.18, 1.0, 1.0, 402);
        m.Reverb(0.07, room: 0.5);
        return m;
    }

    private static Mix CaptureEffect()
    {
        var m = new Mix(1.1);
        Clack(m, 0, 1.1, 1.0, 0.9, 501);
        Clack(m, 0.05, 1.25, 1.0, 0.8, 502);
        m.Drum(0, 150, 70, 0.18, 0.5, 503);
        m.Noise(0, Biquad.BandPass(1200, 0.6), 0.002, 0.06, 0.25, 504);
        m.Reverb(0.2);
        return m;
    }

    private static Mix Error()
    {
        var m = new Mix(1.0);
        Marimba(m, 0, Hz("E4"), 0.8);
        Marimba(m, 0.13, Hz("C4"), 0.8);
        return m;
    }

    private static Mix Select()
    {
        var m = new Mix(0.4);
        Clack(m, 0, 1.7, 0.25, 0.6, 701);
        return m;
    }

    /// <summary>A rising run on plucked strings to the octave, over a soft major chord.</summary>
    private static Mix Win()
    {
        var m = new Mix(2.4);
        string[] run = ["D5", "E5", "F#5", "A5"];
        for (int k = 0; k < run.Length; k++) m.Pluck(0.12 * k, Hz(run[k]), 1.5, 0.6, 0.6, 801 + (ulong)k);
        m.Pluck(0.52, Hz("D6"), 2.0, 0.7, 0.8, 805);
        Bell(m, 0.52, Hz("D6"), 0.3, 0.6);
        Chord(m, 0.45, ["D4", "F#4", "A4"], 1.0, 0.35, 0.6, 0.12, 0.3);
        m.Reverb(0.3);
        return m;
    }

    /// <summary>A slower falling run on plucked strings, settling on a dim minor chord.</summary>
    private static Mix Lose()
    {
        var m = new Mix(2.6);
        string[] run = ["A4", "F#4", "E4"];
        for (int k = 0; k < run.Length; k++) m.Pluck(0.2 * k, Hz(run[k]), 1.5, 0.35, 0.55, 901 + (ulong)k);
        m.Pluck(0.65, Hz("D4"), 2.0, 0.3, 0.6, 904);
        Chord(m, 0.6, ["B3", "D4", "F#4"], 0.9, 0.4, 0.7, 0.1, 0.2);
        m.Reverb(0.3);
        return m;
    }

    /// <summary>A woodblock tock, one per second of a countdown.</summary>
    private static Mix Countdown()
    {
        var m = new Mix(0.2);
        m.Strike(0, 1250, [new(1, 1, 0.025), new(2.6, 0.35, 0.01), new(4.1, 0.1, 0.005)], 1, attack: 0.0008);
        m.Noise(0, Biquad.BandPass(3000, 1), 0.0005, 0.003, 0.2, 1001);
        return m;
    }

    private static Mix Start()
    {
        var m = new Mix(2.0);
        Bell(m, 0, Hz("G5"), 0.7, 0.4);
        Bell(m, 0.14, Hz("D6"), 0.8, 0.5);
        m.Reverb(0.25);
        return m;
    }

    /// <summary>Two short urgent horn blips over a low thud: a warning, kept soft.</summary>
    private static Mix Danger()
    {
        var m = new Mix(0.6);
        m.Brass(0, Hz("A4"), 0.09, 0.012, 0.06, 0.7, 0.7);
        m.Brass(0.15, Hz("A4"), 0.09, 0.012, 0.06, 0.7, 0.7);
        m.Drum(0, 120, 80, 0.08, 0.5, 1201);
        return m;
    }

    private static Mix Opening()
    {
        var m = new Mix(3.5);
        Gong(m, 0, 170, 1.4, 0.9, 1301);
        m.Drum(0, 110, 60, 0.3, 0.5, 1302);
        m.Reverb(0.2);
        return m;
    }

    private static Mix Check()
    {
        var m = new Mix(1.0);
        m.Drum(0, 160, 75, 0.16, 0.9, 1401);
        m.Brass(0.02, Hz("D4"), 0.18, 0.02, 0.25, 0.35);
        m.Brass(0.02, Hz("A4"), 0.18, 0.02, 0.25, 0.3);
        m.Reverb(0.2);
        return m;
    }

    // ---- the mating-pattern stingers ---------------------------------------------------------

    /// <summary>A galloping drum into a horn rising a fourth.</summary>
    private static Mix HorseAndCannon()
    {
        var m = new Mix(1.9);
        m.Drum(0, 180, 110, 0.06, 0.45, 1501);
        m.Drum(0.1, 180, 110, 0.06, 0.5, 1502);
        m.Drum(0.2, 150, 60, 0.3, 1.0, 1503);
        m.Brass(0.2, Hz("A3"), 0.35, 0.08, 0.2, 0.35);
        m.Brass(0.6, Hz("D4"), 0.5, 0.06, 0.55, 0.4);
        m.Brass(0.6, Hz("A4"), 0.5, 0.1, 0.55, 0.2);
        m.Reverb(0.25);
        return m;
    }

    /// <summary>A deep gong under a slow, dark open fifth.</summary>
    private static Mix SideTiger()
    {
        var m = new Mix(3.5);
        Gong(m, 0, 130, 1.6, 0.9, 1601);
        m.Drum(0, 100, 55, 0.4, 0.45, 1602);
        m.Brass(0.05, Hz("G2"), 1.0, 0.5, 0.7, 0.2, 0.6);
        Chord(m, 0.05, ["G3", "D4"], 1.0, 0.5, 0.7, 0.33, 0.6);
        m.Reverb(0.25);
        return m;
    }

    /// <summary>Two cannon booms, the second with a short horn chord.</summary>
    private static Mix DoubleCannon()
    {
        var m = new Mix(1.8);
        foreach (var (at, seed) in new[] { (0.0, 1701UL), (0.28, 1703UL) })
        {
            m.Drum(at, 130, 60, 0.3, 0.75, seed);
            m.Noise(at, Biquad.BandPass(900, 0.5), 0.002, 0.08, 0.5, seed + 1);
        }
        Chord(m, 0.28, ["D4", "F#4", "A4"], 0.25, 0.02, 0.3, 0.3);
        m.Reverb(0.25);
        return m;
    }

    /// <summary>A quickening snare roll under a rising horn, broken off by a drum and a bright chord.</summary>
    private static Mix DoubleChariot()
    {
        var m = new Mix(2.0);
        const int hits = 12;
        for (int k = 0; k < hits; k++)
        {
            double at = 0.55 * (1 - Math.Pow(1 - k / (double)hits, 1.6)), gain = 0.2 + 0.4 * k / hits;
            m.Noise(at, Biquad.BandPass(1800, 0.8), 0.001, 0.04, gain, 1801 + (ulong)k);
            m.Strike(at, 190, [new(1, 1, 0.03)], gain * 0.5);
        }
        m.Brass(0.05, Hz("B3"), 0.5, 0.5, 0.1, 0.2);
        m.Drum(0.6, 140, 60, 0.35, 1.0, 1851);
        Chord(m, 0.6, ["E4", "B4", "E5"], 0.5, 0.05, 0.6, 0.2);
        m.Reverb(0.25);
        return m;
    }

    /// <summary>A bright gong and drum with a two-note horn call.</summary>
    private static Mix CheckEffect()
    {
        var m = new Mix(2.2);
        Gong(m, 0, 220, 0.9, 0.6, 1901);
        m.Drum(0, 170, 80, 0.2, 0.8, 1902);
        m.Brass(0, Hz("A4"), 0.12, 0.015, 0.08, 0.35);
        m.Brass(0.2, Hz("D5"), 0.55, 0.02, 0.5, 0.4);
        m.Brass(0.2, Hz("A4"), 0.55, 0.02, 0.5, 0.2);
        m.Reverb(0.25);
        return m;
    }

    /// <summary>Slow timpani under a dark horn stepping down.</summary>
    private static Mix Trapped()
    {
        var m = new Mix(3.0);
        m.Drum(0, 100, 75, 0.4, 0.3, 2001);
        m.Drum(0.5, 95, 70, 0.4, 0.3, 2002);
        m.Drum(1.0, 90, 60, 0.6, 0.4, 2003);
        m.Brass(0, Hz("A3"), 0.35, 0.15, 0.15, 0.45, 0.5);
        m.Brass(0.45, Hz("F#3"), 0.35, 0.1, 0.15, 0.45, 0.5);
        m.Brass(0.9, Hz("D3"), 0.6, 0.1, 0.7, 0.5, 0.45);
        m.Reverb(0.3);
        return m;
    }

    /// <summary>The biggest: drum and low gong, a full horn chord swelling, a closing drum and bell.</summary>
    private static Mix FinalMate()
    {
        var m = new Mix(3.8);
        m.Drum(0, 110, 50, 0.4, 0.6, 2101);
        Gong(m, 0, 110, 2.0, 1.0, 2102);
        Chord(m, 0.1, ["D3", "A3", "D4", "F#4"], 0.9, 0.85, 0.8, 0.3);
        m.Drum(1.0, 120, 55, 0.4, 0.6, 2103);
        Bell(m, 1.0, Hz("D6"), 0.3, 0.6);
        m.Reverb(0.3);
        return m;
    }

    // ---- the loops ---------------------------------------------------------------------------

    private static Mix TickLoop()
    {
        var m = new Mix(1.0);
        m.Strike(0.01, 1568, [new(1, 1, 0.012), new(2.4, 0.2, 0.006)], 1, attack: 0.0015);
        return m;
    }

    private const double Beat = 0.8;

    /// <summary>
    /// The melody, a bar per item: a note with its length in beats after "/" (1 when left out),
    /// "-" a rest, "^" before a note a quick run up to it, "~" after it a tremolo.
    /// </summary>
    private static readonly string[] Melody =
    [
        "^F#5/1.5 E5/.5 D5 B4",
        "A4/2 B4/.5 D5/.5 E5",
        "F#5 A5 B5/.5 A5/.5 F#5",
        "E5/3~ -",
        "^D5/1.5 E5/.5 F#5 A5",
        "B5 A5/.5 F#5/.5 E5 D5",
        "B4 D5 E5/.5 D5/.5 B4",
        "^D5/3 -",
    ];

    /// <summary>The root of each bar's broken chord in the low strings.</summary>
    private static readonly string[] Bass = ["D3", "B2", "E3", "A2", "D3", "B2", "A2", "D3"];

    /// <summary>Steps of the scale the piece stays in (D major pentatonic) as semitones above C.</summary>
    private static readonly int[] Scale = [2, 4, 6, 9, 11];

    /// <summary>
    /// Calm plucked-string music in the pentatonic scale. The last bar lets the final note ring out,
    /// and every tail past the end (the clip has 4 s to spare for them) is folded onto the start, so
    /// the loop has no seam.
    /// </summary>
    private static Mix MusicLoop()
    {
        const double lead = 0.3; // room for the first run-up before the first beat
        double length = Melody.Length * 4 * Beat;
        var m = new Mix(length + 4);
        var random = new NoiseSource(3001);
        ulong seed = 3100;
        void Note(double at, int midi, double gain, double t60, double brightness) =>
            m.Pluck(lead + at + random.Range(-0.006, 0.006), HzOfMidi(midi), t60, brightness, gain * random.Range(0.9, 1.05), seed++);

        for (int bar = 0; bar < Melody.Length; bar++)
        {
            double beat = 0;
            foreach (var token in Melody[bar].Split(' '))
            {
                var parts = token.Split('/');
                string pitch = parts[0].Trim('^', '~');
                string beatsText = parts.Length > 1 ? parts[1].TrimEnd('~') : "1";
                double beats = double.Parse(beatsText, System.Globalization.CultureInfo.InvariantCulture);
                double at = (bar * 4 + beat) * Beat;
                if (pitch != "-")
                {
                    int midi = Midi(pitch);
                    for (int k = 1, below = midi; k <= 3 && token.StartsWith('^'); k++)
                        Note(at - 0.04 * k, below = ScaleStepBelow(below), 0.25, 1.2, 0.5);
                    if (token.EndsWith('~'))
                        for (double t = 0; t < beats * Beat - 0.2; t += Beat / 8)
                            Note(at + t, midi, 0.3 + 0.08 * ((int)(t / (Beat / 8)) % 2), 1.2, 0.55);
                    else
                        Note(at, midi, 0.55, 2.8, 0.6);
                }
                beat += beats;
            }
            if (Math.Abs(beat - 4) > 1e-9) throw new InvalidOperationException($"bar {bar + 1} of the music has {beat} beats");

            int root = Midi(Bass[bar]);
            double start = bar * 4 * Beat;
            Note(start, root - 12, 0.22, 2.5, 0.3);
            Note(start, root, 0.22, 2.5, 0.3);
            if (bar == Melody.Length - 1) continue; // the last bar only rings
            Note(start + Beat, root + 7, 0.16, 2.5, 0.3);
            Note(start + 2 * Beat, root + 12, 0.15, 2.5, 0.3);
            Note(start + 3 * Beat, root + 7, 0.14, 2.5, 0.3);
        }

        // The hall runs before the fold, so its tail past the end also lands on the start.
        m.Reverb(0.22, room: 0.8, damp: 0.35);
        m.Wrap(length);
        return m;
    }

    /// <summary>The nearest note of <see cref="Scale"/> below <paramref name="midi"/>.</summary>
    private static int ScaleStepBelow(int midi)
    {
        do midi--; while (Array.IndexOf(Scale, midi % 12) < 0);
        return midi;
    }

    // ---- the mini games ----------------------------------------------------------------------

    private static Mix Merge()
    {
        var m = new Mix(0.8);
        Pop(m, 0, 520, 0.7);
        Pop(m, 0.08, 780, 0.8);
        Bell(m, 0.08, Hz("G6"), 0.15, 0.2);
        m.Reverb(0.1);
        return m;
    }

    private static Mix Place()
    {
        var m = new Mix(0.3);
        Clack(m, 0, 0.75, 0.35, 1.0, 4101);
        m.Reverb(0.05, room: 0.5);
        return m;
    }

    private static void Arpeggio(Mix m, double at, double step, string[] notes, double gain, double decay)
    {
        for (int k = 0; k < notes.Length; k++) Bell(m, at + step * k, Hz(notes[k]), gain, decay);
    }

    private static Mix LineCleared()
    {
        var m = new Mix(1.5);
        Arpeggio(m, 0, 0.045, ["C6", "D6", "E6", "G6", "A6"], 0.5, 0.35);
        m.Noise(0, Biquad.BandPass(6000, 0.7), 0.06, 0.08, 0.12, 4201);
        m.Reverb(0.2);
        return m;
    }

    private static Mix LinesCleared()
    {
        var m = new Mix(2.0);
        Arpeggio(m, 0, 0.04, ["C5", "E5", "G5", "C6", "E6", "G6", "C7"], 0.45, 0.35);
        foreach (var note in new[] { "C6", "E6", "G6" }) Bell(m, 0.32, Hz(note), 0.35, 0.6);
        Sparkle(m, 0.3, 0.6, 10, 0.25, 4301);
        m.Reverb(0.25);
        return m;
    }

    private static Mix GroupRemoved()
    {
        var m = new Mix(0.35);
        Pop(m, 0, 660, 0.7);
        Pop(m, 0.035, 880, 0.6);
        Pop(m, 0.07, 990, 0.5);
        m.Reverb(0.08);
        return m;
    }

    private static Mix BigGroupRemoved()
    {
        var m = new Mix(1.5);
        var random = new NoiseSource(4501);
        for (int k = 0; k < 7; k++) Pop(m, 0.22 * k / 7, random.Range(600, 1300), 0.6);
        foreach (var note in new[] { "C6", "E6", "G6" }) Bell(m, 0.2, Hz(note), 0.3, 0.4);
        Sparkle(m, 0.25, 0.4, 6, 0.2, 4502);
        m.Reverb(0.2);
        return m;
    }

    /// <summary>The end of a mini game: a gentle falling line settling on the tonic, not a defeat.</summary>
    private static Mix GameOver()
    {
        var m = new Mix(2.2);
        string[] line = ["G5", "E5", "D5", "C5"];
        for (int k = 0; k < line.Length; k++) Marimba(m, 0.16 * k + (k == 3 ? 0.02 : 0), Hz(line[k]), k == 3 ? 0.8 : 0.6);
        Chord(m, 0.5, ["C4", "E4", "G4"], 0.6, 0.3, 0.6, 0.08, 0.2);
        m.Reverb(0.3);
        return m;
    }

    private static Mix TargetReached()
    {
        var m = new Mix(2.5);
        Arpeggio(m, 0, 0.07, ["C5", "E5", "G5", "C6"], 0.5, 0.4);
        foreach (var note in new[] { "C6", "E6", "G6", "C7" }) Bell(m, 0.3, Hz(note), 0.3, 0.8);
        Sparkle(m, 0.35, 0.8, 12, 0.25, 4701);
        m.Reverb(0.3);
        return m;
    }

    /// <summary>Twenty pops climbing the scale over 2.9 s, as the leftover blocks go one by one.</summary>
    private static Mix LeftoversExplode()
    {
        var m = new Mix(3.4);
        string[] steps = ["C5", "D5", "E5", "G5", "A5"];
        for (int k = 0; k < 20; k++)
        {
            double at = k * 2.9 / 20;
            int step = k / 2;
            double hz = Hz(steps[step % steps.Length]) * (1 << (step / steps.Length));
            Pop(m, at, hz, 0.5);
            m.Noise(at, Biquad.BandPass(2500, 0.9), 0.001, 0.02, 0.15, 4801 + (ulong)k);
            if (k % 4 == 3) Bell(m, at, hz * 2, 0.15, 0.2);
        }
        m.Reverb(0.2);
        return m;
    }
}
