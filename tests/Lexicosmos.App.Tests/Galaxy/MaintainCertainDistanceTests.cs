/*
 * Places a body with MaintainCertainDistance near other colliders, steps the scene and compares
 * where the body ends up. The data rows vary one neighbour, the distance and whether the mover has
 * its own collider; the separate fact adds a second neighbour to show how pushes add up. The
 * component goes on last, once the neighbours are in place.
 */
using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.App.Tests.Galaxy;

public sealed class MaintainCertainDistanceTests
{
    static readonly Vector3 Home = new(200, 50, 1000);

    static SceneObject Body(Scene scene, string name, Vector3 position)
    {
        var o = scene.CreateObject(name, localPosition: position);
        o.AddComponent<SphereCollider>().Radius = 1f;
        return o;
    }

    /// <summary>
    /// A move is the unit vector from neighbour to mover times the distance, whatever the gap: a
    /// rock at (0, −60, 0) with distance 25 gives (0, 1, 0) × 25.
    /// </summary>
    public static TheoryData<Vector3, string, float, bool, Vector3> Neighbourhoods => new()
    {
        // other collider's offset, its name, distance, mover has its own collider, expected displacement
        { new Vector3(40, 0, 0), "Rock", 100f, true, new Vector3(-100, 0, 0) },
        { new Vector3(0, -60, 0), "Rock", 25f, true, new Vector3(0, 25, 0) },
        { new Vector3(40, 0, 0), "Moon", 100f, true, Vector3.Zero },          // bears the mover's own name
        { new Vector3(150, 0, 0), "Rock", 300f, true, Vector3.Zero },         // the query radius stays 100
        { new Vector3(40, 0, 0), "Rock", 100f, false, Vector3.Zero },         // fewer than two colliders found
        { Vector3.Zero, "Rock", 100f, true, Vector3.Zero },                   // no direction from a collider right here
    };

    [Theory]
    [MemberData(nameof(Neighbourhoods))]
    public void Steps_away_from_each_other_collider_once_on_start(
        Vector3 otherOffset, string otherName, float distance, bool ownCollider, Vector3 expectedDisplacement)
    {
        var scene = new Scene();
        var moon = ownCollider ? Body(scene, "Moon", Home) : scene.CreateObject("Moon", localPosition: Home);
        Body(scene, otherName, Home + otherOffset);
        moon.AddComponent<MaintainCertainDistance>().distance = distance;

        // Five steps must end where one does. In the second row the rock is still only 85 away
        // after the move, inside the radius of 100, so a push repeated each frame would show.
        for (int i = 0; i < 5; i++) scene.Step(0.1f);

        Approx.Equal(Home + expectedDisplacement, moon.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Each_step_starts_where_the_previous_one_left_the_object()
    {
        var scene = new Scene();
        var moon = Body(scene, "Moon", Vector3.Zero);
        Body(scene, "Rock", new Vector3(40, 0, 0));
        Body(scene, "Dust", new Vector3(0, 40, 0));
        moon.AddComponent<MaintainCertainDistance>();

        scene.Step(0.1f);

        var afterFirst = new Vector3(-100, 0, 0);
        // The second push starts from (−100, 0, 0): away from the dust is (−100, −40, 0), which
        // scaled to 100 gives about (−92.8, −37.1, 0). Measuring both pushes from the origin would
        // end at (−100, −100, 0) instead.
        var expected = afterFirst + Vector3.Normalize(afterFirst - new Vector3(0, 40, 0)) * 100f;
        Approx.Equal(expected, moon.Transform.Position, 1e-3f);
    }
}
