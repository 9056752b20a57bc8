using Lexicosmos.WordService.Import;
using Lexicosmos.WordService.Layout;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Layout;

public sealed class LayoutTests
{
    public static TheoryData<string> Layouts => new() { "pca", "tsne" };

    static INeighbourhoodLayout Create(string name) => name == "pca" ? new PcaLayout() : new TsneLayout(perplexity: 5, iterations: 300);

    [Fact]
    public void Pca_of_points_in_a_plane_keeps_their_distances()
    {
        // Unit vectors spanning a 3-D subspace whose centred spread is two-dimensional:
        // (cos t, sin t, c) normalised, all at the same height c, lie on a circle in a plane.
        var angles = new[] { 0.0, 0.7, 1.9, 2.5, 3.3, 4.4, 5.6 };
        var flat = angles.SelectMany(t => new[] { (float)Math.Cos(t), (float)Math.Sin(t), 1f, 0f, 0f }).ToArray();
        var model = new WordModel(angles.Select((_, i) => $"p{i}").ToArray(), flat, 5);
        var indices = Enumerable.Range(0, angles.Length).ToArray();
        var x = new float[indices.Length];
        var y = new float[indices.Length];

        new PcaLayout().Layout(model, indices, x, y);

        for (var i = 0; i < indices.Length; i++)
        {
            for (var j = i + 1; j < indices.Length; j++)
            {
                var original = Distance(model.Vector(i), model.Vector(j));
                var planar = Math.Sqrt(Math.Pow(x[i] - x[j], 2) + Math.Pow(y[i] - y[j], 2));
                Assert.Equal(original, planar, 4);
            }
        }
    }

    [Theory]
    [InlineData("king", 50)]
    [InlineData("river", 50)]
    [InlineData("music", 200)]
    [InlineData("computer", 120)]
    public void Pca_matches_a_full_eigendecomposition_on_real_neighbourhoods(string word, int amount)
    {
        var model = BundledModel.Value;
        model.TryGetIndex(word, out var index);
        var indices = new[] { index }.Concat(model.MostSimilar(word, amount, model.RepresentableCount).Words.Select(w => w.Index)).ToArray();
        var (x, y) = Run(new PcaLayout(), model, indices);

        // Reference: every eigenpair of the centred Gram matrix by Jacobi, top two taken.
        var n = indices.Length;
        var d = model.Dimensions;
        var mean = new double[d];
        foreach (var i in indices)
        {
            for (var k = 0; k < d; k++) mean[k] += model.Vector(i)[k] / n;
        }

        var gram = new double[n * n];
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                double dot = 0;
                for (var k = 0; k < d; k++)
                    dot += (model.Vector(indices[i])[k] - mean[k]) * (model.Vector(indices[j])[k] - mean[k]);

                gram[i * n + j] = dot;
            }
        }

        // The reference is the importer's full Jacobi eigensolver, a different method from the layout's Lanczos.
        var (values, vectors) = SymmetricEigen.Top(gram, n, 2);
        for (var axis = 0; axis < 2; axis++)
        {
            var scale = Math.Sqrt(values[axis]);
            var actual = axis == 0 ? x : y;
            var dot = Enumerable.Range(0, n).Sum(i => actual[i] * vectors[axis][i] * scale);
            var sign = Math.Sign(dot);
            for (var i = 0; i < n; i++) Assert.Equal(sign * vectors[axis][i] * scale, actual[i], 3e-4);
        }
    }

    static readonly Lazy<WordModel> BundledModel = new(() =>
        WordModelFile.Read(Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel")));

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Layouts_are_deterministic_and_keep_clusters_apart(string name)
    {
        // Three tight clusters of seven words around orthogonal directions: every word is far
        // nearer its own cluster than any other in the vectors, so a layout that keeps
        // neighbourhoods must show the clusters with room to spare, not by a hair.
        const int clusters = 3, size = 7, dims = 12;
        var flat = new float[clusters * size * dims];
        for (var c = 0; c < clusters; c++)
        {
            for (var m = 0; m < size; m++)
            {
                var row = flat.AsSpan((c * size + m) * dims, dims);
                row[c] = 1f;
                for (var k = clusters; k < dims; k++) row[k] = (float)(0.15 * Math.Sin(1.7 * (13 * (c * size + m) + 7 * k)));
            }
        }

        var model = new WordModel(Enumerable.Range(0, clusters * size).Select(i => $"w{i}").ToArray(), flat, dims);
        var indices = Enumerable.Range(0, clusters * size).ToArray();
        var (x1, y1) = Run(Create(name), model, indices);
        var (x2, y2) = Run(Create(name), model, indices);

        Assert.Equal(x1, x2);
        Assert.Equal(y1, y2);
        Assert.All(x1.Concat(y1), v => Assert.True(float.IsFinite(v)));

        // Every word sits at most half as far from the centre of its own cluster as from the
        // centre of any other.
        var centres = Enumerable.Range(0, clusters)
            .Select(c => (X: Enumerable.Range(c * size, size).Average(i => x1[i]), Y: Enumerable.Range(c * size, size).Average(i => y1[i])))
            .ToArray();
        for (var i = 0; i < indices.Length; i++)
        {
            var own = i / size;
            var toOwn = Math.Sqrt(Math.Pow(x1[i] - centres[own].X, 2) + Math.Pow(y1[i] - centres[own].Y, 2));
            for (var other = 0; other < clusters; other++)
            {
                if (other != own)
                {
                    var toOther = Math.Sqrt(Math.Pow(x1[i] - centres[other].X, 2) + Math.Pow(y1[i] - centres[other].Y, 2));
                    Assert.True(2 * toOwn < toOther, $"{name}: word {i} is {toOwn:0.###} from its own cluster and {toOther:0.###} from cluster {other}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Two_words_still_get_finite_coordinates(string name)
    {
        var (x, y) = Run(Create(name), TestModels.Small(), [1, 2]);

        Assert.All(x.Concat(y), v => Assert.True(float.IsFinite(v)));
        Assert.NotEqual(x[0], x[1]);
    }

    static (float[] X, float[] Y) Run(INeighbourhoodLayout layout, WordModel model, int[] indices)
    {
        var x = new float[indices.Length];
        var y = new float[indices.Length];
        layout.Layout(model, indices, x, y);
        return (x, y);
    }

    static double Distance(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        double sum = 0;
        for (var k = 0; k < a.Length; k++) sum += Math.Pow(a[k] - b[k], 2);

        return Math.Sqrt(sum);
    }
}
