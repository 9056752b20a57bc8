/*
 * Checks when destroyed objects and components disappear, and from where. A destroy request is
 * only queued, so the tests ask for it, step the scene and then look at the flags, the lookups,
 * the physics queries and the scene's component lists. Recorder components from the test support
 * note their updates with the frame number, which shows whether a script is still being run.
 */
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_takes_the_subtree()
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        var childScript = child.AddComponent<Recorder>();
        childScript.Tag = "child";
        var killer = scene.CreateObject("killer").AddComponent<Recorder>();
        killer.OnUpdate = k =>
        {
            // Called in the middle of an update, so the checks that follow see the state between
            // the request and the end of the frame.
            k.Scene.Destroy(parent);
            // Same frame: the object and its components are still usable.
            Assert.False(parent.IsDestroyed);
            Assert.NotNull(child.GetComponent<Recorder>());
        };

        scene.Step(TestScenes.Dt);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(childScript.IsDestroyed);
        Assert.DoesNotContain(parent, scene.Roots);
        scene.Step(TestScenes.Dt);
        // The second Step is frame 2, so an entry with that number would mean the destroyed child
        // was still updated.
        Assert.DoesNotContain("child.Update@2", childScript.Journal);
    }

    /// <summary>
    /// The rows fit a frame of 0.1 s: 0.25 s is two and a half frames, so the object goes at the
    /// end of the third.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 3)]
    [InlineData(3f, 30)]
    [InlineData(0.25f, 3)] // not a whole number of frames: gone at the first frame end past the delay
    public void Delayed_destroy_happens_after_the_delay_in_frame_time(float delay, int framesUntilGone)
    {
        var scene = TestScenes.New();
        var o = scene.CreateObject("splash");
        scene.Destroy(o, delay);

        // Stops one frame short, so that going too early fails as well as going too late.
        scene.Steps(framesUntilGone - 1);
        Assert.False(o.IsDestroyed);
        Assert.NotNull(scene.Find("splash"));

        scene.Steps(1);
        Assert.True(o.IsDestroyed);
        Assert.Null(scene.Find("splash"));
    }

    [Fact]
    public void Destroying_a_component_removes_only_that_component()
    {
        var scene = TestScenes.New();
        var o = scene.CreateObject("o");
        var r = o.AddComponent<Recorder>();
        var box = o.AddComponent<BoxCollider>();
        scene.Steps(1);

        scene.Destroy(box);
        scene.Steps(1);

        Assert.False(o.IsDestroyed);
        Assert.Null(o.GetComponent<BoxCollider>());
        // The sphere is centred on the object and would hit the box if physics still held it.
        Assert.Empty(scene.Physics.OverlapSphere(o.Transform.Position, 10));
        Assert.Contains("Update@2", r.Journal.Last());
    }

    [Fact]
    public void Destroying_twice_or_after_a_delay_already_passed_is_harmless()
    {
        var scene = TestScenes.New();
        var o = scene.CreateObject("o");
        // The delayed request is still pending when the immediate ones take the object away. Three
        // steps run past the 0.1 s, so it comes due on an object already gone and must not log an
        // error.
        scene.Destroy(o, 0.1f);
        scene.Destroy(o);
        scene.Destroy(o);
        scene.Steps(3);
        Assert.True(o.IsDestroyed);
        Assert.DoesNotContain(TestScenes.LogOf(scene).Lines, l => l.StartsWith("Error"));
    }

    [Fact]
    public void The_scenes_renderer_and_label_lists_hold_exactly_the_live_ones_in_creation_order()
    {
        var scene = TestScenes.New();
        var holder = scene.CreateObject("PointHolder");
        var points = Enumerable.Range(0, 6).Select(i =>
        {
            var p = scene.CreateObject($"w{i}", holder);
            p.AddComponent<MeshRenderer>();
            p.CreateChild("Label").AddComponent<TextLabel>().Text = $"w{i}";
            return p;
        }).ToList();
        // Takes w1 with its renderer and its label, while the next line takes only the renderer of
        // w4. That is why w4 is missing from the renderers below but still present among the
        // labels and children.
        scene.Destroy(points[1]);
        scene.Destroy(points[4].GetComponent<MeshRenderer>()!);
        scene.Steps(1);
        // The clone is made without a parent, so it appears last in both component lists but not
        // under the holder.
        var copy = scene.Instantiate(points[0]);

        // Slots can be empty after a removal; OfType drops the nulls and keeps the slot order.
        static List<T> Live<T>(ComponentRegistry<T> r) where T : Component =>
            Enumerable.Range(0, r.SlotCount).Select(i => r[i]).OfType<T>().ToList();
        Assert.Equal(["w0", "w2", "w3", "w5", "w0"], Live(scene.MeshRenderers).Select(r => r.SceneObject.Name));
        Assert.Equal(["w0", "w2", "w3", "w4", "w5", "w0"], Live(scene.TextLabels).Select(l => l.Text));
        Assert.Equal(["w0", "w2", "w3", "w4", "w5"], holder.Transform.Children.Select(c => c.SceneObject.Name));
        // Six renderers, less two destroyed, plus one cloned. Count covers the live ones, unlike
        // SlotCount.
        Assert.Equal(5, scene.MeshRenderers.Count);
        Assert.NotNull(copy);
    }
}
