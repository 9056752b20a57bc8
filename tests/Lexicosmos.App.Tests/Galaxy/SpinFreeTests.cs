/*
 * Steps a scene holding one SpinFree component and reads the resulting heading, rotation or
 * direction factor. The component turns its object, or its parent when spinParent is set, by 10
 * degrees per second times that factor, which ramps up to full speed when it starts below 1. Build
 * applies a test's settings before the first step, so they are in force from the first frame.
 * Headings are taken from the forward vector about the vertical axis.
 */
using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.App.Tests.Galaxy;

public sealed class SpinFreeTests
{
    static (Scene scene, SceneObject obj, SpinFree spin) Build(Action<SpinFree> configure)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("Moon");
        var spin = obj.AddComponent<SpinFree>();
        configure(spin);
        return (scene, obj, spin);
    }

    /// <summary>
    /// Ten frames of 0.1 s at 10 degrees per second give 10 degrees. Direction is left at its
    /// default, so the result also shows that no ramp runs unless a test lowers it.
    /// </summary>
    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, -10f)]
    public void Turns_at_full_speed_from_the_first_frame_in_the_chosen_direction(bool clockwise, float expectedDegrees)
    {
        var (scene, obj, _) = Build(s => { s.spin = true; s.clockwise = clockwise; });

        for (int i = 0; i < 10; i++) scene.Step(0.1f);

        Assert.Equal(expectedDegrees, Angles.HeadingAboutY(obj.Transform.Forward), 3);
    }

    /// <summary>
    /// No setting is touched here, which shows that spin is off by default.
    /// </summary>
    [Fact]
    public void Switched_off_it_does_not_turn()
    {
        var (scene, obj, _) = Build(_ => { });

        for (int i = 0; i < 10; i++) scene.Step(0.1f);

        Approx.SameRotation(Quaternion.Identity, obj.Transform.Rotation, 1e-5f);
    }

    /// <summary>
    /// The factor grows before the frame's turn is applied: the first frame already uses 0.1, and
    /// the sum 0.1 + … + 1.0 is 5.5. Turning first would give 4.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 5.5f)]   // factor grows by 0.1 per 0.1 s frame: 10 × 0.1 × (0.1 + 0.2 + … + 1.0) degrees
    [InlineData(4f, 2.75f)]  // ramp of 2 s: factor 0.05, 0.10, … 0.50 over the first second
    public void Ramps_up_from_a_standstill_over_directionChangeSpeed_halves_of_a_second(float directionChangeSpeed, float firstSecondDegrees)
    {
        var (scene, obj, spin) = Build(s => { s.spin = true; s.direction = 0f; s.directionChangeSpeed = directionChangeSpeed; });

        for (int i = 0; i < 10; i++) scene.Step(0.1f);

        Assert.Equal(firstSecondDegrees, Angles.HeadingAboutY(obj.Transform.Forward), 2);
        // Only the ramp of one second is complete by now; with a directionChangeSpeed of 4 the
        // factor has reached just 0.5.
        if (directionChangeSpeed == 2f) Assert.Equal(1f, spin.direction, 4);
    }

    [Fact]
    public void After_the_ramp_it_holds_full_speed()
    {
        var (scene, obj, spin) = Build(s => { s.spin = true; s.direction = 0f; });

        for (int i = 0; i < 10; i++) scene.Step(0.1f);
        float afterRamp = Angles.HeadingAboutY(obj.Transform.Forward);
        for (int i = 0; i < 10; i++) scene.Step(0.1f);

        // Ten float additions of 0.1 need not land exactly on 1, hence the small tolerance.
        Assert.True(spin.direction >= 1f - 1e-5f, $"direction {spin.direction}");
        Assert.Equal(afterRamp + 10f, Angles.HeadingAboutY(obj.Transform.Forward), 2);
    }

    [Fact]
    public void The_ramp_overshoots_slightly_and_stays_where_the_last_step_left_it()
    {
        var (scene, _, spin) = Build(s => { s.spin = true; s.direction = 0.95f; });

        scene.Step(0.3f);
        scene.Step(0.3f);

        // The first step takes 0.95 to 0.95 + 0.3 = 1.25 without clamping to 1. The second finds
        // the factor already past 1 and adds nothing.
        Assert.Equal(1.25f, spin.direction, 5);
    }

    /// <summary>
    /// The first ten frames raise the factor to 1 without turning the object. Once switched on, it
    /// covers the full 10 degrees in a second; a ramp that waited for the switch would give 5.5.
    /// </summary>
    [Fact]
    public void The_ramp_runs_while_switched_off_so_it_starts_at_full_speed_later()
    {
        var (scene, obj, spin) = Build(s => { s.direction = 0f; });

        for (int i = 0; i < 10; i++) scene.Step(0.1f);
        Approx.SameRotation(Quaternion.Identity, obj.Transform.Rotation, 1e-5f);

        spin.spin = true;
        for (int i = 0; i < 10; i++) scene.Step(0.1f);

        Assert.Equal(10f, Angles.HeadingAboutY(obj.Transform.Forward), 2);
    }

    [Fact]
    public void With_spinParent_the_parent_turns_and_the_object_keeps_its_own_rotation()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("Planet_and_Ring");
        var child = parent.CreateChild("Ring", new Vector3(5, 0, 0));
        var spin = child.AddComponent<SpinFree>();
        spin.spin = true;
        spin.spinParent = true;

        for (int i = 0; i < 9; i++) scene.Step(1f);

        // Nine steps of 1 s at 10 degrees per second turn the parent by 90 degrees. That carries
        // the child from (5, 0, 0) to (0, 0, −5), while its local rotation stays untouched.
        Assert.Equal(90f, Angles.HeadingAboutY(parent.Transform.Forward), 2);
        Approx.SameRotation(Quaternion.Identity, child.Transform.LocalRotation, 1e-5f);
        Approx.Equal(new Vector3(0, 0, -5), child.Transform.Position, 1e-3f);
    }

    /// <summary>
    /// Three steps must leave exactly one log line, so the message may not repeat each frame. The
    /// object must not turn itself in place of the absent parent.
    /// </summary>
    [Fact]
    public void With_spinParent_but_no_parent_it_says_so_once_and_stays_still()
    {
        var log = new MemoryLog();
        var scene = new Scene(new SceneOptions { Log = log });
        var obj = scene.CreateObject("Orphan");
        var spin = obj.AddComponent<SpinFree>();
        spin.spin = true;
        spin.spinParent = true;

        for (int i = 0; i < 3; i++) scene.Step(0.1f);

        Assert.Equal(["SpinFree on \"Orphan\" is set to turn its parent but has none."], log.Lines);
        Approx.SameRotation(Quaternion.Identity, obj.Transform.Rotation, 1e-5f);
    }
}
