/*
 * Builds a random chain of five nested objects and compares WorldPose, worked down one child at a
 * time, with what each Transform reports. Then it starts a pose in the middle of the chain and
 * expects the same agreement.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Physics;

/// <summary>The pose the grid works out down a subtree must be exactly what the transforms themselves say.</summary>
public class WorldPoseTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_pose_worked_down_a_chain_is_bit_for_bit_the_transforms_own(int seed)
    {
        var random = new Random(seed);
        var scene = TestScenes.New();
        var chain = new List<SceneObject> { scene.CreateObject("root") };
        // Each new object is parented to the last one, giving a single line of descent.
        for (int i = 1; i < 5; i++) chain.Add(scene.CreateObject("level" + i, chain[^1]));
        foreach (var o in chain)
        {
            var t = o.Transform;
            t.LocalPosition = new Vector3(R(random, 500), R(random, 500), R(random, 500));
            t.LocalEulerAngles = new Vector3(R(random, 180), R(random, 180), R(random, 180));
            t.LocalScale = new Vector3(0.2f + random.NextSingle() * 3, 0.2f + random.NextSingle() * 3, 0.2f + random.NextSingle() * 3);
        }
        // Switches off levels 2, 3 and 4 in effect, while the root and level 1 stay active.
        chain[2].SetActive(false);

        var pose = WorldPose.Of(chain[0].Transform);
        for (int i = 0; i < chain.Count; i++)
        {
            var t = chain[i].Transform;
            // Child builds on the parent's pose, so the chain must be walked from the root without
            // skipping a level.
            if (i > 0) pose = pose.Child(t);
            // No tolerance is given: the same arithmetic in a different order could round
            // differently and fail.
            Assert.Equal(t.LocalToWorldMatrix, pose.Matrix);
            Assert.Equal(t.Rotation, pose.Rotation);
            Assert.Equal(t.LossyScale, pose.Scale);
            Assert.Equal(t.TransformPoint(Vector3.One), pose.TransformPoint(Vector3.One));
            Assert.Equal(chain[i].ActiveInHierarchy, pose.Active);
        }
        // Read from the middle of the chain, as a refresh of a moved child does.
        var middle = WorldPose.Of(chain[3].Transform);
        Assert.Equal(chain[3].Transform.LocalToWorldMatrix, middle.Matrix);
        // The object is active itself; the flag must come from its inactive parent.
        Assert.False(middle.Active);
    }

    static float R(Random r, float half) => (r.NextSingle() * 2 - 1) * half;
}
