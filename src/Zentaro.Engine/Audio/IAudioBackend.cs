namespace Zentaro.Engine.Audio;

/// <summary>Where sources play: the window's sound device, or a recorder.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
}

/// <summary>Records each play (clip name and frame) so that runs without sound can count them.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<(string Clip, long Frame)> _plays = [];

    public IReadOnlyList<(string Clip, long Frame)> Plays => _plays;

    public int Count(string clip)
    {
        int n = 0;
        foreach (var p in _plays)
        {
            if (p.Clip == clip) n++;
        }

        return n;
    }

    public void Play(AudioSource source) => _plays.Add((source.Clip!.Name, source.Scene.Time.FrameCount));

    public void Clear() => _plays.Clear();
}
