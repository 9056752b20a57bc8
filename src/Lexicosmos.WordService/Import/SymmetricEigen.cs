namespace Lexicosmos.WordService.Import;

/// <summary>
/// Eigenvalues and eigenvectors of a small dense symmetric matrix by cyclic Jacobi rotations, in
/// double precision and in a fixed order of operations, so the answer is the same on every machine.
/// Cost grows as the cube of the size: meant for covariance matrices of word vectors (a few hundred
/// dimensions), not for large matrices.
/// </summary>
public static class SymmetricEigen
{
    const int MaxSweeps = 100;

    /// <summary>
    /// The <paramref name="count"/> eigenvectors with the largest eigenvalues, largest first, each a
    /// unit vector of length <paramref name="n"/> whose largest-magnitude element is positive (an
    /// eigenvector's sign is otherwise arbitrary). <paramref name="matrix"/> is n × n, row after row.
    /// </summary>
    public static (double[] Values, double[][] Vectors) Top(ReadOnlySpan<double> matrix, int n, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(matrix.Length, n * n);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, n);
        var a = matrix.ToArray();
        var v = new double[n * n];
        for (var i = 0; i < n; i++) v[i * n + i] = 1;

        Diagonalise(a, v, n);

        // Order by eigenvalue, largest first; equal values keep their column order.
        var order = Enumerable.Range(0, n).OrderByDescending(i => a[i * n + i]).ThenBy(i => i).Take(count).ToArray();
        var values = new double[count];
        var vectors = new double[count][];
        for (var k = 0; k < count; k++)
        {
            var col = order[k];
            values[k] = a[col * n + col];
            var u = new double[n];
            for (var i = 0; i < n; i++) u[i] = v[i * n + col];

            FixSign(u);
            vectors[k] = u;
        }

        return (values, vectors);
    }

    /// <summary>Rotates <paramref name="a"/> to diagonal form, collecting the rotations in the columns of <paramref name="v"/>.</summary>
    static void Diagonalise(double[] a, double[] v, int n)
    {
        var total = 0.0;
        foreach (var x in a) total += x * x;

        for (var sweep = 0; sweep < MaxSweeps; sweep++)
        {
            var off = 0.0;
            for (var p = 0; p < n; p++)
            {
                for (var q = p + 1; q < n; q++) off += a[p * n + q] * a[p * n + q];
            }

            if (off <= 1e-30 * total || off == 0) return;

            for (var p = 0; p < n; p++)
            {
                for (var q = p + 1; q < n; q++) Rotate(a, v, n, p, q);
            }
        }
    }

    /// <summary>One Jacobi rotation in the (p, q) plane that zeroes a[p, q].</summary>
    static void Rotate(double[] a, double[] v, int n, int p, int q)
    {
        var apq = a[p * n + q];
        if (apq == 0) return;

        var theta = (a[q * n + q] - a[p * n + p]) / (2 * apq);
        var t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
        if (theta == 0) t = 1;

        var c = 1 / Math.Sqrt(t * t + 1);
        var s = t * c;
        for (var k = 0; k < n; k++)
        {
            var akp = a[k * n + p];
            var akq = a[k * n + q];
            a[k * n + p] = c * akp - s * akq;
            a[k * n + q] = s * akp + c * akq;
        }

        for (var k = 0; k < n; k++)
        {
            var apk = a[p * n + k];
            var aqk = a[q * n + k];
            a[p * n + k] = c * apk - s * aqk;
            a[q * n + k] = s * apk + c * aqk;
        }

        for (var k = 0; k < n; k++)
        {
            var vkp = v[k * n + p];
            var vkq = v[k * n + q];
            v[k * n + p] = c * vkp - s * vkq;
            v[k * n + q] = s * vkp + c * vkq;
        }
    }

    static void FixSign(double[] u)
    {
        var largest = 0;
        for (var i = 1; i < u.Length; i++)
        {
            if (Math.Abs(u[i]) > Math.Abs(u[largest])) largest = i;
        }

        if (u[largest] < 0)
        {
            for (var i = 0; i < u.Length; i++) u[i] = -u[i];
        }
    }
}
