using System.Collections;

namespace Zentaro.Engine;

/// <summary>A resumable routine running on a behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    internal RoutineWait Wait { get; set; }

    /// <summary>
    /// A frame number for NextFrame, game seconds for Seconds; not read for EndOfFrame.
    /// </summary>
    internal double ResumeAt { get; set; }

    /// <summary>
    /// Scheduler pass of the last yield, so one pass never resumes it twice.
    /// </summary>
    internal long YieldStamp { get; set; }

    public bool IsDone { get; internal set; }

    /// <summary>The game time it waits for, when it waits for seconds; null otherwise.</summary>
    public double? DueAt => !IsDone && Wait == RoutineWait.Seconds ? ResumeAt : null;

    /// <summary>
    /// Moves the game time a routine waiting for seconds resumes at (a timer set to go on where a kept one stood).
    /// </summary>
    public void ResumeAtTime(double time)
    {
        if (IsDone || Wait != RoutineWait.Seconds) throw new InvalidOperationException("Only a routine waiting for seconds resumes at a time.");
        if (!double.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), time, "A time is finite.");
        ResumeAt = time;
    }
}

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    EndOfFrame,
}
