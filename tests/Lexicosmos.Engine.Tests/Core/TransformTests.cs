/*
 * Tests how a Transform turns local values into world values and back through its chain of
 * parents. Expected results are worked out by hand from quarter turns and compared through Approx,
 * since the rotations leave rounding errors. The numbers rest on these conventions: forward is +z,
 * and +90 degrees takes x to y about z, z to x about y, and y to z about x. Pair builds the usual
 * parent and child; tests that need deeper chains or root objects make their own scene.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Poses the parent first and then creates the child under it. The child is given no pose of
    /// its own, so each test sets the local or world value it is about.
    /// </summary>
    static (SceneObject parent, SceneObject child) Pair(Vector3 parentPos, Quaternion parentRot, Vector3 parentScale)
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("parent");
        parent.Transform.LocalPosition = parentPos;
        parent.Transform.LocalRotation = parentRot;
        parent.Transform.LocalScale = parentScale;
        var child = scene.CreateObject("child", parent);
        return (parent, child);
    }

    /// <summary>
    /// Order matters in the last row: (1,0,0) is scaled to (2,0,0), turned to (0,2,0), then moved
    /// to (1,2,0). Turning before scaling would give (1,1,0). In the third row the y-turn takes
    /// (0,0,2) to (2,0,0), and the parent's position makes it (7,5,5).
    /// </summary>
    public static TheoryData<Vector3, Quaternion, Vector3, Vector3, Vector3> ParentedPositions() => new()
    {
        // parent position, parent rotation, parent scale, child local position, expected world position
        { new(10, 0, 0), Quaternion.Identity, Vector3.One, new(1, 2, 3), new(11, 2, 3) },
        { Vector3.Zero, MathX.AngleAxis(90, Vector3.UnitZ), Vector3.One, new(1, 0, 0), new(0, 1, 0) },
        { new(5, 5, 5), MathX.AngleAxis(90, Vector3.UnitY), Vector3.One, new(0, 0, 2), new(7, 5, 5) },
        { Vector3.Zero, Quaternion.Identity, new(2, 3, 4), new(1, 1, 1), new(2, 3, 4) },
        // Scale acts in the parent's own frame, before its turn.
        { new(1, 0, 0), MathX.AngleAxis(90, Vector3.UnitZ), new(2, 1, 1), new(1, 0, 0), new(1, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(ParentedPositions))]
    public void World_position_follows_parent_translation_rotation_and_scale(
        Vector3 parentPos, Quaternion parentRot, Vector3 parentScale, Vector3 local, Vector3 expected)
    {
        var (_, child) = Pair(parentPos, parentRot, parentScale);
        child.Transform.LocalPosition = local;

        Approx.Equal(expected, child.Transform.Position);
        // The setter has to undo the parent's move, turn and scale to find a local position;
        // reading the world position back shows that it did.
        child.Transform.Position = expected + new Vector3(1, 1, 1);
        Approx.Equal(expected + new Vector3(1, 1, 1), child.Transform.Position);
    }

    /// <summary>
    /// Position has to agree with the full matrix chain here. Folding top's scale into mid's own
    /// axes would stretch the leaf's x before the turn and give (0,2,0) instead of (0,1,0).
    /// </summary>
    [Fact]
    public void Non_uniform_scale_above_a_rotated_parent_places_grandchildren_where_the_matrix_does()
    {
        var scene = TestScenes.New();
        var top = scene.CreateObject("top");
        top.Transform.LocalScale = new Vector3(2, 1, 1);
        var mid = scene.CreateObject("mid", top);
        mid.Transform.LocalRotation = MathX.AngleAxis(90, Vector3.UnitZ);
        var leaf = scene.CreateObject("leaf", mid, new Vector3(1, 0, 0));

        // mid turns (1,0,0) to (0,1,0); top then stretches x only, which leaves it alone.
        Approx.Equal(new Vector3(0, 1, 0), leaf.Transform.Position);
        Approx.Equal(Vector3.Transform(new Vector3(1, 0, 0), mid.Transform.LocalToWorldMatrix), leaf.Transform.Position);
        // The inverse must lead back to the leaf's local position under mid.
        Approx.Equal(new Vector3(1, 0, 0), mid.Transform.InverseTransformPoint(leaf.Transform.Position));
    }

    /// <summary>
    /// The quarter turns are about different axes, so their order shows: the parent's turn applied
    /// before the child's would leave forward at +x.
    /// </summary>
    [Fact]
    public void World_rotation_composes_parent_then_child()
    {
        var (parent, child) = Pair(Vector3.Zero, MathX.AngleAxis(90, Vector3.UnitY), Vector3.One);
        child.Transform.LocalRotation = MathX.AngleAxis(90, Vector3.UnitX);

        // Child's forward: x-turn sends +z to −y; parent's y-turn leaves −y.
        Approx.Equal(-Vector3.UnitY, child.Transform.Forward);
        var wanted = MathX.AngleAxis(30, Vector3.UnitZ);
        // Setting the world rotation must take the parent's quarter turn out of the local one, or
        // reading it back would include that turn twice over.
        child.Transform.Rotation = wanted;
        Approx.SameRotation(wanted, child.Transform.Rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_only_when_asked(bool keepWorld)
    {
        var scene = TestScenes.New();
        var parent = scene.CreateObject("parent", null, new Vector3(10, 20, 30));
        parent.Transform.LocalRotation = MathX.AngleAxis(45, Vector3.UnitY);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // Without a parent, local and world position are the same (1,2,3), so the two cases below
        // differ only in which of them survives.
        var obj = scene.CreateObject("obj", null, new Vector3(1, 2, 3));
        var rot = MathX.AngleAxis(20, Vector3.UnitX);
        obj.Transform.Rotation = rot;

        obj.Transform.SetParent(parent.Transform, keepWorld);

        Assert.Same(parent, obj.Parent);
        Assert.DoesNotContain(obj, scene.Roots);
        if (keepWorld)
        {
            Approx.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
            Approx.SameRotation(rot, obj.Transform.Rotation);
            // The parent scales by 2, so a world scale of one means the local scale was halved to
            // make up for it.
            Approx.Equal(Vector3.One, obj.Transform.LossyScale);
        }
        else
        {
            // The numbers stay as they were but now count from the parent, so the object's place
            // in the world changes.
            Approx.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        }

        // A null parent makes the object a root of the scene again.
        obj.Transform.SetParent(null);
        Assert.Contains(obj, scene.Roots);
    }

    /// <summary>
    /// The child already hangs under the parent, so the reverse link would close a loop and a walk
    /// up the chain would never reach a root.
    /// </summary>
    [Fact]
    public void SetParent_refuses_a_cycle()
    {
        var (parent, child) = Pair(Vector3.Zero, Quaternion.Identity, Vector3.One);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void RotateAround_moves_position_and_turns_orientation()
    {
        var scene = TestScenes.New();
        var o = scene.CreateObject("o", null, new Vector3(11, 0, 5));

        o.Transform.RotateAround(new Vector3(10, 0, 5), Vector3.UnitY, 90);

        // Offset +x about +y by +90 becomes −z.
        Approx.Equal(new Vector3(10, 0, 4), o.Transform.Position);
        // The orientation turns with the position: +90 degrees about y takes forward from +z to
        // +x.
        Approx.Equal(Vector3.UnitX, o.Transform.Forward);
    }

    [Fact]
    public void RotateAround_a_child_works_in_world_space()
    {
        var (_, child) = Pair(new Vector3(0, 0, 100), MathX.AngleAxis(30, Vector3.UnitZ), new Vector3(3, 3, 3));
        // Set in world space, this lies at (5,0,0) from the pivot, and the quarter turn about z
        // takes that to (0,5,0). The values pass through the parent's 30 degree turn and its scale
        // of 3, and are compared with a tolerance of 1e-3.
        child.Transform.Position = new Vector3(5, 0, 100);

        child.Transform.RotateAround(new Vector3(0, 0, 100), Vector3.UnitZ, 90);

        Approx.Equal(new Vector3(0, 5, 100), child.Transform.Position, 1e-3f);
    }

    /// <summary>
    /// The numbers are offsets from the object at (1,1,1), not target positions. The last row looks
    /// almost straight down, where the view direction is nearly parallel to world up and the tiny z
    /// alone decides the heading.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(10, 0, 0)]
    [InlineData(-3, 4, -5)]
    [InlineData(0, -10, 0.001f)]
    public void LookAt_points_forward_at_the_target_with_up_kept_up(float x, float y, float z)
    {
        var scene = TestScenes.New();
        var o = scene.CreateObject("o", null, new Vector3(1, 1, 1));
        var target = new Vector3(1 + x, 1 + y, 1 + z);

        o.Transform.LookAt(target);

        Approx.Equal(Vector3.Normalize(target - o.Transform.Position), o.Transform.Forward, 1e-3f);
        // Looking almost straight down leaves up nearly level, with a y of about 0.0001, so a
        // small negative rounding error is allowed.
        Assert.True(Vector3.Dot(o.Transform.Up, Vector3.UnitY) >= -1e-4f, "up must not point down");
        Assert.True(MathF.Abs(Vector3.Dot(o.Transform.Right, Vector3.UnitY)) < 1e-3f, "no roll: right stays level");
    }

    /// <summary>
    /// Both objects start with the same pose and get the same axis and angle, so the different
    /// results come from the frame the axis is read in.
    /// </summary>
    [Fact]
    public void Rotate_turns_about_the_local_axis_and_RotateWorld_about_the_world_axis()
    {
        var scene = TestScenes.New();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b");
        a.Transform.Rotation = b.Transform.Rotation = MathX.AngleAxis(90, Vector3.UnitY); // forward = +x

        a.Transform.Rotate(Vector3.UnitX, 90);      // about its own x: its forward tips to its own −y
        b.Transform.RotateWorld(Vector3.UnitX, 90); // about world x, which is its forward: forward stays

        Approx.Equal(Vector3.UnitX, b.Transform.Forward);
        Approx.Equal(-Vector3.UnitY, a.Transform.Forward);
    }

    /// <summary>
    /// The parent's turn makes world and local angles differ. World angles are compared as a
    /// rotation, because different angle triples can describe the same turn; the local ones must
    /// come back as the numbers that were set.
    /// </summary>
    [Fact]
    public void Euler_angle_properties_round_trip_with_a_parent()
    {
        var (_, child) = Pair(Vector3.Zero, MathX.Euler(10, 20, 30), Vector3.One);
        child.Transform.EulerAngles = new Vector3(40, 50, 60);
        Approx.SameRotation(MathX.Euler(40, 50, 60), child.Transform.Rotation);
        child.Transform.LocalEulerAngles = new Vector3(5, 6, 7);
        Approx.Equal(new Vector3(5, 6, 7), child.Transform.LocalEulerAngles, 1e-3f);
    }

    /// <summary>
    /// Each step changes an ancestor and then reads the leaf, whose own local values stay untouched
    /// until it is reparented. A world value kept from an earlier read and not refreshed would fail
    /// the next check.
    /// </summary>
    [Fact]
    public void World_values_kept_between_changes_follow_every_change_up_the_chain()
    {
        var scene = TestScenes.New();
        var root = scene.CreateObject("root");
        var mid = scene.CreateObject("mid", root, new Vector3(10, 0, 0));
        var leaf = scene.CreateObject("leaf", mid, new Vector3(0, 5, 0));
        var other = scene.CreateObject("other", localPosition: new Vector3(0, 100, 0));
        // This read comes before the first change on purpose: without it there would be no kept
        // value that could go stale.
        Approx.Equal(new Vector3(10, 5, 0), leaf.Transform.Position); // now kept

        root.Transform.Rotation = MathX.AngleAxis(90, Vector3.UnitZ);
        // The root's quarter turn takes (10,5,0) to (-5,10,0).
        Approx.Equal(new Vector3(-5, 10, 0), leaf.Transform.Position);
        mid.Transform.LocalScale = new Vector3(2);
        // Mid's scale doubles the leaf's offset to (0,10,0), giving (10,10,0) under the root,
        // which the root's turn takes to (-10,10,0).
        Approx.Equal(new Vector3(-10, 10, 0), leaf.Transform.Position);
        Approx.Equal(new Vector3(2), leaf.Transform.LossyScale);

        // A new parent's pose counts at once, and keepWorld leaves the world pose where it was.
        mid.Transform.SetParent(other.Transform, keepWorld: false);
        // Mid keeps its local (10,0,0) and its scale of 2 under the new parent at (0,100,0):
        // (10,100,0) plus (0,10,0).
        Approx.Equal(new Vector3(10, 110, 0), leaf.Transform.Position);
        leaf.Transform.SetParent(root.Transform, keepWorld: true);
        // The leaf has left this branch, so moving its former ancestor must not move it.
        other.Transform.Position = Vector3.Zero;
        Approx.Equal(new Vector3(10, 110, 0), leaf.Transform.Position);
        Approx.SameRotation(Quaternion.Identity, leaf.Transform.Rotation);
        root.Transform.Rotation = Quaternion.Identity;
        // To keep its world rotation under the turned root, the leaf took a local turn of -90
        // degrees, which shows once the root is turned back.
        Approx.SameRotation(MathX.AngleAxis(-90, Vector3.UnitZ), leaf.Transform.Rotation);
    }
}
