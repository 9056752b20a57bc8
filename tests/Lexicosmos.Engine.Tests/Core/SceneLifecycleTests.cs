/*
 * Drives small scenes frame by frame and compares what recorder components write to a journal with
 * an exact expected sequence, so the order of the hooks is pinned as well as their number. Each
 * test builds its own scene, adds components, steps it and then asserts. Entries read
 * tag.Hook@frame, with frames counted from 1. Where two recorders share one list, the position of
 * an entry also shows the order between components.
 */
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Core;

public class SceneLifecycleTests
{
    [Fact]
    public void Start_runs_once_before_the_first_update()
    {
        var scene = TestScenes.New();
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        r.Tag = "a";

        scene.Steps(2);

        Assert.Equal(new[] { "a.Start@1", "a.Update@1", "a.Update@2" }, r.Journal);
    }

    [Fact]
    public void Component_added_during_update_starts_after_that_update_and_before_its_own_first_update()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var host = scene.CreateObject("host").AddComponent<Recorder>();
        // Both recorders write to this one list; with a journal each, the order between host and
        // added could not be seen.
        host.Journal = journal;
        host.Tag = "host";
        host.OnUpdate = h =>
        {
            // Limits the adding to frame 1, as this callback runs on each host update. The new
            // recorder gets its journal and tag only after AddComponent returns, so the expected
            // "added.Start@1" also shows that Start does not run inside that call.
            if (h.Scene.Time.FrameCount != 1) return;
            var added = h.SceneObject.AddComponent<Recorder>();
            added.Journal = journal;
            added.Tag = "added";
            journal.Add("host.Update@1 finished adding");
        };

        scene.Steps(2);

        Assert.Equal(new[]
        {
            "host.Start@1", "host.Update@1", "host.Update@1 finished adding", "added.Start@1",
            "host.Update@2", "added.Update@2",
        }, journal);
    }

    [Fact]
    public void Component_added_inside_a_frame_routine_starts_after_the_routine_step_and_before_its_first_update()
    {
        var scene = TestScenes.New();
        var journal = new List<string>();
        var host = scene.CreateObject("host").AddComponent<Recorder>();
        host.Journal = journal;
        host.Tag = "host";
        // The routine begins in frame 1, waits at its yield and adds the component in frame 2,
        // which is why the start is expected at frame 2 and the first update at frame 3.
        host.OnStart = h => h.StartRoutine(AddLater(h, journal));

        scene.Steps(3);

        int added = journal.IndexOf("routine added");
        // IndexOf gives -1 when the entry is missing, and the next line would then compare entry 0
        // and fail with a misleading message.
        Assert.True(added >= 0);
        Assert.Equal("added.Start@2", journal[added + 1]);
        Assert.Equal(journal.IndexOf("added.Start@2") + 1, journal.IndexOf("host.Update@3"));
        Assert.Equal("added.Update@3", journal[journal.IndexOf("host.Update@3") + 1]);
        Assert.Single(journal, l => l.StartsWith("added.Start"));
    }

    static IEnumerator<object?> AddLater(Recorder host, List<string> journal)
    {
        yield return null;
        var added = host.SceneObject.AddComponent<Recorder>();
        added.Journal = journal;
        added.Tag = "added";
        journal.Add("routine added");
    }

    [Fact]
    public void Disabled_or_inactive_components_neither_start_nor_update_until_switched_on()
    {
        var scene = TestScenes.New();
        var obj = scene.CreateObject("o");
        var r = obj.AddComponent<Recorder>();
        r.Tag = "r";
        // One recorder is held back by its own Enabled flag, the other by its inactive object.
        // Both are switched off before the first step, so not even Start may run.
        r.Enabled = false;
        var other = scene.CreateObject("inactive");
        other.SetActive(false);
        var q = other.AddComponent<Recorder>();
        q.Tag = "q";

        scene.Steps(2);
        Assert.Empty(r.Journal);
        Assert.Empty(q.Journal);

        r.Enabled = true;
        other.SetActive(true);
        scene.Steps(1);
        // The frame counter runs on while components are off: two silent steps, then Start and
        // Update both fall in frame 3.
        Assert.Equal(new[] { "r.Start@3", "r.Update@3" }, r.Journal);
        Assert.Equal(new[] { "q.Start@3", "q.Update@3" }, q.Journal);
    }

    [Theory]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("OnGui")]
    public void A_throwing_hook_is_logged_once_with_its_stack_trace_and_switches_its_component_off(string hook)
    {
        var scene = TestScenes.New();
        var bad = scene.CreateObject("bad").AddComponent<Thrower>();
        bad.ThrowIn = hook;
        var good = scene.CreateObject("good").AddComponent<Recorder>();
        good.Tag = "good";

        // The hook fails in the first pass, and the four further passes would log the error again
        // if the component stayed on. The GUI pass is a call of its own, so the "OnGui" case needs
        // RunGui after each Step.
        for (int i = 0; i < 5; i++)
        {
            scene.Step(TestScenes.Dt);
            scene.RunGui(new ImmediateGui());
        }

        Assert.False(bad.Enabled);
        // The neighbour must not notice the failure: one start, then an update in each of the five
        // frames.
        Assert.Equal(new[] { "good.Start@1" }.Concat(Enumerable.Range(1, 5).Select(f => $"good.Update@{f}")), good.Journal);
        var error = Assert.Single(TestScenes.LogOf(scene).Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Thrower on \"bad\"", error.Line);
        Assert.Contains(hook, error.Line);
        Assert.Contains(nameof(InvalidOperationException), error.Line);
        Assert.Contains("Explode", error.Line); // the stack trace, not only the message
        // Nothing runs after the failing hook: one update when it or the GUI pass after it threw, else none.
        Assert.Equal(hook is "Update" or "OnGui" ? 1 : 0, bad.Updates);
        Assert.Equal(hook == "OnGui" ? 1 : 0, bad.Guis);
    }

    [Fact]
    public void A_component_switched_off_by_a_failure_runs_again_when_switched_back_on()
    {
        var scene = TestScenes.New();
        var bad = scene.CreateObject("bad").AddComponent<Thrower>();
        scene.Steps(3);
        // Three steps but one update: the failing update is itself counted, and frames 2 and 3 are
        // skipped because the component is off.
        Assert.Equal(1, bad.Updates);

        bad.ThrowIn = "";
        bad.Enabled = true;
        scene.Steps(2);

        Assert.True(bad.Enabled);
        // One failing update plus the two after switching back on makes 3.
        Assert.Equal(3, bad.Updates);
    }

    [Fact]
    public void Enable_and_disable_hooks_run_in_lifecycle_order_at_the_safe_points()
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("parent");
        var r = scene.CreateObject("child", parent).AddComponent<SwitchRecorder>();
        r.Tag = "r";
        var switcher = scene.CreateObject("switcher").AddComponent<Recorder>();
        switcher.OnUpdate = s =>
        {
            switch (s.Scene.Time.FrameCount)
            {
                // The entry is written right after the flag changes, yet it is expected before
                // "r.OnDisable@2", so the hook waits for a later point in the frame and does not
                // run inside the setter.
                case 2: r.Enabled = false; r.Journal.Add("switched off@2"); break;
                // The switch comes after r's turn in frame 3, so that frame shows only OnEnable
                // and updates resume in frame 4. Start does not run a second time.
                case 3: r.Enabled = true; break;
                // Here r.Enabled stays true; the hook has to come from the parent's state reaching
                // down to the child.
                case 4: parent.SetActive(false); break;
                case 5: parent.SetActive(true); break;
                case 6: r.Enabled = false; r.Enabled = true; break; // back where it was: no hooks
                case 7: s.Scene.Destroy(parent); break;
            }
        };

        // One step more than the last switch, to show that nothing follows OnDestroy.
        scene.Steps(8);

        // The switcher was added after r, so r's update of a frame runs before the switch in that frame.
        Assert.Equal(new[]
        {
            "r.OnEnable@1", "r.Start@1", "r.Update@1",
            "r.Update@2", "switched off@2", "r.OnDisable@2",
            "r.OnEnable@3",
            "r.Update@4", "r.OnDisable@4",
            "r.OnEnable@5",
            "r.Update@6",
            "r.Update@7", "r.OnDisable@7", "r.OnDestroy@7",
        }, r.Journal);
    }

    [Fact]
    public void A_component_switched_off_before_its_start_gets_no_hooks_until_switched_on()
    {
        var scene = TestScenes.New();
        var r = scene.CreateObject("o").AddComponent<SwitchRecorder>();
        r.Tag = "r";
        r.Enabled = false;
        scene.Steps(2);
        Assert.Empty(r.Journal);

        r.Enabled = true;
        scene.Steps(1);
        // Destroy is called between steps, so r still gets its update in frame 4 before OnDisable
        // and OnDestroy run in that same frame.
        scene.Destroy(r);
        scene.Steps(1);

        Assert.Equal(new[] { "r.OnEnable@3", "r.Start@3", "r.Update@3", "r.Update@4", "r.OnDisable@4", "r.OnDestroy@4" }, r.Journal);
    }

    [Fact]
    public void Find_takes_names_and_paths_and_skips_destroyed_objects()
    {
        var scene = TestScenes.New();
        var canvas = scene.CreateObject("Canvas Spaceship");
        var rank = scene.CreateObject("Rank", canvas);
        var holder = scene.CreateObject("PointHolder");
        var word = scene.CreateObject("cat", holder);

        Assert.Same(rank, scene.Find("Canvas Spaceship/Rank"));
        Assert.Same(word, scene.Find("PointHolder/cat"));
        Assert.Same(word, scene.Find("cat"));
        Assert.Null(scene.Find("PointHolder/dog"));
        // Called on an object, Find takes a name relative to it, so the "PointHolder/" prefix is
        // left out.
        Assert.Same(word, holder.Find("cat"));

        scene.Destroy(word);
        Assert.Same(word, scene.Find("cat")); // still there until the end of the frame
        scene.Step(TestScenes.Dt);

        // After the step the object must be gone from name lookup, path lookup and its parent's
        // child list alike.
        Assert.Null(scene.Find("cat"));
        Assert.Null(scene.Find("PointHolder/cat"));
        Assert.Empty(holder.Children);
        Assert.True(word.IsDestroyed);
    }
}
