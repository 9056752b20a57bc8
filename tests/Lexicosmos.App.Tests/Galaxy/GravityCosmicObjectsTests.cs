/*
 * Checks the component that carries an element around a centre in the x/y plane, turning about z.
 * It moves only while targetSet is exactly 1 and a centre is given. The tests set its fields
 * directly, step the scene by chosen frame times and compare the position and rotation reached.
 */
using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.App.Tests.Galaxy;

public sealed class GravityCosmicObjectsTests
{
    static readonly Vector3 CenterAt = new(120, 340, 1000);

    /// <summary>
    /// The angle is speed times elapsed seconds, whatever the number of frames: 1.5 × 20 × 0.5
    /// gives 15 degrees, and 60 frames of 1/60 s at speed 1 give 1 degree.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 20, 0.5f, 15f)]
    [InlineData(2f, 60, 1f, 120f)]
    [InlineData(1f, 60, 1f / 60f, 1f)]
    public void Switched_on_it_turns_about_the_centre_in_the_plane_keeping_its_distance(
        float speed, int frames, float dt, float expectedDegrees)
    {
        var scene = new Scene();
        var center = scene.CreateObject("king", localPosition: CenterAt);
        // Starting on the +x side, which AngleAboutZ reads as 0, makes the final angle equal to
        // the turn made.
        var element = scene.CreateObject("queen", localPosition: CenterAt + new Vector3(80, 0, 0));
        var gravity = element.AddComponent<GravityCosmicObjects>();
        gravity.center = center.Transform;
        gravity.rotationSpeed = speed;
        gravity.targetSet = 1f;

        for (int i = 0; i < frames; i++) scene.Step(dt);

        var offset = element.Transform.Position - CenterAt;
        Assert.Equal(80f, offset.Length(), 2);
        Assert.Equal(1000f, element.Transform.Position.Z, 3);
        Assert.Equal(expectedDegrees, Angles.AngleAboutZ(offset), 1);
        Approx.Equal(CenterAt, center.Transform.Position, 0f);
    }

    /// <summary>
    /// The value 2 rules out a test for "1 or more", and 0.99999 rules out a rounding tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(0.99999f)]
    public void Any_switch_value_but_exactly_1_keeps_it_still(float targetSet)
    {
        var scene = new Scene();
        var center = scene.CreateObject("king", localPosition: CenterAt);
        var element = scene.CreateObject("queen", localPosition: CenterAt + new Vector3(80, 0, 0));
        var gravity = element.AddComponent<GravityCosmicObjects>();
        gravity.center = center.Transform;
        gravity.targetSet = targetSet;

        for (int i = 0; i < 20; i++) scene.Step(0.5f);

        // An exact comparison, so even a tiny drift would fail.
        Assert.Equal(CenterAt + new Vector3(80, 0, 0), element.Transform.Position);
        Assert.Equal(Quaternion.Identity, element.Transform.Rotation);
    }

    [Fact]
    public void About_itself_it_keeps_its_position_and_turns_only_its_orientation()
    {
        var scene = new Scene();
        var element = scene.CreateObject("king", localPosition: CenterAt);
        var gravity = element.AddComponent<GravityCosmicObjects>();
        gravity.center = element.Transform;
        gravity.targetSet = 1f;

        for (int i = 0; i < 10; i++) scene.Step(1f);

        Approx.Equal(CenterAt, element.Transform.Position, 1e-3f);
        // Ten seconds give 20 degrees, so the default rotationSpeed is 2 degrees per second.
        Approx.SameRotation(MathX.AngleAxis(20f, Vector3.UnitZ), element.Transform.Rotation, 1e-5f);
    }

    [Fact]
    public void Switched_on_without_a_centre_it_says_so_once_and_stays_put()
    {
        var log = new MemoryLog();
        var scene = new Scene(new SceneOptions { Log = log });
        var element = scene.CreateObject("queen", localPosition: CenterAt);
        element.AddComponent<GravityCosmicObjects>().targetSet = 1f;

        for (int i = 0; i < 3; i++) scene.Step(0.1f);

        // Comparing the whole log after three frames shows that the message is not repeated in
        // each frame.
        Assert.Equal(["GravityCosmicObjects on \"queen\" has no centre to turn about."], log.Lines);
        Assert.Equal(CenterAt, element.Transform.Position);
    }
}
