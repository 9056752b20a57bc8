namespace Lexicosmos.Engine;

/// <summary>
/// Calls the lifecycle hooks of a scene's script components (see <see cref="ScriptComponent"/> for the order).
/// The lists are walked by index and never copied: scripts added during a walk are appended and wait for
/// their start; removed ones leave a hole that is closed in one pass at the end of the frame, so a frame
/// allocates nothing and tearing down a galaxy costs time in proportion to its size.
/// </summary>
sealed class ScriptRunner
{
    readonly Scene _scene;
    readonly List<ScriptComponent?> _scripts = new();
    int _holes;
    readonly List<ScriptComponent> _pendingStart = new();
    readonly List<ScriptComponent> _due = new();
    readonly List<ScriptComponent> _activation = new();

    internal ScriptRunner(Scene scene) => _scene = scene;

    internal int Count => _scripts.Count - _holes;

    internal void Add(ScriptComponent s)
    {
        s.ScriptIndex = _scripts.Count;
        _scripts.Add(s);
        _pendingStart.Add(s);
    }

    /// <summary>Takes a script out; called at end of frame, with OnDestroy already run.</summary>
    internal void Remove(ScriptComponent s)
    {
        if (s.ScriptIndex >= 0 && s.ScriptIndex < _scripts.Count && ReferenceEquals(_scripts[s.ScriptIndex], s))
        {
            _scripts[s.ScriptIndex] = null;
            _holes++;
        }
        s.ScriptIndex = -1;
        _scene.Routines.StopAll(s);
        // Left in the start queue, it is dropped there on the next pass.
    }

    /// <summary>OnDisable of a script about to be destroyed while on.</summary>
    internal void DisableForDestroy(ScriptComponent s)
    {
        if (!s.EnableNotified) return;
        s.EnableNotified = false;
        _scene.Routines.StopAll(s);
        try { s.OnDisable(); }
        catch (Exception e) { _scene.ReportException(s, e, nameof(s.OnDisable)); }
    }

    internal void QueueActivation(ScriptComponent s)
    {
        if (s.ActivationQueued) return;
        s.ActivationQueued = true;
        _activation.Add(s);
    }

    /// <summary>Queues every started script of a subtree whose active flag changed.</summary>
    internal void QueueSubtree(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ScriptComponent { Started: true } s) QueueActivation(s);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) QueueSubtree(children[i].SceneObject);
    }

    /// <summary>A safe point: the OnEnable and OnDisable hooks of every script switched since the last one.</summary>
    internal void FlushActivations()
    {
        // A hook may switch further scripts: they are appended and handled in the same pass.
        for (int i = 0; i < _activation.Count; i++)
        {
            var s = _activation[i];
            s.ActivationQueued = false;
            if (s.Destroyed || !s.Started) continue;
            bool on = s.IsActiveAndEnabled;
            if (on && !s.EnableNotified)
            {
                s.EnableNotified = true;
                try { s.OnEnable(); }
                catch (Exception e) { Fail(s, e, nameof(s.OnEnable)); }
            }
            else if (!on && s.EnableNotified)
            {
                s.EnableNotified = false;
                _scene.Routines.StopAll(s);
                try { s.OnDisable(); }
                catch (Exception e) { _scene.ReportException(s, e, nameof(s.OnDisable)); }
            }
        }
        _activation.Clear();
    }

    internal void RunPendingStarts()
    {
        FlushActivations();
        // A start step may create objects whose own starts must also run before their first update.
        for (int guard = 0; guard < 100 && _pendingStart.Count > 0; guard++)
        {
            // Due scripts move to the buffer in one pass; the rest keep their order; destroyed ones drop out.
            int kept = 0;
            for (int i = 0; i < _pendingStart.Count; i++)
            {
                var s = _pendingStart[i];
                if (s.Started || s.Destroyed) continue;
                if (s.IsActiveAndEnabled) _due.Add(s);
                else _pendingStart[kept++] = s;
            }
            _pendingStart.RemoveRange(kept, _pendingStart.Count - kept);
            if (_due.Count == 0) break;
            for (int i = 0; i < _due.Count; i++)
            {
                var s = _due[i];
                if (s.Started || s.Destroyed) continue;
                // An earlier start in this pass may have switched it off: it waits again.
                if (!s.IsActiveAndEnabled) { _pendingStart.Add(s); continue; }
                s.Started = true;
                s.EnableNotified = true;
                try { s.OnEnable(); }
                catch (Exception e) { Fail(s, e, nameof(s.OnEnable)); continue; }
                if (!s.IsActiveAndEnabled) continue;
                try { s.Start(); }
                catch (Exception e) { Fail(s, e, nameof(s.Start)); }
            }
            _due.Clear();
            FlushActivations();
        }
    }

    internal void UpdateAll()
    {
        int count = _scripts.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _scripts[i];
            if (s is null || !s.Started || !s.IsActiveAndEnabled) continue;
            try { s.Update(); }
            catch (Exception e) { Fail(s, e, nameof(s.Update)); }
        }
    }

    internal void GuiAll(IGui gui)
    {
        int count = _scripts.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _scripts[i];
            if (s is null || !s.Started || !s.IsActiveAndEnabled) continue;
            try { s.OnGui(gui); }
            catch (Exception e) { Fail(s, e, nameof(s.OnGui)); }
        }
    }

    /// <summary>Closes the holes left by removed scripts, keeping the order of the rest.</summary>
    internal void Compact()
    {
        if (_holes == 0) return;
        int kept = 0;
        for (int i = 0; i < _scripts.Count; i++)
        {
            var s = _scripts[i];
            if (s is null) continue;
            s.ScriptIndex = kept;
            _scripts[kept++] = s;
        }
        _scripts.RemoveRange(kept, _scripts.Count - kept);
        _holes = 0;
    }

    /// <summary>A hook threw: one error line with the stack trace, and the component is switched off.</summary>
    void Fail(ScriptComponent s, Exception e, string step)
    {
        _scene.ReportException(s, e, step, switchedOff: true);
        s.Enabled = false;
    }
}
