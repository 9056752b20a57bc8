/*
 * Checks what Scene.Instantiate copies, what it redirects and what it leaves fresh. Template
 * builds a small object tree whose Settings component has its fields moved away from their initial
 * values, and the tests compare a clone with it or change the clone and look back at the template.
 * Spawner starts a second clone from inside the first one's attach hook, to show that nested
 * cloning keeps the two apart. A last test covers the option list of a Dropdown.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Core;

public class ClonerTests
{
    /// <summary>A behaviour with every kind of field a template carries.</summary>
    public sealed class Settings : ScriptComponent
    {
        public float Speed = 1f;
        public Vector3 Offset;
        public string Word = "";
        public List<string> Words = new();
        public float[] Weights = Array.Empty<float>();
        public SceneObject? Inside;
        public Transform? InsideTransform;
        public Collider? InsideCollider;
        public SceneObject? Outside;
        public Material? SharedMaterial;
        public List<SceneObject> Points = new();
        /// <summary>
        /// The field is readonly, yet its contents must reach the clone, in a list that the clone
        /// does not share with the template.
        /// </summary>
        public readonly List<int> Fixed = new();
        /// <summary>
        /// A plain object with nothing to copy; the clone must hold one of its own, not the
        /// template's.
        /// </summary>
        public readonly object Gate = new();
        public readonly UIEvent Clicked = new();
        public Action? Callback;
        /// <summary>
        /// The clone must show the initial 7 here, even though Template sets 99.
        /// </summary>
        [NotCloned] public int Runtime = 7;
        /// <summary>
        /// Private, and read back through Secret, so the tests also show that non-public fields are
        /// copied.
        /// </summary>
        int _secret;
        public int Secret { get => _secret; set => _secret = value; }
    }

    /// <summary>
    /// The values set here differ from the field initializers, so a field that was not copied shows
    /// up: Speed is 3 against 1, for instance. The disabled component and the hidden child test the
    /// on and off switches in the same way.
    /// </summary>
    static (Scene scene, SceneObject template, Settings settings, SceneObject outside) Template()
    {
        var scene = TestScenes.New();
        var outside = scene.CreateObject("outside");
        var template = scene.CreateObject("Planet");
        template.Layer = 5;
        var label = scene.CreateObject("Label", template, new Vector3(0, 2, 0));
        var hidden = scene.CreateObject("Hidden", template);
        hidden.SetActive(false);
        var box = label.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 1, 1);
        var s = template.AddComponent<Settings>();
        s.Speed = 3f;
        s.Offset = new Vector3(1, 2, 3);
        s.Word = "café";
        s.Words.AddRange(new[] { "a", "b" });
        s.Weights = new[] { 0.5f, 0.25f };
        s.Inside = label;
        s.InsideTransform = label.Transform;
        s.InsideCollider = box;
        // This object is not below the template, so a clone must keep pointing at the very same
        // one.
        s.Outside = outside;
        s.SharedMaterial = new Material("rock");
        // One object inside the template and one outside it, to test that references are sorted
        // out per list element.
        s.Points.Add(label);
        s.Points.Add(outside);
        s.Fixed.Add(42);
        s.Clicked.AddListener(() => { });
        s.Callback = () => { };
        s.Runtime = 99;
        s.Secret = 11;
        s.Enabled = false;
        return (scene, template, s, outside);
    }

    [Fact]
    public void Clone_copies_objects_and_fields_and_remaps_inner_references()
    {
        var (scene, template, s, outside) = Template();

        var copy = scene.Instantiate(template, new Vector3(100, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Settings>()!;
        var label = copy.Find("Label")!;

        Assert.NotSame(template, copy);
        Assert.Equal("Planet", copy.Name);
        Assert.Equal(5, copy.Layer);
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        // The label keeps its local offset (0, 2, 0) under the new root at (100, 0, 0), which
        // gives (100, 2, 0).
        Approx.Equal(new Vector3(100, 2, 0), label.Transform.Position);
        Assert.Equal(3f, c.Speed);
        Assert.Equal(new Vector3(1, 2, 3), c.Offset);
        Assert.Equal("café", c.Word);
        Assert.Equal(11, c.Secret);
        Assert.False(c.Enabled);
        Assert.Equal(new[] { "a", "b" }, c.Words);
        Assert.Equal(new[] { 0.5f, 0.25f }, c.Weights);
        Assert.Equal(new[] { 42 }, c.Fixed);
        // The label here is the clone's own child, so this fails if the reference still points
        // into the template.
        Assert.Same(label, c.Inside);
        Assert.Same(label.Transform, c.InsideTransform);
        Assert.Same(label.GetComponent<BoxCollider>(), c.InsideCollider);
        Assert.Equal(new Vector3(4, 1, 1), ((BoxCollider)c.InsideCollider!).Size);
        Assert.Same(outside, c.Outside);
        // Materials are shared by reference, not duplicated with the clone.
        Assert.Same(s.SharedMaterial, c.SharedMaterial);
        Assert.Equal(new[] { label, outside }, c.Points);
    }

    [Fact]
    public void Clone_starts_without_listeners_callbacks_or_runtime_state()
    {
        var (scene, template, s, _) = Template();

        var c = scene.Instantiate(template).GetComponent<Settings>()!;

        Assert.Equal(0, c.Clicked.ListenerCount);
        Assert.NotSame(s.Clicked, c.Clicked);
        Assert.Null(c.Callback);
        Assert.Equal(7, c.Runtime);
        Assert.NotSame(s.Gate, c.Gate);
    }

    [Fact]
    public void Clone_is_independent_of_its_template()
    {
        var (scene, template, s, _) = Template();
        var copy = scene.Instantiate(template);
        var c = copy.GetComponent<Settings>()!;

        // Changes the clone's lists, array, child and transform in place; anything still shared
        // with the template would show in the checks below.
        c.Words.Add("c");
        c.Weights[0] = 9f;
        c.Fixed.Clear();
        c.Points.Clear();
        copy.Find("Label")!.Name = "Renamed";
        copy.Transform.LocalScale = new Vector3(5, 5, 5);

        Assert.Equal(new[] { "a", "b" }, s.Words);
        Assert.Equal(0.5f, s.Weights[0]);
        Assert.Equal(new[] { 42 }, s.Fixed);
        Assert.Equal(2, s.Points.Count);
        Assert.NotNull(template.Find("Label"));
        Assert.Equal(Vector3.One, template.Transform.LocalScale);
    }

    [Fact]
    public void Clone_colliders_and_scripts_join_the_scene()
    {
        var (scene, template, _, _) = Template();
        template.SetActive(false); // templates are usually kept switched off
        // Template leaves the component disabled, and the clone copies that, so without this line
        // the last check would fail even on an active object.
        template.GetComponent<Settings>()!.Enabled = true;
        var holder = scene.CreateObject("PointHolder");

        var copy = scene.Instantiate(template, new Vector3(0, 0, 1000), Quaternion.Identity, holder);
        copy.SetActive(true);
        scene.Steps(1);

        Assert.Same(holder, copy.Parent);
        Assert.Same(copy, scene.Find("PointHolder/Planet"));
        // The label sits 2 above its root, so this small sphere lies at the centre of the cloned
        // box. The template's box is switched off and 1000 away, so only the clone's collider may
        // be found.
        var hits = scene.Physics.OverlapSphere(new Vector3(0, 2, 1000), 0.1f);
        Assert.Equal(new Collider[] { copy.Find("Label")!.GetComponent<BoxCollider>()! }, hits);
        Assert.True(copy.GetComponent<Settings>()!.IsActiveAndEnabled);
    }

    /// <summary>Instantiates another template from its attach hook, as a clone is being finished.</summary>
    public sealed class Spawner : ScriptComponent
    {
        public Scene? Where;
        public SceneObject? Other;
        public SceneObject? Inside;
        public List<SceneObject> Spawned = new();

        /// <summary>
        /// Both fields are null when the component is first added to the template, so nothing is
        /// spawned then. In a clone they must already be filled in when this hook runs.
        /// </summary>
        protected internal override void OnAttached()
        {
            if (Where != null && Other != null) Spawned.Add(Where.Instantiate(Other));
        }
    }

    [Fact]
    public void A_clone_made_while_another_is_being_finished_leaves_both_whole()
    {
        var (scene, inner, _, outside) = Template();
        scene.Instantiate(inner); // a finished clone first, so that any state it leaves behind is in play
        var outer = scene.CreateObject("Outer");
        var child = scene.CreateObject("Child", outer);
        var spawner = outer.AddComponent<Spawner>();
        spawner.Inside = child;
        // Set after the template's own attach hook ran, so only its clones spawn.
        spawner.Where = scene;
        spawner.Other = inner;

        // Cloning outer runs the hook, which clones inner before this call has returned.
        var copy = scene.Instantiate(outer).GetComponent<Spawner>()!;

        // The reference must lead to this clone's own child, although another clone was made in
        // between.
        Assert.Same(copy.SceneObject.Find("Child"), copy.Inside);
        // The template's list is empty, so a single entry shows that the hook ran once for the
        // clone.
        var spawned = Assert.Single(copy.Spawned);
        var s = spawned.GetComponent<Settings>()!;
        Assert.Same(spawned.Find("Label"), s.Inside);
        Assert.Same(outside, s.Outside);
        Assert.Equal(new[] { "a", "b" }, s.Words);
        // Nothing of the first clone's bookkeeping leaks into the next one.
        var again = scene.Instantiate(inner).GetComponent<Settings>()!;
        Assert.Same(again.SceneObject.Find("Label"), again.Inside);
    }

    [Fact]
    public void Dropdown_options_are_copied_with_the_clone()
    {
        var scene = TestScenes.New();
        var template = scene.CreateObject("Languages");
        var dd = template.AddComponent<Dropdown>();
        dd.AddOptions(new[] { new DropdownOption("English", null), new DropdownOption("Français", null) });

        var copy = scene.Instantiate(template).GetComponent<Dropdown>()!;

        // Equal compares the options one by one, while NotSame makes sure the list itself is not
        // shared.
        Assert.Equal(dd.Options, copy.Options);
        Assert.NotSame(dd.Options, copy.Options);
    }
}
