/*
 * Holds a routine's enumerator and the wait that RoutineScheduler records after each yield.
 */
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
}

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    EndOfFrame,
}
