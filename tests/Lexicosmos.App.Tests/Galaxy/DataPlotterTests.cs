/*
 * Checks what the plotter makes of a reply: the text of the rank panel, the elements' names and
 * positions, and what is left after clearing. Most tests build canned words from a label, x, y and
 * rank, pass them through Plot2d and read AllPoints and the scene's elements. The rank panel is
 * separate state: RemoveComponents empties the galaxy but leaves the panel's text alone.
 */
using System.Numerics;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Tests.Support;

namespace Lexicosmos.App.Tests.Galaxy;

public sealed class DataPlotterTests : PlotTestBase
{
    /// <summary>
    /// The first label is the searched word and is not listed, so the panel needs one label more
    /// than the total. With a total of 5, six labels fill it, while five leave it empty instead of
    /// showing four lines.
    /// </summary>
    [Theory]
    [InlineData("Earth Moon Sun Mars Venus Pluto Comet", 5, "1  Moon\n2  Sun\n3  Mars\n4  Venus\n5  Pluto")]
    [InlineData("Earth Moon Sun Mars Venus Pluto", 5, "1  Moon\n2  Sun\n3  Mars\n4  Venus\n5  Pluto")]
    [InlineData("Earth Moon Sun Mars Venus", 5, "")]
    [InlineData("Earth Moon Sun", 2, "1  Moon\n2  Sun")]
    [InlineData("Earth Moon Sun Mars", 0, "")]
    [InlineData("", 5, "")]
    public void The_rank_panel_lists_the_neighbours_after_the_searched_word(string labels, int total, string expected)
    {
        var f = Started();
        f.Plotter.rankTotalCount = total;
        // Dropping empty entries turns "" into an empty list; a plain split would give one empty
        // word.
        f.Plotter.fillRank(labels.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList());

        Assert.Equal(expected, f.Plotter.RankTag!.Text);
    }

    /// <summary>
    /// A value v becomes (v − min) / (max − min) of its axis, so 1 5 3 gives 0, 1 and 0.5. A single
    /// word has no range on either axis and lands at 0.5, 0.5.
    /// </summary>
    [Theory]
    // Normalised coordinates of three words; an axis on which they all agree sits at the middle.
    [InlineData("2 4 6", "1 5 3", "0 0.5 1", "0 1 0.5")]
    [InlineData("-3 0 3", "7 7 7", "0 0.5 1", "0.5 0.5 0.5")]
    [InlineData("4 4 4", "4 4 4", "0.5 0.5 0.5", "0.5 0.5 0.5")]
    [InlineData("9", "-2", "0.5", "0.5")]
    public void Coordinates_are_normalised_per_axis_and_scaled_into_the_galaxy_plane(string xs, string ys, string nxs, string nys)
    {
        var f = Started();
        float[] x = Floats(xs), y = Floats(ys), nx = Floats(nxs), ny = Floats(nys);
        // Equal coordinates put words on one spot: separation is switched off so that the positions
        // show the normalisation alone.
        f.Plotter.minDistanceBetweenPoints = 0;
        // Rank 0.95 selects a kind, so no word is dropped and points match the inputs by index.
        var words = x.Select((_, i) => new CannedWord($"Word{i}", x[i], y[i], 0.95f)).ToArray();
        f.Plotter.Plot2d(Reply(words));

        var points = f.Plotter.AllPoints;
        Assert.Equal(words.Select(w => w.Label), points.Select(p => p.Name));
        for (int i = 0; i < points.Count; i++)
            Assert.Equal(new Vector3(MainScene.PlotScale * nx[i], MainScene.PlotScale * ny[i], 1000f), points[i].Transform.Position);
    }

    [Fact]
    public void A_word_whose_rank_selects_no_kind_gets_no_element()
    {
        var f = Started();
        // The words without a kind stand between and after the others, which shows that they are
        // skipped and do not end the plot. A NaN rank counts as selecting no kind.
        f.Plotter.Plot2d(Reply(
            new CannedWord("Earth", 0, 0, 0.95f), new CannedWord("rare", 1, 0, 0.3f),
            new CannedWord("Moon", 2, 0, 0.95f), new CannedWord("odd", 3, 0, float.NaN), new CannedWord("low", 4, 0, 0.1f)));

        Assert.Equal(new[] { "Earth", "Moon" }, f.Plotter.AllPoints.Select(p => p.Name));
        Assert.Equal(new[] { "Earth", "Moon" }, f.Elements.Select(e => e.Name));
    }

    [Fact]
    public void Names_and_labels_are_the_words_exactly_as_received()
    {
        var f = Started();
        // The three ranks give a star, a planet and asteroids, so the label text is checked on
        // three different templates.
        f.Plotter.Plot2d(Reply(new CannedWord("Paris", 0, 0, 0.95f), new CannedWord("london", 1, 1, 0.75f), new CannedWord("NASA", 2, 0, 0.5f)));

        Assert.Equal(new[] { "Paris", "london", "NASA" }, f.Elements.Select(e => e.Name));
        Assert.Equal(new[] { "Paris", "london", "NASA" }, f.Elements.Select(e => e.GetComponentInChildren<Lexicosmos.Engine.TextLabel>()!.Text));
    }

    [Fact]
    public void Clearing_destroys_the_galaxy_and_keeps_the_rank_panel_and_a_second_plot_appends()
    {
        var f = Started();
        // Clearing before this test has plotted anything must be harmless.
        f.Plotter.RemoveComponents();
        f.Plotter.Plot2d(Reply(Spread(7, 0.95f)));
        var first = f.Plotter.AllPoints[0];
        // The suffix keeps the second plot's labels apart from the first's; 7 and 3 words then
        // make 10 points.
        f.Plotter.Plot2d(Reply(Spread(3, 0.75f).Select(w => w with { Label = w.Label + "b" }).ToArray()));
        Assert.Equal(10, f.Plotter.AllPoints.Count);
        Assert.Same(first, f.Plotter.AllPoints[0]);
        string rank = f.Plotter.RankTag!.Text;

        f.Plotter.RemoveComponents();
        f.Step();

        Assert.Empty(f.Plotter.AllPoints);
        Assert.Empty(f.Elements);
        Assert.True(first.IsDestroyed);
        Assert.Equal(rank, f.Plotter.RankTag.Text);
    }

    [Fact]
    public void A_reply_whose_lists_are_shorter_than_its_labels_is_shown_as_malformed_and_not_plotted()
    {
        var f = Started();
        f.Plotter.RankTag!.Text = "before";
        var reply = Reply(Spread(8, 0.95f));
        // Leaves seven ranks for eight labels. The plotter has to notice this before it changes
        // anything, hence no elements and the panel still reading "before".
        reply.message!.wordRanks!.RemoveAt(7);
        f.Plotter.Plot2d(reply);

        Assert.Empty(f.Elements);
        Assert.Equal("before", f.Plotter.RankTag.Text);
        Assert.StartsWith("Could not plot the reply: it is malformed (wordRanks is shorter than word_labels)", f.Banner);
    }

    /// <summary>
    /// The invariant culture keeps "0.5" readable on machines that use a decimal comma.
    /// </summary>
    static float[] Floats(string s) =>
        s.Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}
