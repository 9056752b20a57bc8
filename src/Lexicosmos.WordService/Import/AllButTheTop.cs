using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Import;

/// <summary>
/// "All-but-the-top" post-processing (Mu and Viswanath, ICLR 2018): published word vectors share a
/// common mean and a few dominant directions that mostly track word frequency, which crowds every
/// neighbourhood with very common words. On the vectors as read, before any normalisation, this
/// removes the mean over all entries, then the projections on the top principal directions of the
/// most frequent entries (the directions of largest variance about that overall mean), and
/// normalises every vector again. The order of the entries, and so their ranks, stays as it is.
/// Everything is computed in double precision with plain loops in a fixed order, so a model
/// imported twice is the same to the bit whatever the CPU's vector width or core count.
/// </summary>
public static class AllButTheTop
{
    /// <summary>The principal directions come from at most this many of the most frequent entries.</summary>
    public const int FrequentEntries = 20_000;

    /// <summary>
    /// Post-processes <paramref name="rows"/> (count × dimensions, most frequent first) in place. An entry
    /// left with no length (it lay entirely along the mean and the removed directions) is an
    /// <see cref="InvalidDataException"/> naming it by <paramref name="words"/> when given.
    /// </summary>
    public static void Apply(Span<float> rows, int count, int dimensions, int directions, IReadOnlyList<string>? words = null)
    {
        _ = VectorPostprocessing.AllButTheTop(directions);
        Transform(rows, count, dimensions, directions, normalise: true, words);
    }

    /// <summary>
    /// Removes the mean and the top <paramref name="directions"/> principal directions from every row,
    /// normalising the rows after when asked, and returns the directions removed (unit vectors,
    /// largest variance first).
    /// </summary>
    internal static double[][] Transform(Span<float> rows, int count, int dimensions, int directions, bool normalise, IReadOnlyList<string>? words = null)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(rows.Length, count * dimensions);
        ArgumentOutOfRangeException.ThrowIfNegative(directions);
        if (directions >= dimensions)
            throw new ArgumentException($"Removing {directions} directions from {dimensions}-dimensional vectors would leave nothing; use fewer than {dimensions}.");

        var mean = Mean(rows, count, dimensions);
        var top = directions == 0 ? [] : TopDirections(rows, dimensions, mean, Math.Min(FrequentEntries, count), directions);
        var row = new double[dimensions];
        for (var i = 0; i < count; i++)
        {
            var target = rows.Slice(i * dimensions, dimensions);
            Centre(target, mean, row);
            foreach (var u in top)
            {
                var p = Dot(row, u);
                for (var j = 0; j < dimensions; j++) row[j] -= p * u[j];
            }

            var scale = 1.0;
            if (normalise)
            {
                var norm = Math.Sqrt(Dot(row, row));
                if (!(norm > 1e-12) || !double.IsFinite(norm))
                {
                    var name = words is null ? "" : $" (\"{words[i]}\")";
                    throw new InvalidDataException($"Entry {i + 1}{name} has no length left after removing the mean and the top {directions} directions.");
                }

                scale = 1 / norm;
            }

            for (var j = 0; j < dimensions; j++) target[j] = (float)(row[j] * scale);
        }

        return top;
    }

    static double[] Mean(ReadOnlySpan<float> rows, int count, int dimensions)
    {
        var mean = new double[dimensions];
        for (var i = 0; i < count; i++)
        {
            var v = rows.Slice(i * dimensions, dimensions);
            for (var j = 0; j < dimensions; j++) mean[j] += v[j];
        }

        for (var j = 0; j < dimensions; j++) mean[j] /= count;

        return mean;
    }

    /// <summary>
    /// Below this share of the largest eigenvalue an eigenvalue is rounding: float input carries about
    /// seven digits, whose errors give eigenvalues near 1e-14 of the largest, far below real directions.
    /// </summary>
    const double RankTolerance = 1e-10;

    /// <summary>
    /// Eigenvectors of the second-moment matrix of the first <paramref name="frequent"/> rows about
    /// the overall mean, largest eigenvalue first. The vectors must span more directions than are
    /// removed: otherwise removing them leaves nothing but rounding, which would pass for vectors.
    /// </summary>
    static double[][] TopDirections(ReadOnlySpan<float> rows, int d, double[] mean, int frequent, int count)
    {
        var moment = new double[d * d];
        var row = new double[d];
        for (var i = 0; i < frequent; i++)
        {
            Centre(rows.Slice(i * d, d), mean, row);
            for (var j = 0; j < d; j++)
            {
                var rj = row[j];
                for (var k = j; k < d; k++) moment[j * d + k] += rj * row[k];
            }
        }

        for (var j = 0; j < d; j++)
        {
            for (var k = j; k < d; k++)
            {
                moment[j * d + k] /= frequent;
                moment[k * d + j] = moment[j * d + k];
            }
        }

        // One more eigenpair than removed, to see that something is left; Jacobi finds them all at
        // once, so the top ones are the same whatever the count asked for.
        var (values, vectors) = SymmetricEigen.Top(moment, d, count + 1);
        var floor = RankTolerance * values[0];
        if (!(values[count] > floor))
        {
            var rank = values.Count(v => v > floor);
            var advice = rank >= 2 ? $"use --postprocess abtt:{rank - 1} or none" : "use --postprocess none";
            throw new InvalidDataException(
                $"the {frequent:N0} most frequent vectors span only {rank} dimension{(rank == 1 ? "" : "s")} about their mean, " +
                $"so removing {count} directions would leave nothing but rounding; {advice}.");
        }

        return vectors[..count];
    }

    static void Centre(ReadOnlySpan<float> v, double[] mean, double[] row)
    {
        for (var j = 0; j < row.Length; j++) row[j] = v[j] - mean[j];
    }

    static double Dot(double[] a, double[] b)
    {
        var sum = 0.0;
        for (var j = 0; j < a.Length; j++) sum += a[j] * b[j];

        return sum;
    }
}
