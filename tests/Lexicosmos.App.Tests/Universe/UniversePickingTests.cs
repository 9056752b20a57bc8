/*
 * Compares the universe's grid search and star picking with a plain scan over the same random
 * points. Cloud makes the points from a seed, so a failing case can be repeated. The first test
 * sends rays through a UniverseGrid and requires each point within reach to be visited and none
 * twice; extra points beyond the reach are allowed. The second builds stars in a scene and
 * compares Pick with a scan of every star's pixel.
 */
using System.Numerics;
using Lexicosmos.App.Universe;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Universe;

/// <summary>The grid finds what a scan of every point would, and the pick the star a scan would name.</summary>
public sealed class UniversePickingTests
{
    static Vector3[] Cloud(int n, int seed)
    {
        // One generator feeds the centres first and the points after them, so changing the order
        // of the draws changes the cloud a seed gives.
        var rng = new Random(seed);
        // Clustered, as a map is: a few dense blobs in a sparse haze.
        var centres = Enumerable.Range(0, 6).Select(_ => new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) * 2 - Vector3.One).ToArray();
        return Enumerable.Range(0, n).Select(i =>
        {
            var jitter = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) - new Vector3(0.5f);
            // One point in four is haze, up to 1 from the middle on each axis. The others lie
            // within 0.15 of a centre on each axis, so a cluster at the edge can reach 1.15.
            return i % 4 == 0 ? jitter * 2f : centres[i % centres.Length] + jitter * 0.3f;
        }).ToArray();
    }

    static float DistanceToRay(Vector3 p, Vector3 origin, Vector3 direction, out float along)
    {
        // The dot product is a length along the ray only because direction is a unit vector. It is
        // negative for a point behind the origin.
        along = Vector3.Dot(p - origin, direction);
        return Vector3.Distance(p, origin + direction * along);
    }

    /// <summary>
    /// The reach at a distance t is reach + perUnit × t. The cases are a tube of constant width,
    /// one that widens, and a cone starting at zero, whose reach at distance 4 is 0.05 × 4 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(1, 0.02f, 0f)]
    [InlineData(2, 0.05f, 0.01f)]
    [InlineData(3, 0.0f, 0.05f)]
    public void A_ray_visits_every_point_within_its_reach_once(int seed, float reach, float perUnit)
    {
        var points = Cloud(20_000, seed);
        var grid = new UniverseGrid(points);
        // A seed other than the cloud's, so the rays do not repeat the numbers that placed the
        // points.
        var rng = new Random(seed + 100);
        for (int ray = 0; ray < 20; ray++)
        {
            var origin = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, -3f);
            // The z part is at least 2 / √4.5, about 0.94 after normalizing, so a ray of length 10
            // from z = −3 ends beyond z = 6 and crosses the full depth of the cloud.
            var direction = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 2f));
            var seen = new List<int>();
            grid.VisitAlongRay(origin, direction, 10f, reach, perUnit, ref seen, static (ref List<int> s, int i) => s.Add(i));

            Assert.Equal(seen.Count, seen.Distinct().Count());
            var visited = seen.ToHashSet();
            for (int i = 0; i < points.Length; i++)
            {
                float d = DistanceToRay(points[i], origin, direction, out float along);
                if (along >= 0 && along <= 10f && d <= reach + perUnit * along)
                    Assert.True(visited.Contains(i), $"Point {i}, {d} from ray {ray}, was not visited.");
            }
        }
    }

    [Fact]
    public void The_star_picked_under_the_pointer_is_the_one_a_scan_of_every_star_finds()
    {
        var scene = new Scene(new SceneOptions { Log = new MemoryLog() });
        var camera = scene.CreateObject("Main Camera", localPosition: UniverseView.Centre - new Vector3(0, 0, UniverseView.OverviewDistance))
            .AddComponent<Camera>();
        var places = Cloud(30_000, 7);
        var words = Enumerable.Range(0, places.Length).Select(i => $"w{i}").ToArray();
        var map = UniverseMap.From("en", words, places.Select(p => p * 0.9f).ToArray(), 40_000);
        var stars = UniverseStars.Build(scene.CreateObject("Universe"), map, thresholds: null, labelCount: 10);
        // Row-vector order: the view comes first and the projection second, as Vector4.Transform
        // multiplies the point from the left.
        var viewProj = camera.WorldToCameraMatrix * camera.ProjectionMatrix;

        var rng = new Random(3);
        int hits = 0;
        for (int k = 0; k < 200; k++)
        {
            var pointer = new Vector2(rng.NextSingle() * camera.PixelWidth, rng.NextSingle() * camera.PixelHeight);
            int picked = stars.Pick(camera, pointer, UniverseView.PickPixels);

            // The scan: every star's pixel, the nearest within reach (ties to the nearer along the view).
            int best = -1;
            float bestD = float.MaxValue;
            for (int i = 0; i < stars.World.Length; i++)
            {
                var clip = Vector4.Transform(new Vector4(stars.World[i], 1f), viewProj);
                // Must come before the division by W: a star behind the camera has a negative W
                // and would be mirrored onto the screen.
                if (clip.W <= 1f) continue;
                // Takes −1..1 to pixels, so 0 lands on the middle of the screen. Y is not flipped,
                // so it grows in the same direction as in clip space.
                var px = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * camera.PixelWidth, (clip.Y / clip.W * 0.5f + 0.5f) * camera.PixelHeight);
                float d = Vector2.Distance(px, pointer);
                // The strict < keeps the lower index when two stars are equally far from the
                // pointer. That does not affect the result, as the check below compares distances
                // and not indices.
                if (d <= UniverseView.PickPixels && d < bestD) { bestD = d; best = i; }
            }
            if (best < 0)
            {
                Assert.Equal(-1, picked);
                continue;
            }
            hits++;
            Assert.True(picked >= 0, $"Nothing picked at {pointer}; the scan found {best} {bestD:0.00} px away.");
            var pc = Vector4.Transform(new Vector4(stars.World[picked], 1f), viewProj);
            float pickedD = Vector2.Distance(new Vector2((pc.X / pc.W * 0.5f + 0.5f) * camera.PixelWidth, (pc.Y / pc.W * 0.5f + 0.5f) * camera.PixelHeight), pointer);
            // Another star than the scan's is accepted if it is at most half a pixel farther away:
            // 3.4 px passes against 3.0 px, 3.6 px does not.
            Assert.True(pickedD <= bestD + 0.5f, $"Picked a star {pickedD:0.00} px away where the scan found one {bestD:0.00} px away.");
        }
        Assert.True(hits > 50, $"Only {hits} of 200 pointers were over a star: the test does not test much.");
    }
}
