namespace Zentaro.Engine.Audio;

/// <summary>A sound by name; the host's backend turns the name into sound.</summary>
public sealed record AudioClip(string Name);
