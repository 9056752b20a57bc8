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
        host.Journal = journal;
        host.Tag = "host";
        host.OnUpdate = h =>
        {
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
        host.OnStart = h => h.StartRoutine(AddLater(h, journal));

        scene.Steps(3);

        int added = journal.IndexOf("routine added");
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
        Assert.Equal(new[] { "r.Start@3", "r.Update@3" }, r.Journal);
        Assert.Equal(new[] { "q.Start@3", "q.Update@3" }, q.Journal);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_rest_of_the_frame_runs()
    {
        var scene = TestScenes.New();
        scene.CreateObject("bad").AddComponent<Thrower>();
        var good = scene.CreateObject("good").AddComponent<Recorder>();
        good.Tag = "good";

        scene.Steps(2);

        Assert.Equal(new[] { "good.Start@1", "good.Update@1", "good.Update@2" }, good.Journal);
        var errors = TestScenes.LogOf(scene).Lines.Where(l => l.Contains("boom")).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Thrower on \"bad\"", errors[0]);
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
        Assert.Same(word, holder.Find("cat"));

        scene.Destroy(word);
        Assert.Same(word, scene.Find("cat")); // still there until the end of the frame
        scene.Step(TestScenes.Dt);

        Assert.Null(scene.Find("cat"));
        Assert.Null(scene.Find("PointHolder/cat"));
        Assert.Empty(holder.Children);
        Assert.True(word.IsDestroyed);
    }
}
