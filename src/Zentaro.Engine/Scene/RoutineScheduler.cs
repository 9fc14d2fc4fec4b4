using System.Collections;

namespace Zentaro.Engine;

/// <summary>Runs routines: each is resumed in the first pass after its wait is over, in start order.</summary>
public sealed class RoutineScheduler
{
    // Time comparisons allow for the rounding of a sum of fixed steps (60 steps of 1/60 s make one second).
    private const double TimeSlack = 1e-7;

    private readonly Scene _scene;
    private readonly List<Routine> _routines = [];
    private long _stamp;

    // Most frames have no routine waiting for the end of the frame and none that ended: that pass then skips the list.
    private bool _endOfFrameWaits;
    private bool _anyDone;

    internal RoutineScheduler(Scene scene) => _scene = scene;

    /// <summary>Routines that have not ended.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _routines)
            {
                if (!r.IsDone) n++;
            }

            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner) End(r);
        }
    }

    /// <summary>Resumes routines waiting for the next frame (from an earlier frame) or for seconds that have passed.</summary>
    internal void ResumeFrameAndTimeWaits()
    {
        long pass = ++_stamp;
        double now = _scene.Time.Time;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.YieldStamp >= pass) continue;
            bool due = r.Wait switch
            {
                RoutineWait.NextFrame => r.ResumeAt < _scene.Time.FrameCount,
                RoutineWait.Seconds => now + TimeSlack >= r.ResumeAt,
                _ => false,
            };
            if (due) Advance(r);
        }
    }

    /// <summary>Resumes routines that wait for the end of the frame (each at most once per frame).</summary>
    internal void ResumeEndOfFrameWaits()
    {
        long pass = ++_stamp;
        if (_endOfFrameWaits)
        {
            // Set again by every routine that yields the end of the frame once more.
            _endOfFrameWaits = false;
            for (int i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (!r.IsDone && r.Wait == RoutineWait.EndOfFrame && r.YieldStamp < pass) Advance(r);
            }
        }

        if (!_anyDone) return;
        _anyDone = false;
        _routines.RemoveAll(static r => r.IsDone);
    }

    private void End(Routine r)
    {
        r.IsDone = true;
        _anyDone = true;
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _scene.ReportException(r.Owner, "routine", e);
            End(r);
            return;
        }

        if (!more)
        {
            End(r);
            return;
        }

        r.YieldStamp = _stamp;
        switch (r.Body.Current)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                r.ResumeAt = _scene.Time.FrameCount;
                break;
            case WaitSeconds w:
                r.Wait = RoutineWait.Seconds;
                r.ResumeAt = _scene.Time.Time + w.Seconds;
                break;
            case WaitEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                _endOfFrameWaits = true;
                break;
            default:
                End(r);
                _scene.ReportException(r.Owner, "routine", new InvalidOperationException(
                    $"A routine yielded {r.Body.Current.GetType().Name}; yield null, WaitSeconds or WaitEndOfFrame."));
                break;
        }
    }
}
