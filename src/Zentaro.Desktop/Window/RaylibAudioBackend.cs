using Raylib_cs;
using Zentaro.Desktop.Audio;
using Zentaro.Engine;
using Zentaro.Engine.Audio;
using Zentaro.Game.SceneParts;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Plays the scene's sources through the sound device. The clips are synthesised once at start into waves in
/// memory; without a sound device every play is silent and one log line says so. The music loop is made on a
/// worker the first time it is asked for, and plays from the frame it is ready.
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

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.OrdinalIgnoreCase);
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
            _sounds[name] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }

        IsAvailable = true;
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsAvailable { get; }

    /// <summary>Plays counted, heard or not.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the source's clip from its start (a clip still sounding restarts).</summary>
    public void Play(AudioSource source)
    {
        PlayCount++;
        if (!IsAvailable || source.Clip is null || !_sounds.TryGetValue(source.Clip.Name, out var sound)) return;
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, Math.Clamp(source.Volume, 0, 1) * EffectsVolume);
        Raylib.PlaySound(sound);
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
        if (_music is { } m) Raylib.UnloadSound(m);
        _music = null;
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        if (_deviceOpened) Raylib.CloseAudioDevice();
    }
}
