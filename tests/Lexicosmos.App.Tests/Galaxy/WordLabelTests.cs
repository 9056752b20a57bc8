/*
 * Checks the labels of plotted words: their lift on start, the picking box, their size under a
 * changing field of view and the way they face the camera. Each test plots canned words straight
 * through the plotter, with no word service, and then steps the scene so that the components run.
 * Positions and sizes meant as a baseline are read after plotting but before the first step.
 */
using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Galaxy;

public sealed class WordLabelTests : PlotTestBase
{
    /// <summary>Every text measures 60 × 20 font units: extents (3, 1, 0) in the label's space.</summary>
    sealed class FixedMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, FontStyle style) => new(60, 20);
    }

    static TextLabel LabelOf(SceneObject element) => element.GetComponentInChildren<TextLabel>()!;

    /// <summary>
    /// Rank 1 is the galaxy case, lifted by 200; the lower ranks are lifted by 40.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 40f)]
    [InlineData(0.75f, 40f)]
    [InlineData(0.5f, 40f)]
    [InlineData(1f, 200f)]
    public void Labels_are_lifted_once_on_start_five_times_as_far_under_a_galaxy(float rank, float lift)
    {
        var f = Started();
        f.Plotter.Plot2d(Reply(new CannedWord("Solo", 0, 0, rank)));
        var label = LabelOf(f.Elements[0]).Transform;
        // Read before the first step, because the lift happens on start. The second step below
        // would show a lift applied on each frame.
        Vector3 before = label.Position;
        f.Step(0);
        f.Step(0);

        var moved = label.Position - before;
        Assert.Equal(0f, moved.X, 3);
        Assert.Equal(lift, moved.Y, 3);
        Assert.Equal(0f, moved.Z, 3);
    }

    [Theory]
    [InlineData(0.95f)]
    [InlineData(1f)]
    public void The_picking_box_is_sized_from_the_label_text_extents(float rank)
    {
        var f = Started(new FixedMeasurer());
        f.Plotter.Plot2d(Reply(new CannedWord("Solo", 0, 0, rank)));
        f.Step(0);

        var label = LabelOf(f.Elements[0]);
        // The box is a sibling of the label, so it is reached through the label's parent.
        var box = label.SceneObject.Parent!.Find("InvisibleCollider")!;
        Assert.Equal(new Vector3(3, 1, 0), label.Extents);
        Assert.Equal(new Vector3(80, 60, 150), box.Transform.LocalScale);
        Assert.NotNull(box.GetComponent<BoxCollider>());
        Assert.Equal(0, box.Layer);
    }

    /// <summary>
    /// The factor is 0.5 + fov / 120: 60 gives 1, 90 gives 1.25 and 30 gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f)]
    [InlineData(90f, 1.25f)]
    [InlineData(120f, 1.5f)]
    [InlineData(30f, 0.75f)]
    public void Label_size_follows_the_field_of_view_from_its_start_size(float fov, float factor)
    {
        var f = Started();
        f.Plotter.Plot2d(Reply(new CannedWord("Solo", 0, 0, 0.95f)));
        var label = LabelOf(f.Elements[0]);
        float start = label.FontSize;
        f.Step(0);
        // A detour through another field of view shows that the size is worked out from the start
        // size. Scaling the current size would carry the factor for 100 into the result.
        f.Camera.FieldOfView = 100;
        f.Step(0);
        f.Camera.FieldOfView = fov;
        f.Step(0);

        Assert.Equal(start * factor, label.FontSize, 3);
    }

    [Fact]
    public void Labels_face_the_screen_whatever_the_element_turn_or_camera_turn()
    {
        var f = Started();
        f.Plotter.Plot2d(Reply(new CannedWord("Milky", 0, 0, 1f), new CannedWord("Ring", 1, 1, 0.85f)));
        f.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.2f, -0.1f, 0.4f);
        f.StepFor(3);

        Assert.All(f.Elements, e =>
        {
            var q = LabelOf(e).Transform.Rotation;
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is ignored.
            Assert.True(MathF.Abs(Quaternion.Dot(q, f.Camera.Transform.Rotation)) > 0.99999f, e.Name);
        });
    }

    [Fact]
    public void CenterOnTag_and_AlwaysFaceCamera_follow_their_targets()
    {
        var f = Started();
        f.Plotter.Plot2d(Reply(new CannedWord("Solo", 0, 0, 0.95f)));
        var marker = f.Scene.CreateObject("Marker");
        marker.AddComponent<CenterOnTag>().m_Text = LabelOf(f.Elements[0]);
        // Placed off to the side, so that facing the camera's position differs from copying the
        // camera's rotation, which is what the marker does.
        var sprite = f.Scene.CreateObject("Sprite", localPosition: new Vector3(100, 0, 0));
        sprite.AddComponent<AlwaysFaceCamera>();
        f.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f);
        f.Step();
        f.Step();

        Assert.Equal(LabelOf(f.Elements[0]).Transform.Position, marker.Transform.Position);
        Assert.Equal(f.Camera.Transform.Rotation, marker.Transform.Rotation);
        var toCamera = Vector3.Normalize(f.Camera.Transform.Position - sprite.Transform.Position);
        Assert.True(Vector3.Dot(sprite.Transform.Forward, toCamera) > 0.9999f);
    }
}
