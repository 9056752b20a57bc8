/*
 * Checks the size a text label reports, first with the scene's default measurer through relations
 * between sizes, then with a fixed measurer through exact numbers.
 */
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Text;

public class TextLabelTests
{
    [Fact]
    public void Extents_grow_with_text_length_and_font_size()
    {
        var scene = TestScenes.New();
        var label = scene.CreateObject("label").AddComponent<TextLabel>();

        // Empty text is the base case and must have exactly zero width.
        label.Text = "";
        Assert.Equal(0f, label.Extents.X);
        label.Text = "cat";
        float three = label.Extents.X;
        label.Text = "catastrophe";
        float eleven = label.Extents.X;
        label.FontSize *= 2;
        float doubled = label.Extents.X;
        // Set after the doubled width was read, so the last width differs from it by the weight
        // alone.
        label.Style = FontStyle.Bold;

        Assert.True(three > 0);
        Assert.True(eleven > three * 2);
        Assert.Equal(eleven * 2, doubled, 3);
        Assert.True(label.Extents.X > doubled);
        Assert.True(label.Extents.Y > 0);
    }

    /// <summary>
    /// Gives 10 per character and a height of 20 whatever the font size or style, so expected
    /// extents can be computed by hand.
    /// </summary>
    sealed class FixedMeasurer : ITextMeasurer
    {
        public System.Numerics.Vector2 Measure(string text, float fontSize, FontStyle style) => new(text.Length * 10, 20);
    }

    [Fact]
    public void Extents_come_from_the_scenes_measurer_in_label_units()
    {
        var scene = TestScenes.New();
        scene.TextMeasurer = new FixedMeasurer();
        var label = scene.CreateObject("label").AddComponent<TextLabel>();
        label.Text = "abcd";
        label.ForceMeshUpdate();

        // Extents are half sizes: four characters measure 40, half is 20, then converted from
        // points to world units.
        Assert.Equal(4 * 10 * 0.5f * TextLabel.WorldUnitsPerPoint, label.Extents.X, 5);
        Assert.Equal(20 * 0.5f * TextLabel.WorldUnitsPerPoint, label.Extents.Y, 5);
    }
}
