namespace Lexicosmos.WordService.Tests.Support;

/// <summary>
/// A slow, simple reference: every eigenpair of a symmetric matrix by cyclic Jacobi rotations,
/// to check the service's fast top-two solver against.
/// </summary>
public static class ReferenceEigen
{
    /// <summary>Cyclic Jacobi eigensolver for a small symmetric matrix; eigenvectors are the columns of the result.</summary>
    public static (double[] Values, double[] Vectors) Jacobi(double[] matrix, int k)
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

                    // Entries already negligible next to both diagonal entries need no rotation;
                    // the Krylov matrix starts nearly tridiagonal, so this skips most pairs.
                    if (Math.Abs(apq) * 1e12 <= Math.Min(Math.Abs(a[p * k + p]), Math.Abs(a[q * k + q])) || apq == 0)
                    {
                        a[p * k + q] = 0;
                        a[q * k + p] = 0;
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
}
