using Raylib_cs;
using Zentaro.Desktop.Audio;
using Zentaro.Engine;
using Zentaro.Engine.Audio;
using Zentaro.Game.SceneParts;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Plays the scene's sources through the sound device. The clips are synthesised once at start into waves in
/// memory; without a sound device every play is silent and one log line says so. Each clip has several voices
/// (copies of its wave on the device: about 0.5 MB a voice for all the clips), so a play never cuts one still
/// sounding (a burst and the tokens it sends overlap); only when every voice sounds does the one started longest
/// ago start over. Raylib's sound aliases, which would share one wave, played noise at full scale here. The music loop is made on
/// a worker the first time it is asked for, and plays from the frame it is ready.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // The game's clip names, as its scene builder gives them to the sources, and the sound made for each.
    private static readonly (string Name, SoundClip Clip)[] Clips =
    [
        (GameSceneBuilder.Clips.Tick, SoundClip.Tick),
        (GameSceneBuilder.Clips.Score, SoundClip.Score),
        (GameSceneBuilder.Clips.Glass, SoundClip.GlassShatter),
        (GameSceneBuilder.Clips.Double, SoundClip.Double),
        (GameSceneBuilder.Clips.Swipe, SoundClip.Swipe),
        (GameSceneBuilder.Clips.TimeRunningOut, SoundClip.TimeRunningOut),
    ];

    /// <summary>Voices of each clip. Plays in one frame are one sound, so a burst needs one voice per frame it sounds in.</summary>
    public const int VoicesPerClip = 6;

    // Plays of one clip closer together than this are one sound (a frame at 60 frames a second is 16.7 ms).
    private static readonly TimeSpan SameMoment = TimeSpan.FromMilliseconds(4);

    private readonly Dictionary<string, Voices> _sounds = new(StringComparer.OrdinalIgnoreCase);
    private readonly bool _deviceOpened;
    private Task<short[]>? _musicSamples;
    private Sound? _music;

    public RaylibAudioBackend()
    {
        Raylib.InitAudioDevice();
        // Closing a device that never opened only makes Raylib complain.
        _deviceOpened = Raylib.IsAudioDeviceReady();
        if (!_deviceOpened)
        {
            Log.Warning("No audio device: the game runs without sound.");
            return;
        }

        foreach (var (name, clip) in Clips)
        {
            byte[] wav = SoundSynth.ToWav(SoundSynth.Generate(clip));
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            if (wave.SampleCount == 0) continue;
            _sounds[name] = new Voices(wave);
            Raylib.UnloadWave(wave);
        }

        unsafe
        {
            Raylib.AttachAudioMixedProcessor(&Limit);
        }

        IsAvailable = true;
    }

    // Channels of the device's mix: Raylib mixes in stereo.
    private const int MixChannels = 2;

    // Where the limiter starts to bend the mix, and the level it approaches, as fractions of full scale.
    private const float Knee = 0.8f;
    private const float Ceiling = 0.98f;

    /// <summary>
    /// The last step of the mix, on the sound device's thread: sounds that overlap may add up past full scale, and
    /// instead of clipping hard the loudest part bends smoothly below it. A mix below the knee (every sound alone:
    /// their peaks stay below −2 dB of full scale) passes unchanged.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe void Limit(void* buffer, uint frames)
    {
        var mix = new Span<float>(buffer, (int)(frames * MixChannels));
        for (int i = 0; i < mix.Length; i++) mix[i] = Bend(mix[i]);
    }

    /// <summary>The limiter's curve: unchanged below the knee, approaching 98 % of full scale above it, never past.</summary>
    internal static float Bend(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float bent = Knee + ((Ceiling - Knee) * MathF.Tanh((a - Knee) / (Ceiling - Knee)));
        return x < 0 ? -bent : bent;
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsAvailable { get; }

    /// <summary>Plays counted, heard or not.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the source's clip from its start on a free voice (the plays before it go on sounding).</summary>
    public void Play(AudioSource source)
    {
        PlayCount++;
        if (!IsAvailable || source.Clip is null || !_sounds.TryGetValue(source.Clip.Name, out var voices)) return;
        // The same clip started again in the same frame (every cube of a burst plays the glass) would only sound as
        // the one voice louder, in phase with it: it is heard once.
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (System.Diagnostics.Stopwatch.GetElapsedTime(voices.LastStart, now) < SameMoment) return;
        voices.LastStart = now;
        var sound = voices.Next(out int sounding);
        Raylib.StopSound(sound);
        // A voice joining others of its clip comes in softer, so that the overlap stays as loud as one play and
        // never adds up past full scale.
        Raylib.SetSoundVolume(sound, Math.Clamp(source.Volume, 0, 1) * EffectsVolume / (1 + sounding));
        Raylib.PlaySound(sound);
    }

    /// <summary>The voices of one clip.</summary>
    private sealed class Voices
    {
        private readonly Sound[] _all = new Sound[VoicesPerClip];
        private int _oldest;

        /// <summary>When a voice of the clip was last started (a stopwatch timestamp).</summary>
        public long LastStart { get; set; } = long.MinValue / 2;

        public Voices(Wave wave)
        {
            for (int i = 0; i < _all.Length; i++) _all[i] = Raylib.LoadSoundFromWave(wave);
        }

        /// <summary>A voice that is not sounding, else the one started longest ago; and how many others sound.</summary>
        public Sound Next(out int sounding)
        {
            sounding = 0;
            int free = -1;
            for (int k = 0; k < _all.Length; k++)
            {
                int i = (_oldest + k) % _all.Length;
                if (Raylib.IsSoundPlaying(_all[i])) sounding++;
                else if (free < 0) free = i;
            }

            int chosen = free >= 0 ? free : _oldest;
            if (free < 0) sounding--;
            _oldest = (chosen + 1) % _all.Length;
            return _all[chosen];
        }

        public void Unload()
        {
            foreach (var sound in _all) Raylib.UnloadSound(sound);
        }
    }

    /// <summary>The sound effects' volume, 0 to 1, on top of each source's own.</summary>
    public float EffectsVolume { get; set; } = 1;

    /// <summary>Keeps the music loop playing at <paramref name="volume"/> (0 to 1) while <paramref name="on"/>; call every frame.</summary>
    public void UpdateMusic(bool on, float volume)
    {
        if (!IsAvailable) return;
        if (!on)
        {
            if (_music is { } playing && Raylib.IsSoundPlaying(playing)) Raylib.StopSound(playing);
            return;
        }

        if (_music is not { } music)
        {
            _musicSamples ??= Task.Run(SoundSynth.MusicLoop);
            if (!_musicSamples.IsCompleted) return;
            var wave = Raylib.LoadWaveFromMemory(".wav", SoundSynth.ToWav(_musicSamples.Result));
            music = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            _music = music;
        }

        Raylib.SetSoundVolume(music, Math.Clamp(volume, 0, 1));
        // Every chord swells in from silence and out to it, so starting again at the end leaves no seam.
        if (!Raylib.IsSoundPlaying(music)) Raylib.PlaySound(music);
    }

    public void Dispose()
    {
        if (IsAvailable)
        {
            unsafe
            {
                Raylib.DetachAudioMixedProcessor(&Limit);
            }
        }

        if (_music is { } m) Raylib.UnloadSound(m);
        _music = null;
        foreach (var voices in _sounds.Values) voices.Unload();
        _sounds.Clear();
        if (_deviceOpened) Raylib.CloseAudioDevice();
    }
}
