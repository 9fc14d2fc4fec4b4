using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Zentaro.Desktop.Audio;

/// <summary>
/// Synthesises the game's sound effects as mono 16-bit PCM, so the game ships no audio files.
/// Every clip is deterministic: the noise comes from a fixed-seed generator.
/// </summary>
/// <remarks>
/// The sample loops run once, at start-up, so they are marked for full optimisation straight away: under tiered
/// compilation they would otherwise run as unoptimised first-tier code, which more than doubles start-up cost.
/// </remarks>
public static class SoundSynth
{
    /// <summary>Sample rate of every generated clip, in Hz.</summary>
    public const int SampleRate = 44100;

    private const double TwoPi = 2 * Math.PI;

    /// <summary>Generates a fresh copy of <paramref name="clip"/> as mono 16-bit samples at <see cref="SampleRate"/>.</summary>
    public static short[] Generate(SoundClip clip) => clip switch
    {
        // Fades are short at the start so attacks stay crisp and longer at the end so tails never cut off audibly.
        SoundClip.Tick => Balance(Fade(Tick(), fadeInMs: 1, fadeOutMs: 12)),
        SoundClip.Score => Balance(Fade(Score(), fadeInMs: 1, fadeOutMs: 30)),
        SoundClip.GlassShatter => Balance(Fade(GlassShatter(), fadeInMs: 1, fadeOutMs: 60)),
        SoundClip.Double => Balance(Fade(Double(), fadeInMs: 1, fadeOutMs: 60)),
        SoundClip.Swipe => Balance(Fade(Swipe(), fadeInMs: 2, fadeOutMs: 20)),
        SoundClip.TimeRunningOut => Balance(Fade(TimeRunningOut(), fadeInMs: 6, fadeOutMs: 40)),
        _ => throw new ArgumentOutOfRangeException(nameof(clip), clip, "Unknown sound clip."),
    };

    /// <summary>Seconds of the music loop.</summary>
    public const double MusicSeconds = 16;

    /// <summary>The music's file name when exported.</summary>
    public const string MusicFileName = "music.wav";

    /// <summary>
    /// A short calm loop to play under the game: four soft chords of four seconds (C major 7, A minor 7, F major 7,
    /// G 6), each swelling in and out so the loop joins without a seam, with a quiet bell note over each.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] MusicLoop()
    {
        double[][] chords = [[130.81, 164.81, 196.00, 246.94], [110.00, 130.81, 164.81, 196.00], [87.31, 110.00, 130.81, 164.81], [98.00, 123.47, 146.83, 164.81]];
        double[] bells = [523.25, 440.00, 392.00, 493.88];
        var buf = Buffer(MusicSeconds * 1000);
        int span = buf.Length / chords.Length;
        for (int c = 0; c < chords.Length; c++)
        {
            int start = c * span;
            for (int i = 0; i < span; i++)
            {
                double t = i / (double)SampleRate;
                // A raised-cosine swell over the chord's own four seconds: silent at both ends.
                double env = 0.5 - (0.5 * Math.Cos(TwoPi * i / span));
                double v = 0;
                foreach (double f in chords[c])
                {
                    v += Math.Sin(TwoPi * f * t) + (0.25 * Math.Sin(TwoPi * 2 * f * t)) + (0.08 * Math.Sin(TwoPi * 3.01 * f * t));
                }

                buf[start + i] += env * v * 0.25;
            }

            // Gone before the chord ends, so nothing rings across the join.
            Bell(buf, (start / (double)SampleRate * 1000) + 600, bells[c], 0.35, 0.7);
        }

        return Finish(buf, peak: 0.35, fadeInMs: 5, fadeOutMs: 5);
    }

    /// <summary>The file name a clip is exported under: its name in lower case, with ".wav".</summary>
    public static string FileName(SoundClip clip) => clip.ToString().ToLowerInvariant() + ".wav";

    /// <summary>
    /// Writes every clip as a WAV file into <paramref name="directory"/> (made when missing), so the sounds can be
    /// listened to and measured; returns the paths written.
    /// </summary>
    public static IReadOnlyList<string> ExportAll(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        Directory.CreateDirectory(directory);
        var written = new List<string>();
        foreach (var clip in Enum.GetValues<SoundClip>())
        {
            string path = Path.GetFullPath(Path.Combine(directory, FileName(clip)));
            File.WriteAllBytes(path, ToWav(Generate(clip)));
            written.Add(path);
        }

        string music = Path.GetFullPath(Path.Combine(directory, MusicFileName));
        File.WriteAllBytes(music, ToWav(MusicLoop()));
        written.Add(music);

        return written;
    }

    /// <summary>Wraps samples in a RIFF/WAVE file (PCM, 16-bit, mono, <see cref="SampleRate"/> Hz).</summary>
    public static byte[] ToWav(short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        const int headerSize = 44;
        int dataBytes = samples.Length * sizeof(short);
        var wav = new byte[headerSize + dataBytes];
        var span = wav.AsSpan();

        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], headerSize - 8 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16); // fmt chunk size for plain PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * sizeof(short)); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], sizeof(short)); // block align
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16); // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);

        var data = span[headerSize..];
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
        }

        return wav;
    }

    // A short filtered-noise click for the escapement plus a few quickly damped resonances for the wooden body.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double[] Tick()
    {
        var buf = Buffer(60);
        var noise = new Noise(0x7A11C0DE);
        var click = new Svf(3500, 1.0);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double body = 0.6 * Math.Sin(TwoPi * 1150 * t) * Math.Exp(-t / 0.012)
                + 0.3 * Math.Sin(TwoPi * 2350 * t) * Math.Exp(-t / 0.007)
                + 0.2 * Math.Sin(TwoPi * 420 * t) * Math.Exp(-t / 0.018);
            click.Process(noise.Next());
            buf[i] = body + 1.2 * click.Band * Math.Exp(-t / 0.002);
        }

        return buf;
    }

    // B5 then E6, the familiar bright "ding-ding" interval, each a bell tone with quickly fading overtones.
    private static double[] Score()
    {
        var buf = Buffer(250);
        Bell(buf, startMs: 0, freq: 987.77, amp: 0.8, decay: 0.09);
        Bell(buf, startMs: 75, freq: 1318.51, amp: 1.0, decay: 0.10);
        return buf;
    }

    // An impact of bright noise, then a handful of smaller bursts as pieces land, each leaving high
    // inharmonic ringing partials: the partials are what make noise read as glass rather than gravel.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double[] GlassShatter()
    {
        var buf = Buffer(400);
        var noise = new Noise(0x61A55);
        var rng = new Noise(0x5EED1);
        ReadOnlySpan<double> burstMs = [0, 18, 45, 80, 130, 190, 260];
        ReadOnlySpan<double> burstAmp = [1.0, 0.7, 0.55, 0.45, 0.35, 0.25, 0.18];

        for (int b = 0; b < burstMs.Length; b++)
        {
            int start = Samples(burstMs[b]);
            double tau = b == 0 ? 0.014 : 0.008 + 0.006 * rng.Unit();
            var filter = new Svf(b == 0 ? 4000 : 5000 + 2500 * rng.Unit(), 0.8);
            double step = Math.Exp(-1 / (tau * SampleRate));
            double env = burstAmp[b];
            for (int i = start; i < buf.Length && env > 1e-4; i++)
            {
                filter.Process(noise.Next());
                buf[i] += filter.High * env;
                env *= step;
            }

            int partials = b == 0 ? 4 : 2;
            for (int p = 0; p < partials; p++)
            {
                double freq = 2500 + 6500 * rng.Unit();
                double amp = burstAmp[b] * (0.12 + 0.18 * rng.Unit());
                double decay = 0.04 + 0.08 * rng.Unit();
                Partial(buf, start, freq, amp, decay, attackMs: 0.5);
            }
        }

        return buf;
    }

    // A rising C major arpeggio (C6 E6 G6 C7) with a slightly detuned twin on each note for shimmer,
    // and a sprinkle of tiny high pings over the tail.
    private static double[] Double()
    {
        var buf = Buffer(400);
        ReadOnlySpan<double> notes = [1046.50, 1318.51, 1567.98, 2093.00];
        for (int n = 0; n < notes.Length; n++)
        {
            double startMs = n * 55;
            double amp = 0.6 + 0.12 * n;
            Bell(buf, startMs, notes[n], amp, decay: 0.14);
            Partial(buf, Samples(startMs), notes[n] * 1.003, 0.35 * amp, 0.12, attackMs: 3);
        }

        var rng = new Noise(0xD0B1E);
        for (int s = 0; s < 14; s++)
        {
            double startMs = 90 + 240 * rng.Unit();
            double freq = 4000 + 4000 * rng.Unit();
            Partial(buf, Samples(startMs), freq, 0.06 + 0.08 * rng.Unit(), 0.02, attackMs: 1);
        }

        return buf;
    }

    // Band-passed noise whose centre glides upwards, under a hump that rises fast and falls slower. Two band-pass
    // stages in series keep the hiss above the band down, which is what makes it a soft whoosh rather than a hiss.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double[] Swipe()
    {
        var buf = Buffer(150);
        var noise = new Noise(0x5A1FE);
        var first = new Svf(400, 1.5);
        var second = new Svf(400, 1.5);
        double rise = 0.35 * buf.Length;
        for (int i = 0; i < buf.Length; i++)
        {
            double x = (double)i / buf.Length;
            double centre = 400 * Math.Pow(2500.0 / 400.0, x);
            first.SetCutoff(centre);
            second.SetCutoff(centre);
            first.Process(noise.Next());
            second.Process(first.Band);
            double env = i < rise
                ? Math.Pow(Math.Sin(Math.PI / 2 * i / rise), 2)
                : Math.Pow(Math.Cos(Math.PI / 2 * (i - rise) / (buf.Length - rise)), 2);
            buf[i] = second.Band * env;
        }

        return buf;
    }

    // A5 with soft second and third harmonics: clear enough to cut through the music, far from a harsh square.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double[] TimeRunningOut()
    {
        var buf = Buffer(120);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double tone = Math.Sin(TwoPi * 880 * t)
                + 0.2 * Math.Sin(TwoPi * 1760 * t)
                + 0.05 * Math.Sin(TwoPi * 2640 * t);
            buf[i] = tone * (0.75 + 0.25 * Math.Exp(-t / 0.04));
        }

        return buf;
    }

    private static void Bell(double[] buf, double startMs, double freq, double amp, double decay)
    {
        int start = Samples(startMs);
        Partial(buf, start, freq, amp, decay, attackMs: 2);
        Partial(buf, start, freq * 2, amp * 0.25, decay * 0.55, attackMs: 2);
        Partial(buf, start, freq * 3, amp * 0.08, decay * 0.3, attackMs: 2);
    }

    // Adds an exponentially decaying sine from sample start; the short sine-shaped attack keeps it from clicking.
    // The sine runs as a two-term recurrence and the decay as a running product, so a partial costs a few
    // multiplications per sample instead of a Sin and an Exp: start-up synthesis stays in the low milliseconds.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Partial(double[] buf, int start, double freq, double amp, double decay, double attackMs)
    {
        int attack = Math.Max(1, Samples(attackMs));
        double w = TwoPi * freq / SampleRate;
        double twoCos = 2 * Math.Cos(w);
        double previous = -Math.Sin(w); // sin(w * (k - 1)) at k = 0
        double current = 0; // sin(w * k)
        double step = Math.Exp(-1 / (decay * SampleRate));
        double env = amp;
        for (int i = start; i < buf.Length && env > amp * 1e-4; i++)
        {
            int k = i - start;
            double a = k < attack ? env * Math.Sin(Math.PI / 2 * k / attack) : env;
            buf[i] += a * current;
            double next = twoCos * current - previous;
            previous = current;
            current = next;
            env *= step;
        }
    }

    /// <summary>The loudness every effect is brought to, in dB of full scale (see <see cref="Loudness(ReadOnlySpan{short})"/>).</summary>
    public const double EffectLoudness = -19;

    /// <summary>
    /// A clip's loudness in dB of full scale: the mean of its RMS over the whole clip and its RMS over its loudest
    /// 100 ms, so that a short click and a long ringing tail that sound alike measure alike.
    /// </summary>
    public static double Loudness(ReadOnlySpan<short> pcm)
    {
        var x = new double[pcm.Length];
        for (int i = 0; i < x.Length; i++) x[i] = pcm[i] / 32768.0;
        return LoudnessOf(x);
    }

    private static double LoudnessOf(double[] buf)
    {
        if (buf.Length == 0) return double.NegativeInfinity;
        int window = Math.Min(buf.Length, Samples(100));
        double total = 0, inWindow = 0, loudest = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double sq = buf[i] * buf[i];
            total += sq;
            inWindow += sq;
            if (i >= window) inWindow -= buf[i - window] * buf[i - window];
            if (i >= window - 1) loudest = Math.Max(loudest, inWindow);
        }

        return (Decibels(Math.Sqrt(total / buf.Length)) + Decibels(Math.Sqrt(loudest / window))) / 2;
    }

    private static double Decibels(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;

    // Fades both ends to exactly zero.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double[] Fade(double[] buf, double fadeInMs, double fadeOutMs)
    {
        int fadeIn = Math.Max(1, Samples(fadeInMs));
        int fadeOut = Math.Max(1, Samples(fadeOutMs));
        int n = buf.Length;
        for (int i = 0; i < fadeIn && i < n; i++)
        {
            buf[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
        }

        for (int i = 0; i < fadeOut && i < n; i++)
        {
            buf[n - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut);
        }

        return buf;
    }

    // Every effect at one loudness, so that none stands out over the others (the peaks stay below −1 dB of full
    // scale at this level).
    private static short[] Balance(double[] buf) => ToPcm(buf, Math.Pow(10, (EffectLoudness - LoudnessOf(buf)) / 20) * short.MaxValue);

    // Fades both ends to exactly zero and scales so the loudest sample sits at the given fraction of full scale.
    private static short[] Finish(double[] buf, double peak, double fadeInMs, double fadeOutMs)
    {
        Fade(buf, fadeInMs, fadeOutMs);
        double max = 0;
        foreach (double v in buf)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        return ToPcm(buf, max > 0 ? peak * short.MaxValue / max : 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static short[] ToPcm(double[] buf, double gain)
    {
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(buf[i] * gain), short.MinValue, short.MaxValue);
        }

        return pcm;
    }

    private static double[] Buffer(double ms) => new double[Samples(ms)];

    private static int Samples(double ms) => (int)Math.Round(ms * SampleRate / 1000.0);

    /// <summary>Xorshift32: tiny, fast and identical on every platform, unlike a seeded <see cref="Random"/> whose algorithm is not promised.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        /// <summary>Uniform in [0, 1).</summary>
        public double Unit()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / 4294967296.0;
        }

        /// <summary>Uniform in [-1, 1).</summary>
        public double Next() => 2 * Unit() - 1;
    }

    /// <summary>
    /// Trapezoidal state-variable filter: stays stable at any cutoff below Nyquist, which the high glass
    /// bands need, and can be retuned every sample for sweeps.
    /// </summary>
    private struct Svf
    {
        private readonly double _k;
        private double _a1, _a2, _a3, _ic1, _ic2;

        public Svf(double cutoff, double q)
        {
            _k = 1 / q;
            SetCutoff(cutoff);
        }

        public double Low { get; private set; }

        public double Band { get; private set; }

        public double High { get; private set; }

        public void SetCutoff(double cutoff)
        {
            double g = Math.Tan(Math.PI * cutoff / SampleRate);
            _a1 = 1 / (1 + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public void Process(double x)
        {
            double v3 = x - _ic2;
            double v1 = _a1 * _ic1 + _a2 * v3;
            double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2 * v1 - _ic1;
            _ic2 = 2 * v2 - _ic2;
            Low = v2;
            Band = v1;
            High = x - _k * v1 - v2;
        }
    }
}
