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
        Step(r);
        return r;
    }

    public void StopAll(ScriptComponent owner)
    {
        foreach (var r in _routines.ToArray())
            if (r.Owner == owner) End(r);
    }

    /// <summary>Resumes every routine whose wait is over; routines of gone owners end.</summary>
    internal void ResumeAll()
    {
        foreach (var r in _routines.ToArray())
        {
            if (!r.IsRunning) continue;
            if (r.Owner.IsDestroyed || r.Owner.OwnerInternal is not { ActiveInHierarchy: true })
            {
                End(r);
                continue;
            }
            // Its first step already ran inside StartRoutine this frame: once per frame means next frame.
            if (r.StartedFrame == _scene.Time.FrameCount) continue;
            if (r.WaitingOn is IWaitCondition w && !w.IsComplete) continue;
            Step(r);
        }
        _routines.RemoveAll(r => !r.IsRunning);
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
            _scene.ReportException(r.Owner, e);
            End(r);
        }
    }

    void End(FrameRoutine r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        try { r.Body.Dispose(); }
        catch (Exception e) { _scene.ReportException(r.Owner, e); }
    }
}
