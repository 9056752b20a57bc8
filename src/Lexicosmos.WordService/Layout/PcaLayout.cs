using System.Buffers;
using System.Numerics.Tensors;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Layout;

/// <summary>
/// Projects the words onto the first two principal components of their own vectors.
/// Works on the n × n Gram matrix of the centred vectors (n is at most a few hundred words,
/// usually fewer than the dimensions) and finds its top two eigenvectors with a Krylov
/// (Lanczos) subspace from a fixed start and solving its small tridiagonal matrix, so the
/// answer is cheap and repeatable. Each axis is signed so that its largest coordinate is
/// positive; eigenvectors could otherwise flip sign between otherwise identical inputs.
/// </summary>
public sealed class PcaLayout : INeighbourhoodLayout
{
    // Krylov dimension: the top two Ritz pairs of a subspace this size match the true
    // eigenpairs to far below float precision for neighbourhoods of real word vectors.
    const int MaxKrylov = 24;

    public void Layout(WordModel model, ReadOnlySpan<int> indices, Span<float> x, Span<float> y)
    {
        var n = indices.Length;
        if (x.Length != n || y.Length != n) throw new ArgumentException("Coordinate spans must match the number of words.");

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
        if (n < 2) return new double[n, 2];

        // Gram matrix of the centred vectors without materialising them:
        // (xi − m)·(xj − m) = xi·xj − xi·m − xj·m + m·m, with the dot products on the model's
        // padded float rows. Every reduction here has a fixed order (the mean adds whole rows
        // element by element, the dot products go through FixedOrderMath), so the projection
        // is the same on every processor.
        var stride = model.Stride;
        var mean = ArrayPool<float>.Shared.Rent(stride);
        var gram = ArrayPool<double>.Shared.Rent(n * n);
        var meanDots = ArrayPool<double>.Shared.Rent(n);
        var wide = ArrayPool<double>.Shared.Rent((n + 1) * stride);
        try
        {
            var m = mean.AsSpan(0, stride);
            m.Clear();
            for (var i = 0; i < n; i++)
            {
                var row = model.PaddedVector(indices[i]);
                TensorPrimitives.Add(m, row, m);
                FixedOrderMath.Widen(row, wide.AsSpan(i * stride, stride));
            }

            TensorPrimitives.Divide(m, n, m);

            // Each row's dot product with the mean, from the widened rows four at a time: the
            // same bits as the float dot product of the row and the mean.
            var wideMean = wide.AsSpan(n * stride, stride);
            FixedOrderMath.Widen(m, wideMean);
            var mm = FixedOrderMath.Dot(m, m);
            Span<double> eight = stackalloc double[8];
            for (var i = 0; i < n; i += 4)
            {
                FixedOrderMath.WidenedDots(wideMean, Row(i), Row(i + 1), Row(i + 2), Row(i + 3), eight);
                for (var t = 0; t < 4 && i + t < n; t++) meanDots[i + t] = eight[t];
            }

            // The rows widened once to double, then dotted two against four at a time: the same
            // sums, in the same order, as a float dot product of each pair. Each pair (i ≤ j) is
            // centred as xi·xj − xi·m − xj·m + m·m and written to both triangles.
            for (var i = 0; i < n; i += 2)
            {
                for (var j = i; j < n; j += 4)
                {
                    FixedOrderMath.WidenedDots2x4(Row(i), Row(i + 1), Row(j), Row(j + 1), Row(j + 2), Row(j + 3), eight);
                    for (var r = 0; r < 2 && i + r < n; r++)
                    {
                        var row = i + r;
                        for (var t = 0; t < 4 && j + t < n; t++)
                        {
                            var col = j + t;
                            if (col < row) continue;

                            var dot = eight[4 * r + t] - meanDots[row] - meanDots[col] + mm;
                            gram[row * n + col] = dot;
                            gram[col * n + row] = dot;
                        }
                    }
                }
            }

            ReadOnlySpan<double> Row(int r) => wide.AsSpan(Math.Min(r, n - 1) * stride, stride);

            return Coordinates(gram, n);
        }
        finally
        {
            ArrayPool<double>.Shared.Return(wide);
            ArrayPool<double>.Shared.Return(meanDots);
            ArrayPool<double>.Shared.Return(gram);
            ArrayPool<float>.Shared.Return(mean);
        }
    }

    static double[,] Coordinates(double[] gram, int n)
    {
        var result = new double[n, 2];
        var (u1, u2, l1, l2) = TopTwoEigen(gram.AsSpan(0, n * n), n);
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

    static (double[] U1, double[] U2, double L1, double L2) TopTwoEigen(ReadOnlySpan<double> a, int n)
    {
        // Lanczos with full re-orthogonalisation: basis V and tridiagonal T = Vᵀ A V (alpha on
        // the diagonal, beta beside it).
        var kMax = Math.Min(n, MaxKrylov);
        var pooled = ArrayPool<double>.Shared.Rent(kMax * n + n);
        try
        {
            return Lanczos(a, n, kMax, pooled.AsSpan(0, kMax * n), pooled.AsSpan(kMax * n, n));
        }
        finally
        {
            ArrayPool<double>.Shared.Return(pooled);
        }
    }

    static (double[] U1, double[] U2, double L1, double L2) Lanczos(ReadOnlySpan<double> a, int n, int kMax, Span<double> basis, Span<double> w)
    {
        var alpha = new double[kMax];
        var beta = new double[kMax];
        var trace = 0.0;
        for (var i = 0; i < n; i++) trace += a[i * n + i];

        // A fixed, non-degenerate start (the all-ones vector would sit in the null space of a
        // centred Gram matrix).
        var v = basis[..n];
        for (var i = 0; i < n; i++) v[i] = 1.0 + 0.5 * Math.Sin(i + 1.0);

        Normalise(v);
        var k = 0;
        while (true)
        {
            v = basis.Slice(k * n, n);
            Multiply(a, v, w, n);
            alpha[k] = Dot(v, w);
            k++;
            if (k == kMax) break;

            // Twice, against the whole basis: the subspace is tiny and exactness matters more
            // than the few extra dot products.
            for (var pass = 0; pass < 2; pass++)
            {
                for (var j = 0; j < k; j++)
                {
                    var bj = basis.Slice(j * n, n);
                    FixedOrderMath.SubtractScaled(w, Dot(bj, w), bj);
                }
            }

            var norm = Math.Sqrt(Dot(w, w));
            if (!(norm > 1e-12 * Math.Max(trace, 1e-300)))
            {
                break; // the subspace is invariant: it already holds the answer
            }

            beta[k - 1] = norm;
            var next = basis.Slice(k * n, n);
            for (var i = 0; i < n; i++) next[i] = w[i] / norm;
        }

        var (l1, l2) = TopEigenvaluesOfTridiagonal(alpha, beta, k);
        var s1 = TridiagonalEigenvector(alpha, beta, k, l1, null);
        var u1 = RitzVector(basis, s1, k, n);
        if (k == 1) return (u1, new double[n], l1, 0);

        var s2 = TridiagonalEigenvector(alpha, beta, k, l2, s1);
        return (u1, RitzVector(basis, s2, k, n), l1, l2);
    }

    /// <summary>
    /// The largest and second-largest eigenvalues of a symmetric tridiagonal matrix, by
    /// Sturm-sequence bisection. The two bisections run side by side, step for step, so each
    /// hides the other's division latency; each one's arithmetic is exactly that of running it alone.
    /// </summary>
    static (double Largest, double Second) TopEigenvaluesOfTridiagonal(double[] alpha, double[] beta, int k)
    {
        double lo = double.MaxValue, hi = double.MinValue;
        for (var i = 0; i < k; i++)
        {
            var radius = (i > 0 ? Math.Abs(beta[i - 1]) : 0) + (i < k - 1 ? Math.Abs(beta[i]) : 0);
            lo = Math.Min(lo, alpha[i] - radius);
            hi = Math.Max(hi, alpha[i] + radius);
        }

        var tiny = 1e-300 + 1e-18 * Math.Max(Math.Abs(lo), Math.Abs(hi));
        int m1 = k - 1, m2 = k - 2;
        double lo1 = lo, hi1 = hi, lo2 = lo, hi2 = hi;
        for (var step = 0; step < 200; step++)
        {
            var open1 = Open(lo1, hi1);
            var open2 = m2 >= 0 && Open(lo2, hi2);
            if (!open1 && !open2) break;

            var mid1 = 0.5 * (lo1 + hi1);
            var mid2 = 0.5 * (lo2 + hi2);
            int below1 = 0, below2 = 0;
            var q1 = alpha[0] - mid1;
            var q2 = alpha[0] - mid2;
            for (var i = 0; ; i++)
            {
                below1 += q1 < 0 ? 1 : 0;
                below2 += q2 < 0 ? 1 : 0;
                if (i == k - 1) break;

                if (Math.Abs(q1) < tiny) q1 = -tiny;

                if (Math.Abs(q2) < tiny) q2 = -tiny;

                var b2 = beta[i] * beta[i];
                q1 = alpha[i + 1] - mid1 - b2 / q1;
                q2 = alpha[i + 1] - mid2 - b2 / q2;
            }

            if (open1) (lo1, hi1) = below1 > m1 ? (lo1, mid1) : (mid1, hi1);

            if (open2) (lo2, hi2) = below2 > m2 ? (lo2, mid2) : (mid2, hi2);
        }

        return (0.5 * (lo1 + hi1), m2 >= 0 ? 0.5 * (lo2 + hi2) : 0);

        static bool Open(double lo, double hi) => hi - lo > 1e-15 * Math.Max(1, Math.Abs(hi) + Math.Abs(lo));
    }

    /// <summary>
    /// Eigenvector of the tridiagonal matrix for a known eigenvalue, by two steps of inverse
    /// iteration (dense LU with partial pivoting: k is at most a few dozen), kept orthogonal
    /// to <paramref name="orthogonalTo"/> when given.
    /// </summary>
    static double[] TridiagonalEigenvector(double[] alpha, double[] beta, int k, double lambda, double[]? orthogonalTo)
    {
        var scale = 0.0;
        for (var i = 0; i < k; i++) scale = Math.Max(scale, Math.Abs(alpha[i]) + Math.Abs(beta[i]));

        var shift = lambda + 1e-10 * Math.Max(scale, 1e-300);
        // k is at most MaxKrylov, so the factors (4.5 KB) live on the stack, zeroed.
        Span<double> lu = stackalloc double[k * k];
        for (var i = 0; i < k; i++)
        {
            lu[i * k + i] = alpha[i] - shift;
            if (i < k - 1)
            {
                lu[i * k + i + 1] = beta[i];
                lu[(i + 1) * k + i] = beta[i];
            }
        }

        Span<int> pivots = stackalloc int[k];
        for (var col = 0; col < k; col++)
        {
            var best = col;
            if (col + 1 < k && Math.Abs(lu[(col + 1) * k + col]) > Math.Abs(lu[col * k + col])) best = col + 1;

            pivots[col] = best;
            if (best != col)
            {
                // Both rows are zero past column col + 2 (the left part holds multipliers, which
                // earlier swaps may have carried down any number of rows, so it is swapped whole).
                for (var c = 0; c < Math.Min(k, col + 3); c++)
                    (lu[col * k + c], lu[best * k + c]) = (lu[best * k + c], lu[col * k + c]);
            }

            if (Math.Abs(lu[col * k + col]) < 1e-300) lu[col * k + col] = 1e-300;

            // The matrix is tridiagonal: below the pivot only the next row has an entry in this
            // column, and the pivot row none past two columns on, so the elimination touches
            // just those; the entries it skips are zeros that would stay zeros.
            if (col + 1 < k)
            {
                var r = col + 1;
                var f = lu[r * k + col] /= lu[col * k + col];
                for (var c = col + 1; c < Math.Min(k, col + 3); c++) lu[r * k + c] -= f * lu[col * k + c];
            }
        }

        var x = new double[k];
        for (var i = 0; i < k; i++) x[i] = 1.0 + 0.25 * Math.Cos(i + 0.5);

        // U stays banded (each row at most two columns right of its diagonal), so the back
        // substitution skips the zeros beyond; L's multipliers may sit anywhere left of it.
        for (var iteration = 0; iteration < 3; iteration++)
        {
            if (orthogonalTo is not null)
            {
                var proj = Dot(orthogonalTo, x);
                for (var i = 0; i < k; i++) x[i] -= proj * orthogonalTo[i];
            }

            for (var i = 0; i < k; i++)
            {
                (x[i], x[pivots[i]]) = (x[pivots[i]], x[i]);
                for (var j = 0; j < i; j++) x[i] -= lu[i * k + j] * x[j];
            }

            for (var i = k - 1; i >= 0; i--)
            {
                for (var j = i + 1; j < Math.Min(k, i + 3); j++) x[i] -= lu[i * k + j] * x[j];

                x[i] /= lu[i * k + i];
            }

            Normalise(x);
        }

        if (orthogonalTo is not null)
        {
            var proj = Dot(orthogonalTo, x);
            for (var i = 0; i < k; i++) x[i] -= proj * orthogonalTo[i];

            Normalise(x);
        }

        return x;
    }

    static double[] RitzVector(ReadOnlySpan<double> basis, double[] weights, int k, int n)
    {
        var u = new double[n];
        for (var j = 0; j < k; j++)
        {
            var bj = basis.Slice(j * n, n);
            for (var i = 0; i < n; i++) u[i] += weights[j] * bj[i];
        }

        return u;
    }

    static void Multiply(ReadOnlySpan<double> a, ReadOnlySpan<double> v, Span<double> result, int n)
    {
        var i = 0;
        for (; i + 4 <= n; i += 4)
            FixedOrderMath.Dots(a.Slice(i * n, n), a.Slice((i + 1) * n, n), a.Slice((i + 2) * n, n), a.Slice((i + 3) * n, n), v, result.Slice(i, 4));

        for (; i < n; i++) result[i] = FixedOrderMath.Dot(a.Slice(i * n, n), v);
    }

    static void Normalise(Span<double> v)
    {
        var norm = Math.Sqrt(Dot(v, v));
        if (norm < 1e-300)
        {
            v.Clear();
            return;
        }

        for (var i = 0; i < v.Length; i++) v[i] /= norm;
    }

    static double Dot(ReadOnlySpan<double> a, ReadOnlySpan<double> b) => FixedOrderMath.Dot(a, b);


    static void FixSign(double[] v)
    {
        var best = 0;
        for (var i = 1; i < v.Length; i++)
        {
            if (Math.Abs(v[i]) > Math.Abs(v[best])) best = i;
        }

        if (v[best] < 0)
        {
            for (var i = 0; i < v.Length; i++) v[i] = -v[i];
        }
    }
}
