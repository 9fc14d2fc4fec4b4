namespace Zentaro.Engine.Audio;

/// <summary>
/// Where sources play in a scene with no sound (headless runs, replays checked by the services): nowhere, and
/// nothing is kept, so a run of any length holds nothing for its sounds.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    private SilentAudioBackend()
    {
    }

    public void Play(AudioSource source)
    {
    }
}
