namespace Zentaro.Game.Replays;

/// <summary>Why a replay file was refused.</summary>
public enum ReplayFileError
{
    /// <summary>It does not start like a replay file.</summary>
    NotAReplay,

    /// <summary>It ends before its declared length.</summary>
    Truncated,

    /// <summary>Its bytes do not match the checksum, or do not make a replay.</summary>
    Corrupted,

    /// <summary>It was written in a format version this build does not read.</summary>
    OtherFormatVersion,

    /// <summary>It was recorded by another build, which may not play the same game from the same input.</summary>
    OtherBuild,

    /// <summary>It is larger than a replay file may be.</summary>
    TooLarge,
}

/// <summary>A replay file that cannot be played; the message is one line for the player or the log.</summary>
public sealed class ReplayFileException(ReplayFileError error, string message) : Exception(message)
{
    public ReplayFileError Error { get; } = error;
}
