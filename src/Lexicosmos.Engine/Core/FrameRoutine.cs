namespace Lexicosmos.Engine;

/// <summary>
/// Something a frame routine can wait on: the routine resumes on the first frame at which
/// <see cref="IsComplete"/> is true. Yielding null waits one frame.
/// </summary>
public interface IWaitCondition
{
    bool IsComplete { get; }
}

/// <summary>Waits a number of seconds of frame time.</summary>
public sealed class WaitForSeconds : IWaitCondition
{
    readonly FrameTime _time;
    readonly float _until;

    public WaitForSeconds(FrameTime time, float seconds)
    {
        _time = time;
        _until = time.TimeSinceStart + seconds;
    }

    public bool IsComplete => _time.TimeSinceStart >= _until;
}

/// <summary>A routine started on a script component, stepped by the frame loop.</summary>
public sealed class FrameRoutine
{
    internal FrameRoutine(ScriptComponent owner, IEnumerator<object?> body)
    {
        Owner = owner;
        Body = body;
    }

    public ScriptComponent Owner { get; }
    internal IEnumerator<object?> Body { get; }
    internal object? WaitingOn;
    /// <summary>Frame in which the routine was started; its first resume is on a later frame.</summary>
    internal int StartedFrame;
    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Runs frame routines: first step at once, then once per frame while their wait is over.</summary>
public sealed class FrameRoutineRunner
{
    readonly List<FrameRoutine> _routines = new();
    readonly Scene _scene;

    internal FrameRoutineRunner(Scene scene) => _scene = scene;

    public int Count => _routines.Count;

    public FrameRoutine Start(ScriptComponent owner, IEnumerator<object?> body)
    {
        var r = new FrameRoutine(owner, body) { StartedFrame = _scene.Time.FrameCount };
        _routines.Add(r);
        owner.RunningRoutines++;
        Step(r);
        return r;
    }

    public void StopAll(ScriptComponent owner)
    {
        if (owner.RunningRoutines == 0) return;
        // By index: ending a routine runs its finally blocks, which may start others (they are appended).
        for (int i = 0; i < _routines.Count && owner.RunningRoutines > 0; i++)
            if (_routines[i].Owner == owner) End(_routines[i]);
    }

    /// <summary>Resumes every routine whose wait is over; routines of owners switched off or gone end.</summary>
    internal void ResumeAll()
    {
        // Routines started during this walk are appended; they ran their first step already.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (!r.Owner.IsActiveAndEnabled)
            {
                End(r);
                continue;
            }
            // Its first step already ran inside StartRoutine this frame: once per frame means next frame.
            if (r.StartedFrame == _scene.Time.FrameCount) continue;
            if (r.WaitingOn is IWaitCondition w && !w.IsComplete) continue;
            Step(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    void Step(FrameRoutine r)
    {
        try
        {
            if (r.Body.MoveNext()) r.WaitingOn = r.Body.Current;
            else End(r);
        }
        catch (Exception e)
        {
            // The routine is the unit that failed: it ends, its component goes on.
            _scene.ReportException(r.Owner, e, "frame routine");
            End(r);
        }
    }

    void End(FrameRoutine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.Owner.RunningRoutines--;
        try { r.Body.Dispose(); }
        catch (Exception e) { _scene.ReportException(r.Owner, e, "frame routine"); }
    }
}
