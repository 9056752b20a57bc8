/*
 * Checks AllButTheTop on a synthetic matrix whose dominant directions are known in advance, then
 * the same step through the import command and the parsing of its option. Transform and Apply
 * change the array in place, so tests take a fresh Fixture or a clone whenever they need the
 * values from before. Transform removes the mean and the asked number of directions and returns
 * those directions; Apply also leaves each row at unit length. ColumnMean, Variance and Dot
 * recompute the expected properties in double precision, independently of the tested code.
 */
using System.Globalization;
using Lexicosmos.WordService.Import;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Import;

public sealed class PostprocessingTests
{
    const int Count = 400;
    const int Dims = 6;

    /// <summary>
    /// Vectors with a large common offset, much variance along axis 0, less along axis 1 and a little
    /// noise everywhere: the picture of raw word vectors that the post-processing is for.
    /// </summary>
    static float[] Fixture(int seed = 7)
    {
        // The fixed seed makes two calls return equal but separate arrays, which the repeatability
        // test relies on.
        var random = new Random(seed);
        var rows = new float[Count * Dims];
        for (var i = 0; i < Count; i++)
        {
            // Row i takes the Dims places from i * Dims on. Noise in a range of width 1 has a
            // variance of about 1/12, or 0.08.
            for (var j = 0; j < Dims; j++) rows[i * Dims + j] = 3f + (float)(random.NextDouble() - 0.5);

            // Widths of 10 and 5 give variances of about 8.3 and 2.1, far enough apart, and far
            // enough above the noise, for the order of the directions to be certain.
            rows[i * Dims] += (float)(10 * (random.NextDouble() - 0.5));
            rows[i * Dims + 1] += (float)(5 * (random.NextDouble() - 0.5));
        }

        return rows;
    }

    /// <summary>
    /// With directions: 0 Transform removes the mean alone, which Apply does not allow. The mean is
    /// compared to five places because the rows are single precision.
    /// </summary>
    [Fact]
    public void Removing_the_mean_leaves_a_mean_of_zero()
    {
        var rows = Fixture();

        AllButTheTop.Transform(rows, Count, Dims, directions: 0, normalise: false);

        for (var j = 0; j < Dims; j++) Assert.Equal(0, ColumnMean(rows, j), 5);
    }

    /// <summary>
    /// Directions come back as unit vectors. With 3, the last one lies somewhere in the noise, so
    /// its axis is not checked, only that it had variance before and has none after.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Removed_directions_are_the_dominant_ones_and_carry_no_variance_after(int directions)
    {
        var rows = Fixture();
        var before = (float[])rows.Clone();

        var removed = AllButTheTop.Transform(rows, Count, Dims, directions, normalise: false);

        Assert.Equal(directions, removed.Length);

        // The two planted directions come first, largest variance first.
        Assert.True(Math.Abs(removed[0][0]) > 0.99, $"first direction {string.Join(", ", removed[0])}");
        if (directions >= 2) Assert.True(Math.Abs(removed[1][1]) > 0.99, $"second direction {string.Join(", ", removed[1])}");

        foreach (var u in removed)
        {
            Assert.Equal(1, Dot(u, u), 9);
            // 0.05 lies below the noise variance of about 0.08, so even a third direction passes.
            Assert.True(Variance(before, u) > 0.05, "the direction had variance before");
            Assert.Equal(0, Variance(rows, u), 9);
        }

        for (var j = 0; j < Dims; j++) Assert.Equal(0, ColumnMean(rows, j), 5);
    }

    [Fact]
    public void Apply_leaves_unit_vectors_and_is_repeatable()
    {
        var rows = Fixture();
        var again = Fixture();

        AllButTheTop.Apply(rows, Count, Dims, directions: 2);
        AllButTheTop.Apply(again, Count, Dims, directions: 2);

        for (var i = 0; i < Count; i++)
        {
            var norm = Math.Sqrt(Enumerable.Range(0, Dims).Sum(j => (double)rows[i * Dims + j] * rows[i * Dims + j]));
            Assert.Equal(1, norm, 6);
        }

        // Exact equality with no tolerance: the same input must give the same bits on each run.
        Assert.Equal(again, rows);
    }

    /// <summary>
    /// With six dimensions, 1 to 5 are allowed. Removing six would leave nothing, and zero would
    /// ask for no removal of directions.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(Dims)]
    public void Directions_outside_one_to_below_the_dimensions_are_refused(int directions)
    {
        Assert.ThrowsAny<ArgumentException>(() => AllButTheTop.Apply(Fixture(), Count, Dims, directions));
    }

    [Fact]
    public void Import_with_postprocessing_keeps_the_order_and_records_it_in_the_file()
    {
        var dir = TempDir.Create();
        var input = Path.Combine(dir, "in.txt");
        var rows = Fixture();
        File.WriteAllLines(input, Enumerable.Range(0, Count).Select(i =>
            $"w{i} " + string.Join(' ', rows.AsSpan(i * Dims, Dims).ToArray().Select(v => v.ToString("R", CultureInfo.InvariantCulture)))));
        var output = Path.Combine(dir, "out.lexmodel");
        var stdout = new StringWriter();

        var code = Lexicosmos.WordService.Commands.ImportCommand.Run(["--format", "glove", "--input", input, "--output", output, "--postprocess", "abtt:2", "--precision", "f32"], stdout, new StringWriter());

        Assert.Equal(0, code);
        Assert.Contains("post-processing abtt:2", stdout.ToString());
        var model = WordModelFile.Read(output);
        Assert.Equal(VectorPostprocessing.AllButTheTop(2), model.Postprocessing);
        Assert.Equal(Enumerable.Range(0, Count).Select(i => $"w{i}"), model.Words);

        // Apply runs on the raw rows, so agreement also shows that the import post-processes the
        // values as read. Entry 5 serves as the sample.
        AllButTheTop.Apply(rows, Count, Dims, 2);
        for (var k = 0; k < Dims; k++) Assert.Equal(rows[5 * Dims + k], model.Vector(5)[k], 6);
    }

    [Fact]
    public void An_entry_left_with_no_length_fails_the_import_naming_it()
    {
        // The first entry is the mean of them all: nothing of it is left once the mean is removed,
        // although the others keep a direction after one is removed.
        var dir = TempDir.Create();
        var input = Path.Combine(dir, "in.txt");
        // The mean is 2 2 2, so "a" becomes zero. The strongest direction is the third axis, where
        // "d" and "e" give squares of 4 + 4 = 8 against 4 for "b" and "c" along theirs. Once it is
        // removed "b" and "c" keep their length, and the message names "a", the first entry in the
        // file, counted from 1.
        File.WriteAllText(input, "a 2 2 2\nb 1 3 2\nc 3 1 2\nd 2 2 4\ne 2 2 0\n");
        var stderr = new StringWriter();

        var code = Lexicosmos.WordService.Commands.ImportCommand.Run(["--format", "glove", "--input", input, "--output", Path.Combine(dir, "out.lexmodel"), "--postprocess", "abtt:1"], new StringWriter(), stderr);

        Assert.Equal(1, code);
        Assert.Contains("import failed: Entry 1 (\"a\") has no length left", stderr.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "out.lexmodel")));
    }

    /// <summary>
    /// A bare "abtt" means four directions, and case does not matter. Parsing the printed form
    /// again has to give an equal value, whatever spelling was typed.
    /// </summary>
    [Theory]
    [InlineData("abtt", PostprocessingMethod.AllButTheTop, 4)]
    [InlineData("abtt:2", PostprocessingMethod.AllButTheTop, 2)]
    [InlineData("ABTT:10", PostprocessingMethod.AllButTheTop, 10)]
    [InlineData("none", PostprocessingMethod.None, 0)]
    public void Postprocessing_names_parse_and_print_back(string text, PostprocessingMethod method, int directions)
    {
        var parsed = VectorPostprocessing.Parse(text);

        Assert.Equal(new VectorPostprocessing(method, directions), parsed);
        Assert.Equal(parsed, VectorPostprocessing.Parse(parsed.ToString()));
    }

    /// <summary>
    /// Covers zero, a missing, non-numeric or negative number, one that is too large at 1001, and
    /// an unknown method. The test makes no in.txt, so the option has to be refused without it.
    /// </summary>
    [Theory]
    [InlineData("abtt:0")]
    [InlineData("abtt:")]
    [InlineData("abtt:x")]
    [InlineData("abtt:-1")]
    [InlineData("abtt:1001")]
    [InlineData("pca:2")]
    public void Unknown_postprocessing_is_a_command_line_error(string text)
    {
        var stderr = new StringWriter();

        var code = Lexicosmos.WordService.Commands.ImportCommand.Run(["--format", "glove", "--input", "in.txt", "--output", "out.lexmodel", "--postprocess", text], new StringWriter(), stderr);

        Assert.Equal(2, code);
        Assert.Contains("Unknown post-processing", stderr.ToString());
    }

    static double ColumnMean(float[] rows, int column) =>
        Enumerable.Range(0, Count).Average(i => (double)rows[i * Dims + column]);

    /// <summary>
    /// Projects each row onto u and takes the mean squared distance from the average projection,
    /// dividing by Count. This is the variance along u only when u has length 1, which the caller
    /// checks first.
    /// </summary>
    static double Variance(float[] rows, double[] u)
    {
        var projections = Enumerable.Range(0, Count).Select(i => Enumerable.Range(0, Dims).Sum(j => rows[i * Dims + j] * u[j])).ToArray();
        var mean = projections.Average();
        return projections.Average(p => (p - mean) * (p - mean));
    }

    static double Dot(double[] a, double[] b) => a.Zip(b).Sum(p => p.First * p.Second);
}
