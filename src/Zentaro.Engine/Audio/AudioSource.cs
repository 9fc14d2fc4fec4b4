namespace Zentaro.Engine.Audio;

/// <summary>Plays a clip through the scene's audio backend.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public bool Mute { get; set; }

    public bool Enabled { get; set; } = true;

    public float Volume { get; set; } = 1;

    /// <summary>Plays the clip from its start; a muted or disabled source, or one without a clip, is silent.</summary>
    public void Play()
    {
        if (Clip is null || Mute || !Enabled) return;
        Scene.Audio.Play(this);
    }

    /// <summary>Clears the mute flag, enables the source and plays it from the start.</summary>
    public void UnmuteEnableAndPlay()
    {
        Mute = false;
        Enabled = true;
        Play();
    }
}
