/*
 * Checks the generated sound effects, the music loop, the mix limiter and the WAV writer by
 * measuring samples, without playing them. The clip tests share FullScale and the −1 dB ceiling as
 * their yardsticks and take levels relative to them. The last test runs the built program as a
 * child process and measures the files it exports, so the command line path is held to the same
 * peak limits as the generator.
 */
using System.Buffers.Binary;
using System.Text;
using Zentaro.Desktop.Audio;
using Zentaro.Desktop.Window;

namespace Zentaro.Desktop.Tests.Audio;

[Collection(InProcessCollection.Name)]
public class SoundSynthTests
{
    private const int FullScale = short.MaxValue;

    // Intended length of each clip in milliseconds, with some slack either side.
    public static TheoryData<SoundClip, int, int> Clips => new()
    {
        { SoundClip.Tick, 40, 80 },
        { SoundClip.Score, 200, 300 },
        { SoundClip.GlassShatter, 300, 500 },
        { SoundClip.Double, 300, 500 },
        { SoundClip.Swipe, 100, 200 },
        { SoundClip.TimeRunningOut, 80, 160 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_short_loud_enough_unclipped_click_free_and_deterministic(SoundClip clip, int minMs, int maxMs)
    {
        short[] samples = SoundSynth.Generate(clip);

        // At 44100 samples a second, 2646 samples come to 60 ms.
        double ms = samples.Length * 1000.0 / SoundSynth.SampleRate;
        Assert.InRange(ms, minMs, maxMs);

        // Widened to int first, because Math.Abs of short.MinValue throws as a short.
        int peak = samples.Max(s => Math.Abs((int)s));
        // The range is 4095 to 29195.
        Assert.InRange(peak, FullScale / 8, BelowMinusOneDecibel);

        // A clip that starts or stops away from zero clicks; so does one that jumps hard right at either end.
        Assert.InRange(Math.Abs((int)samples[0]), 0, 30);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 30);
        // The first five samples may rise no higher than 1638, a twentieth of full scale.
        Assert.InRange(samples.Take(5).Max(s => Math.Abs((int)s)), 0, FullScale / 20);
        Assert.InRange(samples.TakeLast(5).Max(s => Math.Abs((int)s)), 0, FullScale / 20);

        // Most of the clip must actually sound, not be a single spike in silence.
        int audible = samples.Count(s => Math.Abs((int)s) > FullScale / 100);
        // A sample is audible above 327, and more than a tenth of the clip must be.
        Assert.True(audible > samples.Length / 10, $"only {audible} of {samples.Length} samples are audible");

        short[] again = SoundSynth.Generate(clip);
        Assert.Equal(samples, again);
        // Two separate arrays show that the equal samples were not just one array handed out
        // twice.
        Assert.NotSame(samples, again);
    }

    // −1 dB of full scale.
    private static readonly int BelowMinusOneDecibel = (int)(0.891 * FullScale);

    [Fact]
    public void The_effects_sound_equally_loud_by_their_whole_rms_and_by_their_loudest_tenth_of_a_second()
    {
        // Amplitude 1 gives 0 dB and 0.5 about −6 dB. Silence gives negative infinity, which fails
        // the spread checks below.
        static double Db(double amplitude) => 20 * Math.Log10(amplitude);
        var whole = new Dictionary<SoundClip, double>();
        var loudest = new Dictionary<SoundClip, double>();
        foreach (var clip in Enum.GetValues<SoundClip>())
        {
            double[] x = [.. SoundSynth.Generate(clip).Select(v => v / (double)FullScale)];
            whole[clip] = Db(Math.Sqrt(x.Average(v => v * v)));
            int window = SoundSynth.SampleRate / 10;
            // The window slides one sample at a time. A clip shorter than the window still gets
            // one start: 2646 − 4410 + 1 is negative, so Max makes it 1, and Take averages just
            // the samples there are, with no silence added.
            loudest[clip] = Enumerable.Range(0, Math.Max(1, x.Length - window + 1))
                .Max(i => Db(Math.Sqrt(x.Skip(i).Take(window).Average(v => v * v))));
        }

        // A spread of 4 dB means the loudest effect has at most about 1.6 times the amplitude of
        // the quietest.
        Assert.True(whole.Values.Max() - whole.Values.Min() <= 4, string.Join(", ", whole.Select(p => $"{p.Key} {p.Value:F1} dB")));
        Assert.True(loudest.Values.Max() - loudest.Values.Min() <= 4, string.Join(", ", loudest.Select(p => $"{p.Key} {p.Value:F1} dB")));
    }

    [Fact]
    public void The_mix_limiter_leaves_a_quiet_mix_alone_and_bends_a_loud_one_below_full_scale_without_a_step()
    {
        // Exact equality: below the bend a sample must pass through unchanged, not merely nearly
        // so.
        Assert.Equal(0.5f, RaylibAudioBackend.Bend(0.5f));
        Assert.Equal(-0.79f, RaylibAudioBackend.Bend(-0.79f));
        float last = 0;
        for (float x = 0; x <= 4; x += 0.001f)
        {
            float y = RaylibAudioBackend.Bend(x);
            // The curve must never fall, must stay within 0.98 and must treat negative samples as
            // the mirror of positive ones.
            Assert.True(y >= last && y <= 0.98f && RaylibAudioBackend.Bend(-x) == -y, $"at {x}: {y}");
            // The input moves by 0.001, so the output may move as much at most, with a little room
            // for float rounding.
            Assert.True(y - last <= 0.0011f, $"a step at {x}");
            last = y;
        }
    }

    [Fact]
    public void The_music_loop_is_quiet_beside_the_effects_and_joins_its_end_to_its_start_without_a_click()
    {
        short[] loop = SoundSynth.MusicLoop();
        Assert.Equal(SoundSynth.MusicSeconds * SoundSynth.SampleRate, loop.Length);
        // The peak must lie between 8191 and 13106.
        Assert.InRange(loop.Max(s => Math.Abs((int)s)), (int)(0.25 * FullScale), (int)(0.4 * FullScale));
        // Played again from its start the moment it ends: the samples on either side of the join are near silence.
        Assert.InRange(loop.TakeLast(200).Concat(loop.Take(200)).Max(s => Math.Abs((int)s)), 0, FullScale / 100);
        // It sounds most of the time: no long gap in the middle.
        Assert.True(loop.Chunk(SoundSynth.SampleRate / 2).Skip(1).SkipLast(1).All(c => c.Max(s => Math.Abs((int)s)) > FullScale / 50));
        Assert.Equal(loop, SoundSynth.MusicLoop());
    }

    [Fact]
    public void Clips_differ_from_each_other()
    {
        var clips = Enum.GetValues<SoundClip>().Select(SoundSynth.Generate).ToList();
        for (int a = 0; a < clips.Count; a++)
        {
            // Starting after a compares each pair once and no clip with itself.
            for (int b = a + 1; b < clips.Count; b++)
            {
                Assert.False(clips[a].AsSpan().SequenceEqual(clips[b]), $"clips {a} and {b} are identical");
            }
        }
    }

    [Fact]
    public void ToWav_writes_a_pcm16_mono_header_and_little_endian_samples()
    {
        // Both extremes and both signs are covered, and 0x1234 has two different bytes, so a
        // swapped byte order would show.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 0x1234];

        byte[] wav = SoundSynth.ToWav(samples);
        var span = wav.AsSpan();

        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own first eight bytes: 56 bytes in all give 48.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..])); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..])); // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        // Bytes per second: 44100 samples of one channel at two bytes each.
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));

        for (int i = 0; i < samples.Length; i++)
        {
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(span[(44 + 2 * i)..]));
        }
    }

    [Fact]
    public void ToWav_of_a_generated_clip_is_readable_back_as_the_same_samples()
    {
        short[] samples = SoundSynth.Generate(SoundClip.Score);
        byte[] wav = SoundSynth.ToWav(samples);

        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        var decoded = new short[dataBytes / 2];
        // BlockCopy counts in bytes and keeps their order, so on a big-endian machine the samples
        // come out swapped and are turned round below.
        Buffer.BlockCopy(wav, 44, decoded, 0, dataBytes);
        if (!BitConverter.IsLittleEndian)
        {
            for (int i = 0; i < decoded.Length; i++)
            {
                decoded[i] = BinaryPrimitives.ReverseEndianness(decoded[i]);
            }
        }

        Assert.Equal(samples, decoded);
    }

    [Fact]
    public async Task Program_exports_every_clip_as_a_wav_that_peaks_below_full_scale()
    {
        string dir = Directory.CreateTempSubdirectory("zentaro-sounds-").FullName;
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zentaro.Desktop.dll"));
            start.ArgumentList.Add("--export-sounds");
            // The out folder does not exist yet, so the program has to create it.
            start.ArgumentList.Add(Path.Combine(dir, "out"));
            using var child = System.Diagnostics.Process.Start(start)!;
            // Reading of the error stream starts before output is awaited; otherwise a child that
            // filled the error pipe would block, and the test with it.
            var errors = child.StandardError.ReadToEndAsync();
            string stdout = await child.StandardOutput.ReadToEndAsync();
            await child.WaitForExitAsync();
            Assert.True(child.ExitCode == 0, await errors);

            var printed = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // The clips, and the music loop last.
            Assert.Equal(Enum.GetValues<SoundClip>().Length + 1, printed.Length);
            Assert.Equal(Path.Combine(dir, "out", SoundSynth.MusicFileName), printed[^1]);
            foreach (var clip in Enum.GetValues<SoundClip>())
            {
                string path = Path.Combine(dir, "out", SoundSynth.FileName(clip));
                Assert.Contains(path, printed);
                byte[] wav = await File.ReadAllBytesAsync(path);
                Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
                int peak = 0;
                // Samples start after the 44-byte header.
                for (int i = 44; i + 1 < wav.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(i))));
                // Headroom: nothing at or near full scale.
                Assert.InRange(peak, FullScale / 8, BelowMinusOneDecibel);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so no exported files stay behind.
            Directory.Delete(dir, recursive: true);
        }
    }
}
