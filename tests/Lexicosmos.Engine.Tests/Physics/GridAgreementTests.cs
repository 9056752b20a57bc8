/*
 * Compares Physics.OverlapSphere with a brute-force answer, made by calling OverlapsSphere on the
 * colliders of the objects list, in seeded random scenes that change between queries. The lists
 * are compared in order, so the grid must return colliders in the order their objects were
 * created, not in cell order. Each test draws its numbers from a single seeded Random, so adding,
 * removing or moving one draw changes everything generated after it.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Physics;

/// <summary>The grid must answer exactly as testing every collider would, through moves, turns and resizes.</summary>
public class GridAgreementTests
{
    [Theory]
    [InlineData(1, 1000f, 1f)]
    [InlineData(2, 150f, 1f)]  // crowded: many colliders share each cell
    [InlineData(3, 3000f, 8f)] // large bodies that span many cells
    public void Overlap_matches_a_brute_force_scan(int seed, float spread, float size)
    {
        var random = new Random(seed);
        var scene = TestScenes.New();
        // The objects are placed relative to this holder, so they lie around z = 1000, where the
        // queries are centred. Turning the holder moves all 300 at once without a change to their
        // own local positions.
        var holder = scene.CreateObject("PointHolder", null, new Vector3(0, 0, 1000));
        var objects = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            var o = scene.CreateObject("o" + i, holder, new Vector3(R(random, spread), R(random, spread), R(random, 50)));
            // Even objects get spheres and odd ones boxes. The boxes are turned by up to 180
            // degrees either way, so their extent along the axes differs from their Size.
            if (i % 2 == 0)
            {
                o.AddComponent<SphereCollider>().Radius = (5 + random.NextSingle() * 40) * size;
            }
            else
            {
                o.AddComponent<BoxCollider>().Size = new Vector3(10 + random.NextSingle() * 80, 5 + random.NextSingle() * 20, 1) * size;
                o.Transform.LocalRotation = MathX.AngleAxis(R(random, 180), Vector3.UnitZ);
            }
            objects.Add(o);
        }
        var results = new List<Collider>();

        for (int round = 0; round < 40; round++)
        {
            // Disturb the world between queries: moves, a turn of the whole galaxy, a resize.
            var moved = objects[random.Next(objects.Count)];
            moved.Transform.LocalPosition += new Vector3(R(random, 200), R(random, 200), 0);
            if (round % 10 == 0) holder.Transform.RotateAround(new Vector3(0, 0, 1000), Vector3.UnitZ, 17);
            // Boxes are left alone here. The new radius ignores the size factor, so with size 8 a
            // sphere of radius 40 to 360 can shrink to between 5 and 65.
            if (moved.GetComponent<SphereCollider>() is { } sc) sc.Radius = 5 + random.NextSingle() * 60;

            // Centres reach 10% past the spread, so some queries hang over the edge of the crowd.
            var centre = new Vector3(R(random, spread * 1.1f), R(random, spread * 1.1f), 1000 + R(random, 30));
            float radius = (10 + random.NextSingle() * 150) * size;
            // The same list is passed in each round without being cleared, so the query must
            // replace what the last one left.
            scene.Physics.OverlapSphere(centre, radius, results);
            var expected = objects.SelectMany(o => o.Components.OfType<Collider>())
                .Where(c => c.OverlapsSphere(centre, radius)).ToList();

            Assert.Equal(expected, results);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Overlap_matches_a_brute_force_scan_through_switching_off_reparenting_destroying_and_adding(int seed)
    {
        var random = new Random(seed);
        var scene = TestScenes.New();
        var groups = new[] { scene.CreateObject("A"), scene.CreateObject("B"), scene.CreateObject("C") };
        var objects = new List<SceneObject>();
        // The group is picked at random and may be switched off at that moment, so a newcomer can
        // start out inactive. Names can repeat after a removal, which is harmless as nothing looks
        // them up.
        void Add()
        {
            var o = scene.CreateObject("o" + objects.Count, groups[random.Next(groups.Length)],
                new Vector3(R(random, 300), R(random, 300), R(random, 20)));
            if (random.Next(2) == 0) o.AddComponent<SphereCollider>().Radius = 5 + random.NextSingle() * 40;
            else o.AddComponent<BoxCollider>().Size = new Vector3(10 + random.NextSingle() * 60, 8, 1);
            objects.Add(o);
        }
        for (int i = 0; i < 120; i++) Add();
        var results = new List<Collider>();

        for (int round = 0; round < 60; round++)
        {
            // A query first, so that every change below lands on colliders already filed.
            scene.Physics.OverlapSphere(Vector3.Zero, 1, results);
            var o = objects[random.Next(objects.Count)];
            // Sixty rounds over six cases apply each kind of change ten times.
            switch (round % 6)
            {
                case 0: o.SetActive(!o.ActiveSelf); break;
                // Switches a group on in two draws out of three, so that enough colliders stay
                // active to be found.
                case 1: groups[random.Next(groups.Length)].SetActive(random.Next(3) != 0); break;
                case 2: o.Transform.SetParent(groups[random.Next(groups.Length)].Transform); break;
                case 3: o.GetComponent<Collider>()!.Enabled ^= true; break;
                case 4:
                    // The object leaves the expected list at once; the step then lets the
                    // destruction take effect before the query and the count are compared.
                    scene.Destroy(o);
                    objects.Remove(o);
                    scene.Steps(1);
                    break;
                case 5: Add(); Add(); break;
            }

            var centre = new Vector3(R(random, 300), R(random, 300), R(random, 10));
            float radius = 20 + random.NextSingle() * 200;
            scene.Physics.OverlapSphere(centre, radius, results);
            // The brute-force side must filter here, since OverlapSphere may not return colliders
            // that are disabled or under an inactive parent.
            var expected = objects.SelectMany(x => x.Components.OfType<Collider>())
                .Where(c => c.Enabled && c.SceneObject.ActiveInHierarchy && c.OverlapsSphere(centre, radius)).ToList();

            Assert.Equal(expected, results);
            // Each object has one collider, and switched-off ones still count; only destruction
            // lowers the number.
            Assert.Equal(objects.Count, scene.Physics.ColliderCount);
        }
    }

    [Fact]
    public void Overlap_matches_a_brute_force_scan_after_half_a_crowded_galaxy_is_destroyed_in_one_frame()
    {
        var random = new Random(6);
        var scene = TestScenes.New();
        var holder = scene.CreateObject("PointHolder");
        SceneObject Add(int i)
        {
            var o = scene.CreateObject("o" + i, holder, new Vector3(R(random, 400), R(random, 400), R(random, 20)));
            o.AddComponent<SphereCollider>().Radius = 5 + random.NextSingle() * 40;
            return o;
        }
        // ToList creates the 400 objects once. A lazy sequence would create them again each time
        // it was read.
        var objects = Enumerable.Range(0, 400).Select(Add).ToList();
        // One extra collider too large for cells, destroyed with the rest.
        var huge = scene.CreateObject("huge", holder);
        // Never joins the objects list, so if it outlived its destruction it would turn up as an
        // extra result: its sphere reaches every query made below.
        huge.AddComponent<SphereCollider>().Radius = 1e9f;
        var results = new List<Collider>();
        scene.Physics.OverlapSphere(Vector3.Zero, 1, results);

        scene.Destroy(huge);
        foreach (var o in objects.Where((_, i) => i % 2 == 0)) scene.Destroy(o);
        // The survivors are the 200 odd-numbered objects, still in creation order, which the
        // comparison relies on.
        objects = objects.Where((_, i) => i % 2 == 1).ToList();
        scene.Steps(1);
        // Survivors move within and across cells, and newcomers arrive in the same cells.
        foreach (var o in objects.Take(50)) o.Transform.LocalPosition += new Vector3(R(random, 300), R(random, 300), 0);
        objects.AddRange(Enumerable.Range(400, 100).Select(Add));

        for (int round = 0; round < 20; round++)
        {
            var centre = new Vector3(R(random, 450), R(random, 450), R(random, 10));
            float radius = 20 + random.NextSingle() * 250;
            scene.Physics.OverlapSphere(centre, radius, results);
            var expected = objects.Select(o => o.GetComponent<Collider>()!).Where(c => c.OverlapsSphere(centre, radius)).ToList();
            Assert.Equal(expected, results);
        }
        // 200 survivors and 100 newcomers make 300; the huge collider must be gone from the count
        // as well.
        Assert.Equal(objects.Count, scene.Physics.ColliderCount);
    }

    /// <summary>
    /// Maps [0, 1) evenly onto −half to half: a draw of 0.75 with half = 200 gives 100.
    /// </summary>
    static float R(Random r, float half) => (r.NextSingle() * 2 - 1) * half;
}
