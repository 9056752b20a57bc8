/*
 * Tests PhysicsWorld's sphere overlaps and raycasts on small scenes whose answers can be worked
 * out by hand. The Sphere and Box helpers create one object with one collider, and Names turns
 * hits into object names so that order can be compared. Several tests query, change the scene and
 * query again, because a collider already filed must follow later moves, resizes and removals.
 * Destruction is the exception that needs a scene step before the query.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// Returns the object, not the collider, so that callers can move, parent, scale or destroy it.
    /// </summary>
    static SceneObject Sphere(Scene scene, string name, Vector3 at, float radius)
    {
        var o = scene.CreateObject(name, null, at);
        o.AddComponent<SphereCollider>().Radius = radius;
        return o;
    }

    /// <summary>
    /// Size is in the box's own space; rotation and scale then act on it through the transform.
    /// </summary>
    static SceneObject Box(Scene scene, string name, Vector3 at, Vector3 size, Quaternion? rotation = null, Vector3? scale = null)
    {
        var o = scene.CreateObject(name, null, at);
        o.AddComponent<BoxCollider>().Size = size;
        if (rotation is { } r) o.Transform.Rotation = r;
        if (scale is { } s) o.Transform.LocalScale = s;
        return o;
    }

    static string[] Names(IEnumerable<Collider> hits) => hits.Select(h => h.SceneObject.Name).ToArray();

    /// <summary>
    /// In world space the box has half-extents of 1, 10 and 1: the 10 long side doubles to 20 and
    /// then points along y. At y = 10.5 the gap is 0.5, so 0.4 misses and 0.6 touches. Near the
    /// corner, (1.8, 10.8) is 0.8 off on two axes, about 1.13 away and beyond 1.0, while (1.5,
    /// 10.5) is about 0.71 away and within 0.8.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> BoxCases() => new()
    {
        // A 10 × 2 × 2 box at the origin, turned 90° about z (so it is long in y), scaled ×2 in its own x.
        { "centre inside", Vector3.Zero, 0.1f, true },
        { "along its long (turned) axis", new(0, 9.5f, 0), 0.1f, true },
        { "beyond the long end, scaled", new(0, 10.5f, 0), 0.4f, false },
        { "just touching the long end", new(0, 10.5f, 0), 0.6f, true },
        { "where the unturned box would be", new(4, 0, 0), 0.5f, false },
        { "near a corner but outside the rounded reach", new(1.8f, 10.8f, 0), 1.0f, false },
        { "near a corner within reach", new(1.5f, 10.5f, 0), 0.8f, true },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Sphere_overlap_meets_rotated_and_scaled_boxes(string name, Vector3 centre, float radius, bool expected)
    {
        var scene = TestScenes.New();
        Box(scene, "box", Vector3.Zero, new Vector3(10, 2, 2), MathX.AngleAxis(90, Vector3.UnitZ), new Vector3(2, 1, 1));

        // The case name is the failure message, as the numbers alone would not say which rule
        // broke.
        Assert.True(expected == scene.Physics.OverlapSphere(centre, radius).Length > 0, name);
    }

    /// <summary>
    /// Only y is scaled, yet the query lies along x. A scale of 3 must make the radius 6 in all
    /// directions, so 7.9 is within 6 + 2 and 8.1 is not; scaling each axis alone would reach only
    /// 4 along x.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, true)]     // inside
    [InlineData(1f, 2.9f, 1f, true)]   // 2.9 < 2 + 1
    [InlineData(1f, 3.1f, 1f, false)]
    [InlineData(3f, 7.9f, 2f, true)]   // scale ×3 (largest axis) makes the radius 6
    [InlineData(3f, 8.1f, 2f, false)]
    public void Sphere_overlap_meets_sphere_colliders_scaled_by_their_largest_axis(
        float scaleY, float distance, float queryRadius, bool expected)
    {
        var scene = TestScenes.New();
        var s = Sphere(scene, "s", Vector3.Zero, 2);
        s.Transform.LocalScale = new Vector3(1, scaleY, 1);

        Assert.Equal(expected, scene.Physics.OverlapSphere(new Vector3(distance, 0, 0), queryRadius).Length > 0);
    }

    [Fact]
    public void Overlap_results_come_in_creation_order_whatever_the_cells()
    {
        var scene = TestScenes.New();
        // Spread across several grid cells, created in an order the cells would not give.
        var names = new[] { "e", "b", "d", "a", "c" };
        var spots = new[] { new Vector3(150, 150, 0), new Vector3(-50, -50, 0), new Vector3(50, -150, 0), new Vector3(0, 0, 0), new Vector3(-150, 50, 0) };
        for (int i = 0; i < names.Length; i++) Sphere(scene, names[i], spots[i], 30);

        var results = new List<Collider>();
        // The farthest centre is about 212 from the origin, so a radius of 400 takes in all five
        // and only their order is in question.
        int n = scene.Physics.OverlapSphere(Vector3.Zero, 400, results);

        Assert.Equal(5, n);
        Assert.Equal(names, Names(results));
    }

    [Fact]
    public void A_filter_leaves_out_what_it_rejects_and_keeps_creation_order()
    {
        var scene = TestScenes.New();
        var names = new[] { "e", "skip", "b", "skip", "a" };
        // Places them at x = 240, 120, 0, -120 and -240, so creation order runs against rising x.
        for (int i = 0; i < names.Length; i++) Sphere(scene, names[i], new Vector3(120 * (2 - i), 0, 0), 30);

        var results = new List<Collider>();
        int n = scene.Physics.OverlapSphere(Vector3.Zero, 400, results, c => c.SceneObject.Name != "skip");

        Assert.Equal(3, n);
        Assert.Equal(new[] { "e", "b", "a" }, Names(results));
    }

    [Fact]
    public void A_move_earlier_in_the_same_frame_is_seen_by_the_query()
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("holder");
        var o = Sphere(scene, "mover", Vector3.Zero, 1);
        // The holder is still at the origin, so parenting leaves the sphere where it was.
        o.Transform.SetParent(parent.Transform);
        Assert.Single(scene.Physics.OverlapSphere(Vector3.Zero, 0.5f));

        // No step runs between the changes and the queries, so each query must notice the move
        // itself.
        o.Transform.Position = new Vector3(500, 0, 0);
        Assert.Empty(scene.Physics.OverlapSphere(Vector3.Zero, 0.5f));
        Assert.Single(scene.Physics.OverlapSphere(new Vector3(500, 0, 0), 0.5f));

        // The child keeps its offset of 500 in x and ends at (500, 700, 0).
        parent.Transform.Position = new Vector3(0, 700, 0); // moving the parent moves the child's collider
        Assert.Single(scene.Physics.OverlapSphere(new Vector3(500, 700, 0), 0.5f));
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(500, 0, 0), 0.5f));
    }

    [Fact]
    public void Resizing_a_collider_after_it_was_filed_is_seen_by_the_next_query()
    {
        var scene = TestScenes.New();
        var label = Box(scene, "InvisibleCollider", new Vector3(50, 50, 1000), new Vector3(1, 1, 1));
        var planet = Sphere(scene, "planet", new Vector3(-50, -50, 1000), 1);
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(350, 50, 1000), 10)); // files both, small

        // Centred on x = 50 with half-width 300, the box now ends at 350, so the query at 340 is
        // inside it though far from its centre.
        label.GetComponent<BoxCollider>()!.Size = new Vector3(600, 10, 1);       // now reaches x = 350
        planet.GetComponent<SphereCollider>()!.Center = new Vector3(0, -300, 0); // now at y = −350

        Assert.Equal(new[] { "InvisibleCollider" }, Names(scene.Physics.OverlapSphere(new Vector3(340, 50, 1000), 10)));
        Assert.Equal(new[] { "planet" }, Names(scene.Physics.OverlapSphere(new Vector3(-50, -350, 1000), 2)));
        // The planet's old place must be empty, which shows that its earlier entry is gone.
        Assert.Empty(scene.Physics.OverlapSphere(new Vector3(-50, -50, 1000), 2));
    }

    [Fact]
    public void Inactive_objects_and_disabled_colliders_are_left_out()
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("parent");
        var a = Sphere(scene, "a", Vector3.Zero, 1);
        var b = Sphere(scene, "b", Vector3.Zero, 1);
        var c = Sphere(scene, "c", Vector3.Zero, 1);
        c.Transform.SetParent(parent.Transform);
        Sphere(scene, "d", Vector3.Zero, 1);

        // Three different ways of being left out: the object itself inactive, only the collider
        // disabled, and an inactive parent.
        a.SetActive(false);
        b.GetComponent<SphereCollider>()!.Enabled = false;
        parent.SetActive(false);

        Assert.Equal(new[] { "d" }, Names(scene.Physics.OverlapSphere(Vector3.Zero, 1)));
        // All four spheres share one place, so any that slipped through could be hit instead of d.
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(scene.Physics.Raycast(ray, out var hit));
        Assert.Equal("d", hit.SceneObject.Name);
    }

    [Fact]
    public void Destroyed_colliders_leave_the_world()
    {
        var scene = TestScenes.New();
        var a = Sphere(scene, "a", Vector3.Zero, 1);
        scene.Destroy(a);
        // The step carries out the destruction asked for above.
        scene.Steps(1);
        Assert.Empty(scene.Physics.OverlapSphere(Vector3.Zero, 5));
        Assert.False(scene.Physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Raycast_returns_the_nearest_hit_with_point_normal_and_distance()
    {
        var scene = TestScenes.New();
        Sphere(scene, "far", new Vector3(0, 0, 50), 2);
        Box(scene, "near", new Vector3(0, 0, 20), new Vector3(4, 4, 4));
        Sphere(scene, "behind", new Vector3(0, 0, -20), 2);

        Assert.True(scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));

        Assert.Equal("near", hit.SceneObject.Name);
        // The box spans z = 18 to 22, so the ray enters at 18 and the normal faces back towards
        // it. The far sphere starts at 48, and the one behind the origin must not count as nearer.
        Assert.Equal(18f, hit.Distance, 3);
        Approx.Equal(new Vector3(0, 0, 18), hit.Point);
        Approx.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    [InlineData(8, true)]
    public void Default_layer_mask_skips_the_ignore_raycast_layer(int hiddenLayer, bool hitsHidden)
    {
        // As a bit mask, -5 is ~(1 << 2): all layers but layer 2. This is why only the case with
        // layer 2 lets the ray pass the hidden sphere and reach the shown one.
        Assert.Equal(-5, PhysicsWorld.DefaultRaycastLayers);
        var scene = TestScenes.New();
        Sphere(scene, "hidden", new Vector3(0, 0, 10), 1).Layer = hiddenLayer;
        Sphere(scene, "shown", new Vector3(0, 0, 30), 1);

        Assert.True(scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(hitsHidden ? "hidden" : "shown", hit.SceneObject.Name);
        // An explicit mask that names layer 2 does see it.
        Assert.True(scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var all, layerMask: ~0));
        Assert.Equal("hidden", all.SceneObject.Name);
    }

    [Fact]
    public void Raycast_respects_max_distance_and_any_direction_length()
    {
        var scene = TestScenes.New();
        Sphere(scene, "s", new Vector3(0, 0, 10), 1);

        // The ray meets the sphere at z = 9, so a limit of 8.5 falls short and 9.5 reaches it.
        Assert.False(scene.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: 8.5f));
        Assert.True(scene.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 5)), out var hit, maxDistance: 9.5f));
        // The direction has length 5, but distance is in world units: 9, not 9 / 5 = 1.8.
        Assert.Equal(9f, hit.Distance, 3);
    }

    [Fact]
    public void Huge_colliders_and_queries_still_work()
    {
        var scene = TestScenes.New();
        Sphere(scene, "planet-sized", new Vector3(0, 0, 0), 1e6f);
        Sphere(scene, "small", new Vector3(5000, 0, 0), 1);

        // The query lies 900,000 from the centre, inside the radius of 1,000,000, so the big
        // sphere must be found far from its own position.
        Assert.Equal(new[] { "planet-sized" }, Names(scene.Physics.OverlapSphere(new Vector3(9e5f, 0, 0), 1)));
        Assert.Equal(new[] { "planet-sized", "small" }, Names(scene.Physics.OverlapSphere(Vector3.Zero, 1e7f)));
    }
}
