/*
 * Checks text measuring with the shipped fonts, from the raw sizes of RaylibTextMeasurer through
 * the extents of a TextLabel to the glyph quads of LabelLayout. The measurer works in points,
 * while labels and quads use world units, so the tests convert with TextLabel.WorldUnitsPerPoint.
 * Labels use the measurer given in the scene's options or installed later by
 * RaylibHost.InstallMeasurer. One FontSet from the fixture serves the whole class.
 */
using System.Numerics;
using Lexicosmos.Engine.Raylib.Text;

namespace Lexicosmos.Engine.Raylib.Tests.Text;

public sealed class MeasurerTests : IClassFixture<FontFixture>
{
    readonly FontSet _fonts;
    readonly RaylibTextMeasurer _measurer;

    /// <summary>
    /// xUnit builds a new instance for each test case, but the fonts come from the shared fixture,
    /// which also disposes them; a test must not do so.
    /// </summary>
    public MeasurerTests(FontFixture fixture)
    {
        _fonts = fixture.Fonts;
        _measurer = new RaylibTextMeasurer(_fonts);
    }

    [Theory]
    [InlineData("sun", "sunlight")]
    [InlineData("i", "iiii")]
    [InlineData("king", "kingdom")]
    [InlineData("Łódź", "Łódź city")]
    public void Label_bounds_grow_with_the_text(string shorter, string longer)
    {
        var scene = new Scene(new SceneOptions { TextMeasurer = _measurer });
        var label = scene.CreateObject("Label").AddComponent<TextLabel>();
        label.FontSize = 36;
        label.Text = shorter;
        Vector3 small = label.Extents;
        label.Text = longer;
        Vector3 big = label.Extents;
        Assert.True(big.X > small.X, $"\"{longer}\" ({big.X}) is not wider than \"{shorter}\" ({small.X})");
        // Height depends on the font size and the number of lines, not on the letters.
        Assert.Equal(small.Y, big.Y);
    }

    [Fact]
    public void Extents_are_half_the_measured_size_in_label_units()
    {
        var scene = new Scene(new SceneOptions { TextMeasurer = _measurer });
        var label = scene.CreateObject("Label").AddComponent<TextLabel>();
        label.FontSize = 40;
        label.Text = "galaxy";
        Vector2 size = _fonts.Regular.MeasureLine("galaxy", 40);
        // Extents reach from the centre to the edge, hence the half: at 40 points, one line
        // reaches 20 points up and down before conversion.
        Assert.Equal(size.X * 0.5f * TextLabel.WorldUnitsPerPoint, label.Extents.X, 0.0001f);
        // One line is one font size tall.
        Assert.Equal(40 * 0.5f * TextLabel.WorldUnitsPerPoint, label.Extents.Y, 0.0001f);
    }

    [Fact]
    public void Labels_measured_before_the_window_opened_are_measured_again_with_the_font()
    {
        // Without a measurer in its options the scene gives the label only an estimated size.
        var scene = new Scene();
        var label = scene.CreateObject("Label").AddComponent<TextLabel>();
        label.Text = "Mmmmmm";
        float estimated = label.Extents.X;
        // The label's text is not set again, so installing the measurer must itself make the old
        // size invalid.
        RaylibHost.InstallMeasurer(scene, _measurer);
        float real = _measurer.Measure("Mmmmmm", label.FontSize, FontStyle.Normal).X * 0.5f * TextLabel.WorldUnitsPerPoint;
        // If the estimate equalled the real width, the next check would pass even with no new
        // measurement.
        Assert.NotEqual(estimated, real, 3);
        Assert.Equal(real, label.Extents.X, 0.0001f);
    }

    [Fact]
    public void Size_scales_the_width_in_proportion_and_bold_is_wider()
    {
        Vector2 at20 = _measurer.Measure("neighbourhood", 20, FontStyle.Normal);
        Vector2 at60 = _measurer.Measure("neighbourhood", 60, FontStyle.Normal);
        // Three times the font size should give three times the width; the tolerance leaves room
        // for rounding.
        Assert.Equal(3f, at60.X / at20.X, 0.05f);
        Assert.True(_measurer.Measure("neighbourhood", 20, FontStyle.Bold).X > at20.X);
    }

    [Fact]
    public void Lines_stack_and_the_widest_line_sets_the_width()
    {
        Vector2 one = _measurer.Measure("a long first line", 30, FontStyle.Normal);
        Vector2 two = _measurer.Measure("a long first line\nshort", 30, FontStyle.Normal);
        Assert.Equal(one.X, two.X, 0.001f);
        // Two lines are exactly two line heights, with no extra space between them.
        Assert.Equal(2 * one.Y, two.Y, 0.001f);
        // Empty text has no size at all, not the height of one empty line.
        Assert.Equal(Vector2.Zero, _measurer.Measure("", 30, FontStyle.Normal));
    }

    [Theory]
    [InlineData('é')]
    [InlineData('ñ')]
    [InlineData('ü')]
    [InlineData('ł')]
    [InlineData('Ł')]
    [InlineData('ő')]
    [InlineData('Ÿ')]
    [InlineData('ſ')]
    [InlineData('…')]
    public void Latin_1_and_Extended_A_letters_have_their_own_glyphs(char letter)
    {
        // Has is asked first because a missing character would be drawn as a box, which has a
        // width too.
        Assert.True(_fonts.Regular.Has(letter));
        Assert.True(_fonts.Bold.Has(letter));
        Assert.True(_fonts.Regular.LineWidth(letter.ToString(), 40) > 0);
    }

    [Theory]
    [InlineData("galaxy")]
    [InlineData("Ångström señor")]
    [InlineData("W")]
    public void Drawn_glyphs_fill_the_measured_width(string text)
    {
        var font = _fonts.Regular;
        var quads = new List<GlyphQuad>();
        LabelLayout.Layout(font, text, 50, TextAlignment.Center, true, quads);
        float measured = _measurer.Measure(text, 50, FontStyle.Normal).X * TextLabel.WorldUnitsPerPoint;
        // The ink runs from the leftmost to the rightmost quad edge, in the label's units.
        float inkLeft = quads.Min(q => q.Min.X), inkRight = quads.Max(q => q.Max.X);
        // Centred: the ink sits about the origin and spans the measured width, give or take the
        // distance-field margin and the side bearings of the outer letters.
        float margin = 0.35f * 50 * TextLabel.WorldUnitsPerPoint;
        Assert.InRange(inkRight - inkLeft, measured - margin, measured + margin);
        // The centre may be off by half the margin, 8.75 points at this size.
        Assert.InRange((inkLeft + inkRight) / 2, -margin / 2, margin / 2);
        // Each glyph's top must be above the origin, which is the middle of the line, and at most
        // 25 + 17.5 = 42.5 points up.
        Assert.All(quads, q => Assert.InRange(q.Max.Y, 0, 50 * 0.5f * TextLabel.WorldUnitsPerPoint + margin));
    }

    [Theory]
    [InlineData(TextAlignment.Left)]
    [InlineData(TextAlignment.Right)]
    public void Alignment_puts_the_line_on_one_side_of_the_origin(TextAlignment alignment)
    {
        var quads = new List<GlyphQuad>();
        LabelLayout.Layout(_fonts.Regular, "orbit", 40, alignment, true, quads);
        float middle = (quads.Min(q => q.Min.X) + quads.Max(q => q.Max.X)) / 2;
        // Left-aligned text starts at the origin and runs to the right, so its middle is positive;
        // right-aligned text ends there and its middle is negative.
        Assert.Equal(alignment == TextAlignment.Left ? 1 : -1, MathF.Sign(middle));
    }
}
