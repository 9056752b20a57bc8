using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Layout;

/// <summary>
/// Projects the words onto the first two principal components of their own vectors.
/// Works on the n × n Gram matrix of the centred vectors (n is at most a few hundred words,
/// fewer than the dimensions in practice) and finds its top two eigenvectors by orthogonal
/// iteration from a fixed start, so the answer is cheap and repeatable. Each axis is signed
/// so that its largest coordinate is positive; without that, eigenvectors could flip sign
/// between otherwise identical runs.
/// </summary>
public sealed class PcaLayout : INeighbourhoodLayout
{
    private const int MaxIterations = 300;
    private const double Tolerance = 1e-10;

    public void Layout(WordModel model, ReadOnlySpan<int> indices, Span<float> x, Span<float> y)
    {
        var n = indices.Length;
        if (x.Length != n || y.Length != n)
        {
            throw new ArgumentException("Coordinate spans must match the number of words.");
        }

        var coords = Project(model, indices);
        for (var i = 0; i < n; i++)
        {
            x[i] = (float)coords[i, 0];
            y[i] = (float)coords[i, 1];
        }
    }

    /// <summary>n × 2 projection in double precision (t-SNE starts from it).</summary>
    internal static double[,] Project(WordModel model, ReadOnlySpan<int> indices)
    {
        var n = indices.Length;
        var d = model.Dimensions;
        var result = new double[n, 2];
        if (n < 2)
        {
            return result;
        }

        // Centre the vectors.
        var mean = new double[d];
        for (var i = 0; i < n; i++)
        {
            var v = model.Vector(indices[i]);
            for (var k = 0; k < d; k++)
            {
                mean[k] += v[k];
            }
        }

        for (var k = 0; k < d; k++)
        {
            mean[k] /= n;
        }

        var centred = new double[n * d];
        for (var i = 0; i < n; i++)
        {
            var v = model.Vector(indices[i]);
            for (var k = 0; k < d; k++)
            {
                centred[i * d + k] = v[k] - mean[k];
            }
        }

        var gram = new double[n * n];
        for (var i = 0; i < n; i++)
        {
            var ri = centred.AsSpan(i * d, d);
            for (var j = i; j < n; j++)
            {
                var dot = System.Numerics.Tensors.TensorPrimitives.Dot(ri, centred.AsSpan(j * d, d));
                gram[i * n + j] = dot;
                gram[j * n + i] = dot;
            }
        }

        var (u1, u2, l1, l2) = TopTwoEigen(gram, n);
        var s1 = Math.Sqrt(Math.Max(l1, 0));
        var s2 = Math.Sqrt(Math.Max(l2, 0));
        FixSign(u1);
        FixSign(u2);
        for (var i = 0; i < n; i++)
        {
            result[i, 0] = u1[i] * s1;
            result[i, 1] = u2[i] * s2;
        }

        return result;
    }

    private static (double[] U1, double[] U2, double L1, double L2) TopTwoEigen(double[] a, int n)
    {
        // Fixed, non-degenerate start vectors (the all-ones vector would sit in the null space
        // of a centred Gram matrix).
        var q1 = new double[n];
        var q2 = new double[n];
        for (var i = 0; i < n; i++)
        {
            q1[i] = 1.0 + 0.5 * Math.Sin(i + 1.0);
            q2[i] = Math.Cos(2.0 * i + 0.5);
        }

        Orthonormalise(q1, q2);
        var z1 = new double[n];
        var z2 = new double[n];
        for (var iter = 0; iter < MaxIterations; iter++)
        {
            Multiply(a, q1, z1, n);
            Multiply(a, q2, z2, n);
            Orthonormalise(z1, z2);
            var change = 0.0;
            for (var i = 0; i < n; i++)
            {
                change = Math.Max(change, Math.Abs(Math.Abs(z1[i]) - Math.Abs(q1[i])) + Math.Abs(Math.Abs(z2[i]) - Math.Abs(q2[i])));
            }

            (q1, z1) = (z1, q1);
            (q2, z2) = (z2, q2);
            if (change < Tolerance)
            {
                break;
            }
        }

        // Rayleigh quotients give the eigenvalues; order the pair so the first explains most.
        Multiply(a, q1, z1, n);
        Multiply(a, q2, z2, n);
        var l1 = Dot(q1, z1);
        var l2 = Dot(q2, z2);
        return l2 > l1 ? (q2, q1, l2, l1) : (q1, q2, l1, l2);
    }

    private static void Multiply(double[] a, double[] v, double[] result, int n)
    {
        for (var i = 0; i < n; i++)
        {
            result[i] = System.Numerics.Tensors.TensorPrimitives.Dot(a.AsSpan(i * n, n), v);
        }
    }

    /// <summary>Gram–Schmidt on the pair; a vector that collapses to zero (rank-one input) stays zero.</summary>
    private static void Orthonormalise(double[] a, double[] b)
    {
        Normalise(a);
        var proj = Dot(a, b);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] -= proj * a[i];
        }

        Normalise(b);
    }

    private static void Normalise(double[] v)
    {
        var norm = Math.Sqrt(Dot(v, v));
        if (norm < 1e-300)
        {
            Array.Clear(v);
            return;
        }

        for (var i = 0; i < v.Length; i++)
        {
            v[i] /= norm;
        }
    }

    private static double Dot(double[] a, double[] b) => System.Numerics.Tensors.TensorPrimitives.Dot<double>(a, b);

    private static void FixSign(double[] v)
    {
        var best = 0;
        for (var i = 1; i < v.Length; i++)
        {
            if (Math.Abs(v[i]) > Math.Abs(v[best]))
            {
                best = i;
            }
        }

        if (v[best] < 0)
        {
            for (var i = 0; i < v.Length; i++)
            {
                v[i] = -v[i];
            }
        }
    }
}
