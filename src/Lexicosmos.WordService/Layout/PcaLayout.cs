using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Layout;

/// <summary>
/// Projects the words onto the first two principal components of their own vectors.
/// Works on the n × n Gram matrix of the centred vectors (n is at most a few hundred words,
/// usually fewer than the dimensions) and finds its top two eigenvectors with a Krylov
/// (Lanczos-style) subspace from a fixed start followed by a small Jacobi eigensolve, so the
/// answer is cheap and repeatable. Each axis is signed so that its largest coordinate is
/// positive; eigenvectors could otherwise flip sign between otherwise identical inputs.
/// </summary>
public sealed class PcaLayout : INeighbourhoodLayout
{
    // Krylov dimension: the top two Ritz pairs of a subspace this size match the true
    // eigenpairs to far below float precision for neighbourhoods of real word vectors.
    private const int MaxKrylov = 24;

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
        var kMax = Math.Min(n, MaxKrylov);
        var basis = new double[kMax][];
        var images = new double[kMax][];
        var trace = 0.0;
        for (var i = 0; i < n; i++)
        {
            trace += a[i * n + i];
        }

        // A fixed, non-degenerate start (the all-ones vector would sit in the null space of a
        // centred Gram matrix).
        var v = new double[n];
        for (var i = 0; i < n; i++)
        {
            v[i] = 1.0 + 0.5 * Math.Sin(i + 1.0);
        }

        Normalise(v);
        var k = 0;
        while (k < kMax)
        {
            basis[k] = v;
            var w = new double[n];
            Multiply(a, v, w, n);
            images[k] = (double[])w.Clone();
            k++;
            if (k == kMax)
            {
                break;
            }

            // Full re-orthogonalisation, twice: the subspace is tiny and exactness matters more
            // than the few extra dot products.
            for (var pass = 0; pass < 2; pass++)
            {
                for (var j = 0; j < k; j++)
                {
                    var proj = Dot(basis[j], w);
                    for (var i = 0; i < n; i++)
                    {
                        w[i] -= proj * basis[j][i];
                    }
                }
            }

            var norm = Math.Sqrt(Dot(w, w));
            if (!(norm > 1e-12 * Math.Max(trace, 1e-300)))
            {
                break; // the subspace is invariant: it already holds the answer
            }

            for (var i = 0; i < n; i++)
            {
                w[i] /= norm;
            }

            v = w;
        }

        // Rayleigh–Ritz: T = Vᵀ A V, solved exactly.
        var t = new double[k * k];
        for (var p = 0; p < k; p++)
        {
            for (var q = p; q < k; q++)
            {
                var value = 0.5 * (Dot(basis[p], images[q]) + Dot(basis[q], images[p]));
                t[p * k + q] = value;
                t[q * k + p] = value;
            }
        }

        var (values, vectors) = Jacobi(t, k);
        var order = Enumerable.Range(0, k).OrderByDescending(i => values[i]).ThenBy(i => i).ToArray();
        var u1 = RitzVector(basis, vectors, order[0], k, n);
        var u2 = k > 1 ? RitzVector(basis, vectors, order[1], k, n) : new double[n];
        return (u1, u2, values[order[0]], k > 1 ? values[order[1]] : 0);
    }

    private static double[] RitzVector(double[][] basis, double[] vectors, int column, int k, int n)
    {
        var u = new double[n];
        for (var j = 0; j < k; j++)
        {
            var weight = vectors[j * k + column];
            for (var i = 0; i < n; i++)
            {
                u[i] += weight * basis[j][i];
            }
        }

        return u;
    }

    /// <summary>Cyclic Jacobi eigensolver for a small symmetric matrix; eigenvectors are the columns of the result.</summary>
    internal static (double[] Values, double[] Vectors) Jacobi(double[] matrix, int k)
    {
        var a = (double[])matrix.Clone();
        var s = new double[k * k];
        for (var i = 0; i < k; i++)
        {
            s[i * k + i] = 1;
        }

        var scale = 0.0;
        for (var i = 0; i < k * k; i++)
        {
            scale += a[i] * a[i];
        }

        for (var sweep = 0; sweep < 60; sweep++)
        {
            var off = 0.0;
            for (var p = 0; p < k; p++)
            {
                for (var q = p + 1; q < k; q++)
                {
                    off += a[p * k + q] * a[p * k + q];
                }
            }

            if (off <= 1e-30 * scale)
            {
                break;
            }

            for (var p = 0; p < k; p++)
            {
                for (var q = p + 1; q < k; q++)
                {
                    var apq = a[p * k + q];
                    if (apq == 0)
                    {
                        continue;
                    }

                    var theta = (a[q * k + q] - a[p * k + p]) / (2 * apq);
                    var tan = Math.Sign(theta == 0 ? 1 : theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
                    var c = 1 / Math.Sqrt(tan * tan + 1);
                    var sn = tan * c;
                    for (var r = 0; r < k; r++)
                    {
                        var arp = a[r * k + p];
                        var arq = a[r * k + q];
                        a[r * k + p] = c * arp - sn * arq;
                        a[r * k + q] = sn * arp + c * arq;
                    }

                    for (var r = 0; r < k; r++)
                    {
                        var apr = a[p * k + r];
                        var aqr = a[q * k + r];
                        a[p * k + r] = c * apr - sn * aqr;
                        a[q * k + r] = sn * apr + c * aqr;
                    }

                    for (var r = 0; r < k; r++)
                    {
                        var srp = s[r * k + p];
                        var srq = s[r * k + q];
                        s[r * k + p] = c * srp - sn * srq;
                        s[r * k + q] = sn * srp + c * srq;
                    }
                }
            }
        }

        var values = new double[k];
        for (var i = 0; i < k; i++)
        {
            values[i] = a[i * k + i];
        }

        return (values, s);
    }

    private static void Multiply(double[] a, double[] v, double[] result, int n)
    {
        for (var i = 0; i < n; i++)
        {
            result[i] = System.Numerics.Tensors.TensorPrimitives.Dot(a.AsSpan(i * n, n), v);
        }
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
