using System.Runtime.InteropServices;
using Xiangqi.Engine;

namespace Xiangqi.Game.Art.Sounds;

/// <summary>White noise from a fixed seed (xorshift), so every start-up makes the same clips.</summary>
internal sealed class NoiseSource(ulong seed)
{
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>A value uniform in [-1, 1).</summary>
    public double Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return (state >> 11) * (2.0 / (1UL << 53)) - 1.0;
    }

    /// <summary>A value uniform in [lo, hi).</summary>
    public double Range(double lo, double hi) => lo + (Next() + 1) * 0.5 * (hi - lo);
}

/// <summary>One sine component of a struck sound: frequency ratio, level, decay time constant (s), own attack (s).</summary>
internal readonly record struct Partial(double Ratio, double Amp, double Decay, double Attack = 0);

/// <summary>A second-order filter (the usual cookbook low-pass and band-pass shapes).</summary>
internal struct Biquad
{
    private double b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public static Biquad LowPass(double hz, double q = 0.707) => Make(hz, q, (c, _) => ((1 - c) / 2, 1 - c, (1 - c) / 2));
    public static Biquad BandPass(double hz, double q) => Make(hz, q, (_, alpha) => (alpha, 0, -alpha));

    private static Biquad Make(double hz, double q, Func<double, double, (double, double, double)> numerator)
    {
        double w0 = 2 * Math.PI * Math.Min(hz, Mix.Rate * 0.45) / Mix.Rate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * q), a0 = 1 + alpha;
        var (n0, n1, n2) = numerator(cos, alpha);
        return new Biquad { b0 = n0 / a0, b1 = n1 / a0, b2 = n2 / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0 };
    }

    public double Step(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}

/// <summary>
/// A mono clip being synthesised: voices are added into it, effects run over it, and
/// <see cref="ToWav"/> finishes it into a 16-bit PCM file image. Its samples live outside the
/// managed heap (music takes ten megabytes of them) and go back to the system on <see cref="Dispose"/>.
/// </summary>
internal sealed class Mix : IDisposable
{
    public const int Rate = 44100;

    /// <summary>Peak level of every finished clip: -3 dBFS.</summary>
    public static readonly double PeakLevel = Math.Pow(10, -3 / 20.0);

    /// <summary>The samples: the first <see cref="length"/> are the clip (a loop folded onto its start, or a one-shot trimmed, keeps the buffer it was made in).</summary>
    private readonly NativeBuffer<double> samples;

    private int length;

    private Span<double> S => samples.Span[..length];

    public Mix(double seconds)
    {
        samples = new NativeBuffer<double>((int)Math.Round(seconds * Rate));
        length = samples.Length;
    }

    public void Dispose() => samples.Dispose();

    /// <summary>Sample range [from, to) of a voice starting at <paramref name="at"/> lasting <paramref name="seconds"/>, cut to the clip.</summary>
    private (int From, int To) SampleRange(double at, double seconds) =>
        (Math.Max(0, (int)Math.Round(at * Rate)), Math.Min(length, (int)Math.Round((at + seconds) * Rate)));

    /// <summary>Smooth 0→1 rise (half a cosine) over <paramref name="attack"/>, in the unit of <paramref name="t"/>; 1 after.</summary>
    private static double Rise(double t, double attack) =>
        attack <= 0 || t >= attack ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);

    /// <summary>
    /// A struck sound: decaying sines at ratios of <paramref name="hz"/>. The pitch may start at
    /// <paramref name="glideFrom"/> times the note and settle on it with time constant <paramref name="glideTime"/>.
    /// </summary>
    public void Strike(double at, double hz, ReadOnlySpan<Partial> partials, double gain,
        double attack = 0.001, double glideFrom = 1, double glideTime = 0.01)
    {
        var s = S;
        foreach (var p in partials)
        {
            if (hz * p.Ratio >= 16000) continue; // nothing shrill
            double rise = p.Attack > 0 ? p.Attack : attack;
            var (from, to) = SampleRange(at, rise + p.Decay * 9.2); // down to -80 dB
            int riseEnd = from + (int)(rise * Rate);
            int glideEnd = glideFrom == 1 ? from : from + (int)(6 * glideTime * Rate);
            double fall = Math.Exp(-1.0 / (p.Decay * Rate)), env = 1, step = 2 * Math.PI * hz * p.Ratio / Rate;
            double phase = 0, re = 1, im = 0, cosStep = Math.Cos(step), sinStep = Math.Sin(step);
            for (int i = from; i < to; i++)
            {
                if (i < glideEnd)
                {
                    phase += step * (1 + (glideFrom - 1) * Math.Exp(-(i - from) / (glideTime * Rate)));
                    re = Math.Cos(phase); im = Math.Sin(phase);
                }
                else
                {
                    // a steady pitch turns by a fixed step: a rotation instead of a sine per sample
                    double turned = re * cosStep - im * sinStep;
                    im = im * cosStep + re * sinStep;
                    re = turned;
                }
                double level = i < riseEnd ? Rise(i - from, riseEnd - from) : (env *= fall);
                s[i] += gain * p.Amp * level * im;
            }
        }
    }

    /// <summary>A burst of filtered noise with a smooth attack and an exponential decay.</summary>
    public void Noise(double at, Biquad filter, double attack, double decay, double gain, ulong seed)
    {
        var s = S;
        var noise = new NoiseSource(seed);
        var (from, to) = SampleRange(at, attack + decay * 9.2);
        int riseEnd = from + (int)(attack * Rate);
        double fall = Math.Exp(-1.0 / (decay * Rate)), env = 1;
        for (int i = from; i < to; i++)
        {
            double level = i < riseEnd ? Rise(i - from, riseEnd - from) : (env *= fall);
            s[i] += gain * level * filter.Step(noise.Next());
        }
    }

    /// <summary>A skin drum: a sine falling from <paramref name="hzHigh"/> to <paramref name="hzLow"/>, a second mode, a soft thump and the slap of the skin.</summary>
    public void Drum(double at, double hzHigh, double hzLow, double decay, double gain, ulong seed)
    {
        var s = S;
        var (from, to) = SampleRange(at, decay * 9.2);
        double phase1 = 0, phase2 = 0, sweep = hzHigh - hzLow, body = 1, overtone = 0.3;
        double sweepFall = Math.Exp(-1.0 / (0.035 * Rate)), bodyFall = Math.Exp(-1.0 / (decay * Rate)), overtoneFall = Math.Exp(-1.0 / (0.4 * decay * Rate));
        int riseEnd = from + Rate / 500;
        for (int i = from; i < to; i++)
        {
            double hz = hzLow + (sweep *= sweepFall);
            phase1 += 2 * Math.PI * hz / Rate;
            phase2 += 2 * Math.PI * hz * 1.59 / Rate;
            double rise = i < riseEnd ? Rise(i - from, riseEnd - from) : 1;
            s[i] += gain * rise * ((body *= bodyFall) * Math.Sin(phase1) + (overtone *= overtoneFall) * Math.Sin(phase2));
        }
        Noise(at, Biquad.LowPass(900), 0.001, 0.018, gain * 0.5, seed);
        Noise(at, Biquad.BandPass(1300, 0.7), 0.0005, 0.012, gain * 0.3, seed + 1); // the skin's slap, heard on small speakers
    }

    /// <summary>
    /// A brass-like held note: two slightly detuned voices for warmth, a light vibrato once the note
    /// has settled, and a tone that brightens with the swell (a blend from a dull to a bright
    /// wave, each holding the harmonics the note can carry).
    /// </summary>
    public void Brass(double at, double hz, double hold, double attack, double release, double gain, double brightness = 1)
    {
        var s = S;
        const int size = 4096;
        int harmonics = Math.Max(1, Math.Min(16, (int)(7000 / hz)));
        double[] Wave(double fall)
        {
            var wave = new double[size + 1];
            for (int k = 1; k <= harmonics; k++)
                for (int j = 0; j <= size; j++) wave[j] += Math.Pow(fall, k - 1) / k * Math.Sin(2 * Math.PI * k * j / size);
            return wave;
        }
        double[] dull = Wave(Math.Exp(-1.0)), bright = Wave(Math.Exp(-1.0 / 7));

        var (from, to) = SampleRange(at, hold + release);
        double[] phases = [0, 0.37];
        double[] detune = [0.9982, 1.0018];
        for (int i = from; i < to; i++)
        {
            double t = (i - from) / (double)Rate;
            double env = t < hold ? Rise(t, attack) : Rise(t, attack) * (0.5 + 0.5 * Math.Cos(Math.PI * Math.Min(1, (t - hold) / release)));
            double vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.2 * t) * Rise(t, attack + 0.25);
            double blend = env * brightness, sum = 0;
            for (int v = 0; v < 2; v++)
            {
                phases[v] += hz * detune[v] * vibrato / Rate;
                phases[v] -= Math.Floor(phases[v]);
                double x = phases[v] * size;
                int j = (int)x;
                double f = x - j;
                double d = dull[j] + f * (dull[j + 1] - dull[j]), b = bright[j] + f * (bright[j + 1] - bright[j]);
                sum += d + blend * (b - d);
            }
            s[i] += gain * 0.5 * env * sum;
        }
    }

    /// <summary>
    /// A plucked string (Karplus–Strong with a fractional-delay tuning stage): rings for about
    /// <paramref name="t60"/> seconds; <paramref name="brightness"/> in 0..1 sets how hard it is plucked.
    /// </summary>
    public void Pluck(double at, double hz, double t60, double brightness, double gain, ulong seed)
    {
        var s = S;
        double period = Rate / hz;
        int n = (int)Math.Floor(period - 0.6);
        double frac = period - 0.5 - n;
        double c = (1 - frac) / (1 + frac);
        double loopGain = Math.Pow(10, -3 / (hz * t60));

        // The pluck: soft-edged noise, with the comb of a plucking point near the bridge.
        var noise = new NoiseSource(seed);
        var line = new double[n];
        var smooth = Biquad.LowPass(800 + 9000 * brightness);
        for (int k = 0; k < n; k++) line[k] = smooth.Step(noise.Next());
        int pick = Math.Max(1, n / 7);
        for (int k = n - 1; k >= pick; k--) line[k] -= line[k - pick];

        var (from, to) = SampleRange(at, t60 * 1.2);
        double prev = 0, apIn = 0, apOut = 0;
        int idx = 0;
        for (int i = from; i < to; i++)
        {
            double x = line[idx];
            double avg = 0.5 * (x + prev);
            prev = x;
            double ap = c * avg + apIn - c * apOut;
            apIn = avg; apOut = ap;
            line[idx] = loopGain * ap;
            idx = idx + 1 == n ? 0 : idx + 1;
            double tail = Math.Min(1, (to - 1 - i) / (0.05 * Rate)); // the cut-off after t60 is faded
            s[i] += gain * tail * x;
        }
    }

    /// <summary>Repeats: each echo <paramref name="delay"/> seconds after the last, <paramref name="feedback"/> times as loud.</summary>
    public void Echo(double delay, double feedback, double mix)
    {
        var s = S;
        // The echo of a sample is heard a delay later: the last delay's dry samples and echoes are all it needs.
        int d = Math.Max(1, (int)Math.Round(delay * Rate));
        var dry = new DelayLine(d);
        var wet = new DelayLine(d);
        foreach (ref double x in s)
        {
            double echo = dry.Out + feedback * wet.Out;
            dry.Put(x);
            wet.Put(echo);
            x += mix * echo;
        }
    }

    /// <summary>A small hall: eight damped feedback combs into four all-passes (the classic mono layout).</summary>
    public void Reverb(double mix, double room = 0.82, double damp = 0.3)
    {
        int[] combLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        int[] passLengths = [556, 441, 341, 225];
        var combs = combLengths.Select(n => new DelayLine(n)).ToArray();
        var passes = passLengths.Select(n => new DelayLine(n)).ToArray();
        var stores = new double[combs.Length];
        var s = S;
        // Sample by sample through every stage, so the hall needs no buffer the size of the clip.
        for (int i = 0; i < s.Length; i++)
        {
            double wet = 0, dry = s[i];
            for (int c = 0; c < combs.Length; c++)
            {
                double y = combs[c].Out;
                stores[c] = y * (1 - damp) + stores[c] * damp;
                combs[c].Put(dry * 0.03 + stores[c] * room);
                wet += y;
            }
            foreach (var pass in passes)
            {
                double buffered = pass.Out;
                pass.Put(wet + buffered * 0.5);
                wet = buffered - wet;
            }
            s[i] += mix * wet;
        }
    }

    /// <summary>A delay of a fixed number of samples: <see cref="Out"/> is what went in that many samples ago.</summary>
    private sealed class DelayLine(int samples)
    {
        private readonly double[] line = new double[samples];
        private int at;

        public double Out => line[at];

        public void Put(double x)
        {
            line[at] = x;
            at = at + 1 == line.Length ? 0 : at + 1;
        }
    }

    /// <summary>Folds everything past <paramref name="seconds"/> back onto the start, so the clip loops without a seam.</summary>
    public void Wrap(double seconds)
    {
        int folded = (int)Math.Round(seconds * Rate);
        if (folded <= 0 || folded > length) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a loop folds onto a part of its clip");
        var s = S;
        for (int i = folded; i < s.Length; i++) s[i % folded] += s[i];
        length = folded;
    }

    /// <summary>
    /// A DC blocker. Run on a loop, it runs as if the clip had always been looping: a first round
    /// only settles the filter on the clip's end, so the tail of the end carries into the start.
    /// </summary>
    private void RemoveDc(bool loop)
    {
        var s = S;
        double x1 = 0, y1 = 0;
        if (loop)
            foreach (double x in s)
            {
                y1 = x - x1 + 0.9995 * y1;
                x1 = x;
            }
        for (int i = 0; i < s.Length; i++)
        {
            double y = s[i] - x1 + 0.9995 * y1;
            x1 = s[i]; y1 = y;
            s[i] = y;
        }
    }

    private static double Peak(ReadOnlySpan<double> s)
    {
        double peak = 0;
        foreach (double x in s) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    /// <summary>
    /// Ends a one-shot 10 ms after it falls 60 dB below its peak; one still sounding at the end of
    /// its clip dies away over its last 0.3 s instead, like a damped ring. Starts with a 1 ms fade.
    /// </summary>
    private void TrimAndFade()
    {
        int end = length, fadeOut = Rate / 100;
        double quiet = Peak(S) * 1e-3;
        var all = S;
        while (end > 0 && Math.Abs(all[end - 1]) < quiet) end--;
        if (end + fadeOut <= length) length = end + fadeOut;
        else fadeOut = Math.Min(length / 4, Rate * 3 / 10);
        var s = S;
        int fadeIn = Math.Min(s.Length / 4, Rate / 1000);
        for (int i = 0; i < fadeIn; i++) s[i] *= Rise(i, fadeIn);
        for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= Rise(i, fadeOut);
    }

    /// <summary>
    /// Finishes the clip: no DC offset, short fades at both ends (a loop keeps its ends, which
    /// join each other), peak at <see cref="PeakLevel"/>; then RIFF PCM 16-bit mono. The clip is
    /// used up: its samples become the file's.
    /// </summary>
    public byte[] ToWav(bool loop = false)
    {
        RemoveDc(loop);
        var s = S;
        double sum = 0;
        foreach (double x in s) sum += x;
        double mean = s.Length > 0 ? sum / s.Length : throw new InvalidOperationException("an empty clip");
        for (int i = 0; i < s.Length; i++) s[i] -= mean;
        if (!loop) TrimAndFade();
        s = S;
        double peak = Peak(s);
        double scale = peak > 0 ? PeakLevel / peak : 0;

        // The single-precision samples are written over the front of the buffer they come from:
        // sample i lands inside double i / 2, which was read already.
        var single = MemoryMarshal.Cast<double, float>(s)[..s.Length];
        for (int i = 0; i < s.Length; i++) single[i] = (float)(s[i] * scale);
        return Wav.FromSamples(single, Rate);
    }
}
