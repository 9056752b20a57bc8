/*
 * Turns the first count word vectors into three coordinates each by principal component analysis.
 * Place makes three parallel passes over the same blocks of words: one for the mean, one for the
 * covariance around that mean, and one to project each word on the axes that SymmetricEigen finds.
 * The passes must run in this order, as each needs the finished result of the one before.
 */
using Lexicosmos.WordService.Import;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Layout.Universe;

/// <summary>
/// The starting places of the graph layout: the words projected on the three principal
/// directions of their vectors, scaled so the largest coordinate is <see cref="Extent"/>. The
/// mean and covariance are summed in fixed blocks of words, added in block order, so the start is
/// the same at any thread count.
/// </summary>
static class PrincipalStart
{
    public const float Extent = 10f;

    /// <summary>
    /// Block boundaries decide how the floating-point sums are grouped, so changing this size can
    /// change the last digits of the result.
    /// </summary>
    const int Block = 1024;

    public static float[] Place(WordModel model, int count, ParallelOptions options)
    {
        var d = model.Dimensions;
        var blocks = (count + Block - 1) / Block;

        // Each block writes only its own slot, so no locking is needed, and the sequential loop
        // below adds the slots in a fixed order because floating-point addition depends on order.
        var partialMeans = new double[blocks][];
        Parallel.For(0, blocks, options, b =>
        {
            var sum = new double[d];
            for (var i = b * Block; i < Math.Min(count, (b + 1) * Block); i++)
            {
                var v = model.Vector(i);
                for (var c = 0; c < d; c++) sum[c] += v[c];
            }

            partialMeans[b] = sum;
        });
        var mean = new double[d];
        foreach (var part in partialMeans)
        {
            for (var c = 0; c < d; c++) mean[c] += part[c];
        }

        for (var c = 0; c < d; c++) mean[c] /= count;

        var partialCovariances = new double[blocks][];
        Parallel.For(0, blocks, options, b =>
        {
            // Every block keeps a full d × d matrix until the merge: with 300 dimensions that is
            // 720,000 bytes per block, or about 70 MB for 100,000 words.
            var cov = new double[d * d];
            var row = new double[d];
            for (var i = b * Block; i < Math.Min(count, (b + 1) * Block); i++)
            {
                var v = model.Vector(i);
                for (var c = 0; c < d; c++) row[c] = v[c] - mean[c];

                for (var r = 0; r < d; r++)
                {
                    var x = row[r];
                    var target = cov.AsSpan(r * d, d);
                    // Only the upper triangle is summed, about half the work; the lower one is
                    // mirrored after the merge.
                    for (var c = r; c < d; c++) target[c] += x * row[c];
                }
            }

            partialCovariances[b] = cov;
        });
        var covariance = new double[d * d];
        foreach (var part in partialCovariances)
        {
            for (var e = 0; e < covariance.Length; e++) covariance[e] += part[e];
        }

        for (var r = 0; r < d; r++)
        {
            for (var c = 0; c < r; c++) covariance[r * d + c] = covariance[c * d + r];
        }

        // With fewer than three dimensions the missing coordinates stay 0. The covariance is left
        // undivided by count, which scales the eigenvalues but not the directions used here.
        var axes = Math.Min(3, d);
        var (_, vectors) = SymmetricEigen.Top(covariance, d, axes);
        var positions = new float[count * 3];
        var projected = new double[count * 3];
        Parallel.For(0, blocks, options, b =>
        {
            for (var i = b * Block; i < Math.Min(count, (b + 1) * Block); i++)
            {
                var v = model.Vector(i);
                for (var a = 0; a < axes; a++)
                {
                    var s = 0.0;
                    for (var c = 0; c < d; c++) s += (v[c] - mean[c]) * vectors[a][c];

                    projected[i * 3 + a] = s;
                }
            }
        });

        var largest = 0.0;
        foreach (var p in projected) largest = Math.Max(largest, Math.Abs(p));

        // One factor serves all three axes, so the cloud keeps its proportions: a largest value of
        // 0.5 gives a factor of 20. If all projections are 0, every word is placed at the origin.
        var scale = largest > 0 ? Extent / largest : 0;
        for (var e = 0; e < projected.Length; e++) positions[e] = (float)(projected[e] * scale);

        return positions;
    }
}
