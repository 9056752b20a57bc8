/*
 * Checks when the scene runs the steps of a routine and what ends one. Counting writes each step
 * with its frame number into a list, so the expected lists show both the order and the frame.
 * StartRoutine runs the first step at once, and scene steps then resume the routine until it
 * finishes, throws or loses its owner. Gate is a wait condition that a test opens by hand.
 */
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Core;

public class FrameRoutineTests
{
    sealed class Gate : IWaitCondition
    {
        public bool IsComplete { get; set; }
    }

    /// <summary>
    /// An iterator body does not run until it is first advanced, so the frame in step0 shows when
    /// StartRoutine did that. The finally entry appears on a normal end and also when a suspended
    /// routine is disposed.
    /// </summary>
    static IEnumerator<object?> Counting(List<string> log, Scene scene, IWaitCondition? waitOn = null)
    {
        try
        {
            log.Add($"step0@{scene.Time.FrameCount}");
            yield return null;
            log.Add($"step1@{scene.Time.FrameCount}");
            // Without a condition there is no pause here, so step1 and step2 fall in the same
            // frame.
            if (waitOn != null) yield return waitOn;
            log.Add($"step2@{scene.Time.FrameCount}");
            yield return null;
            log.Add($"step3@{scene.Time.FrameCount}");
        }
        finally
        {
            log.Add("finally");
        }
    }

    static (Scene scene, Recorder owner) SceneWithOwner()
    {
        var scene = TestScenes.New();
        var owner = scene.CreateObject("owner").AddComponent<Recorder>();
        // Runs the pending starts without a frame, so the count is still 0 and a routine started
        // next logs step0@0.
        scene.RunPendingStarts();
        return (scene, owner);
    }

    [Fact]
    public void First_step_runs_inside_StartRoutine_then_once_per_frame()
    {
        var (scene, owner) = SceneWithOwner();
        var log = new List<string>();
        scene.Steps(1);

        var routine = owner.StartRoutine(Counting(log, scene));
        Assert.Equal(new[] { "step0@1" }, log);

        scene.Steps(3);
        // The three steps are frames 2, 3 and 4. The routine is finished in frame 3, so the last
        // one adds nothing.
        Assert.Equal(new[] { "step0@1", "step1@2", "step2@2", "step3@3", "finally" }, log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Routine_started_in_update_does_not_resume_in_the_same_frame()
    {
        var scene = TestScenes.New();
        var log = new List<string>();
        var owner = scene.CreateObject("owner").AddComponent<Recorder>();
        // The test for frame 1 keeps the second step from starting another routine.
        owner.OnUpdate = o => { if (o.Scene.Time.FrameCount == 1) o.StartRoutine(Counting(log, scene)); };

        scene.Steps(1);
        Assert.Equal(new[] { "step0@1" }, log);
        scene.Steps(1);
        Assert.Equal("step1@2", log[1]);
    }

    [Fact]
    public void Waiting_on_a_condition_resumes_on_the_first_frame_it_is_complete()
    {
        var (scene, owner) = SceneWithOwner();
        var log = new List<string>();
        var gate = new Gate();
        owner.StartRoutine(Counting(log, scene, gate));

        // Frame 1 brings the routine to the gate, and in frames 2 to 4 it stays there.
        scene.Steps(4);
        Assert.Equal(new[] { "step0@0", "step1@1" }, log);

        gate.IsComplete = true;
        scene.Steps(1);
        Assert.Equal("step2@5", log[^1]);
    }

    [Fact]
    public void Waiting_on_WaitForSeconds_uses_frame_time()
    {
        var (scene, owner) = SceneWithOwner();
        var log = new List<string>();
        // The wait is built here, at frame 0, though the routine only yields it in frame 1. Its
        // time counts from this point: at 0.1 s a frame, 0.5 s is over in frame 5.
        owner.StartRoutine(Counting(log, scene, new WaitForSeconds(scene.Time, 0.5f)));

        scene.Steps(4);
        Assert.DoesNotContain(log, l => l.StartsWith("step2"));
        scene.Steps(1);
        Assert.Contains("step2@5", log);
    }

    public enum Ending { DestroyObject, DestroyComponent, DeactivateObject, DeactivateParent, StopAll, DisableComponent }

    [Theory]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyComponent)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.DisableComponent)]
    public void Routine_ends_with_its_owner_and_runs_its_finally_block(Ending ending)
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("parent");
        var obj = scene.CreateObject("owner", parent);
        var owner = obj.AddComponent<Recorder>();
        scene.RunPendingStarts();
        var log = new List<string>();
        // This gate is never opened, so the routine cannot finish by itself, and a finally entry
        // must come from the ending under test.
        var routine = owner.StartRoutine(Counting(log, scene, new Gate()));
        scene.Steps(1);

        switch (ending)
        {
            case Ending.DestroyObject: scene.Destroy(obj); break;
            case Ending.DestroyComponent: scene.Destroy(owner); break;
            case Ending.DeactivateObject: obj.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.StopAll: owner.StopAllRoutines(); break;
            case Ending.DisableComponent: owner.Enabled = false; break;
        }
        // Destroying takes effect only at the end of a frame, so the result is checked after
        // stepping.
        scene.Steps(2);

        Assert.False(routine.IsRunning);
        Assert.Equal(new[] { "step0@0", "step1@1", "finally" }, log);
        // The scene must also let go of the ended routine, not just mark it as stopped.
        Assert.Equal(0, scene.Routines.Count);
        // Switching the owner back on does not bring an ended routine back.
        owner.Enabled = true;
        // In the destroy rows, these switches are set on an object or component that is already
        // destroyed, and that must not throw.
        obj.SetActive(true);
        parent.SetActive(true);
        scene.Steps(2);
        Assert.Equal(new[] { "step0@0", "step1@1", "finally" }, log);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended_and_others_keep_running()
    {
        var (scene, owner) = SceneWithOwner();
        var log = new List<string>();
        var bad = owner.StartRoutine(Throwing());
        var good = owner.StartRoutine(Counting(log, scene));

        scene.Steps(3);

        Assert.False(bad.IsRunning);
        Assert.Contains("finally", log);
        // Single also shows that the failure is logged once and not again in the later frames.
        var error = Assert.Single(TestScenes.LogOf(scene).Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("routine broke", error.Line);
        Assert.Contains(nameof(Throwing), error.Line); // with its stack trace
        Assert.False(good.IsRunning);
        // With no condition to wait for, the good routine goes through step1 and step2 in frame 1
        // and ends in frame 2.
        Assert.Contains("step3@2", log);
        Assert.True(owner.Enabled); // the routine failed, not the component
    }

    static IEnumerator<object?> Throwing()
    {
        // Yielding first lets StartRoutine return normally, so the exception comes when a frame
        // resumes the routine.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }
}
