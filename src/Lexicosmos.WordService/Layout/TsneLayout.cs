/*
 * Places a handful of words in two dimensions so that words with similar vectors land near each
 * other. Layout takes a PCA projection as the start, Affinities turns the vector distances into a
 * fixed table of pair weights, and Optimise then moves the points by gradient descent until the
 * map's own pair weights resemble that table. The tables are n × n arrays and each iteration
 * visits all pairs, so time and memory grow with the square of the word count.
 */
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Layout;

/// <summary>
/// Exact t-SNE for small neighbourhoods (tens to a few hundred words): it keeps local clusters
/// apart better than PCA at a much higher cost. Starts from the PCA projection and uses no
/// random numbers, so it is as deterministic as PCA.
/// </summary>
public sealed class TsneLayout(double perplexity = 15, int iterations = 500) : INeighbourhoodLayout
{
    /// <summary>
    /// Affinities are multiplied by Exaggeration for this many iterations, which pulls clusters
    /// together early. A run with iterations at or below 100 never reaches the plain affinities.
    /// </summary>
    const int ExaggerationIterations = 100;
    const double Exaggeration = 12;

    public void Layout(WordModel model, ReadOnlySpan<int> indices, Span<float> x, Span<float> y)
    {
        var n = indices.Length;
        if (x.Length != n || y.Length != n) throw new ArgumentException("Coordinate spans must match the number of words.");

        var start = PcaLayout.Project(model, indices);
        if (n < 4)
        {
            // Too few points for a neighbourhood distribution to mean anything.
            for (var i = 0; i < n; i++)
            {
                x[i] = (float)start[i, 0];
                y[i] = (float)start[i, 1];
            }

            return;
        }

        // Perplexity acts as an effective neighbour count, so it is capped by the points
        // available: 10 words give at most 3, and the default 15 applies in full from 46 words.
        var p = Affinities(model, indices, Math.Min(perplexity, (n - 1) / 3.0));
        var pos = new double[n * 2];
        var scale = 0.0;
        for (var i = 0; i < n; i++) scale = Math.Max(scale, Math.Max(Math.Abs(start[i, 0]), Math.Abs(start[i, 1])));

        // Shrinks the start so its largest coordinate is 0.01, keeping the early pair weights near
        // 1 and the points free to rearrange. An all-zero start keeps scale 1 to avoid dividing by
        // zero.
        scale = scale > 0 ? 1e-2 / scale : 1;
        for (var i = 0; i < n; i++)
        {
            pos[2 * i] = start[i, 0] * scale;
            pos[2 * i + 1] = start[i, 1] * scale;
        }

        Optimise(p, pos, n);
        for (var i = 0; i < n; i++)
        {
            x[i] = (float)pos[2 * i];
            y[i] = (float)pos[2 * i + 1];
        }
    }

    /// <summary>Symmetric input affinities, each row's Gaussian width found by bisection to match the perplexity.</summary>
    static double[] Affinities(WordModel model, ReadOnlySpan<int> indices, double perplexity)
    {
        var n = indices.Length;
        var dist = new double[n * n];
        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++)
            {
                // Squared Euclidean distance between unit vectors: 2 − 2 cos.
                var d = 2.0 - 2.0 * FixedOrderMath.Dot(model.PaddedVector(indices[i]), model.PaddedVector(indices[j]));
                // Rounding can take the dot product slightly above 1, so a negative distance is
                // raised to 0.
                dist[i * n + j] = dist[j * n + i] = Math.Max(d, 0);
            }
        }

        var target = Math.Log(perplexity);
        var p = new double[n * n];
        var row = new double[n];
        for (var i = 0; i < n; i++)
        {
            // Beta is the inverse width: a larger value narrows the row and lowers its entropy. It
            // doubles until an upper bound is known, then halves the interval, for example 1, 2, 4
            // and, if 4 is too narrow, 3.
            double lo = 0, hi = double.PositiveInfinity, beta = 1;
            for (var step = 0; step < 64; step++)
            {
                double sum = 0, weighted = 0;
                for (var j = 0; j < n; j++)
                {
                    row[j] = j == i ? 0 : Math.Exp(-beta * dist[i * n + j]);
                    sum += row[j];
                    weighted += row[j] * dist[i * n + j];
                }

                // Exponentials of far neighbours can all underflow to 0; the floor keeps the
                // logarithm and the divisions finite.
                sum = Math.Max(sum, 1e-300);
                var entropy = Math.Log(sum) + beta * weighted / sum;
                for (var j = 0; j < n; j++) row[j] /= sum;

                var diff = entropy - target;
                if (Math.Abs(diff) < 1e-5) break;

                if (diff > 0)
                {
                    lo = beta;
                    beta = double.IsPositiveInfinity(hi) ? beta * 2 : (beta + hi) / 2;
                }
                else
                {
                    hi = beta;
                    beta = (beta + lo) / 2;
                }
            }

            Array.Copy(row, 0, p, i * n, n);
        }

        for (var i = 0; i < n; i++)
        {
            for (var j = i + 1; j < n; j++)
            {
                // Each row sums to about 1, so dividing by 2n makes the whole table sum to about
                // 1. The floor keeps every pair's affinity above zero. Each pair is read before
                // both its cells are overwritten, so working in place is sound.
                var s = Math.Max((p[i * n + j] + p[j * n + i]) / (2.0 * n), 1e-12);
                p[i * n + j] = p[j * n + i] = s;
            }
        }

        return p;
    }

    void Optimise(double[] p, double[] pos, int n)
    {
        // The floor of 50 decides the rate up to 2400 words; only beyond that does n / 48 take
        // over.
        var learningRate = Math.Max(n / Exaggeration / 4, 50);
        var velocity = new double[n * 2];
        var gains = new double[n * 2];
        Array.Fill(gains, 1.0);
        var q = new double[n * n];
        var grad = new double[n * 2];
        for (var iter = 0; iter < iterations; iter++)
        {
            var exaggeration = iter < ExaggerationIterations ? Exaggeration : 1.0;
            var momentum = iter < ExaggerationIterations ? 0.5 : 0.8;
            double qSum = 0;
            for (var i = 0; i < n; i++)
            {
                for (var j = i + 1; j < n; j++)
                {
                    var dx = pos[2 * i] - pos[2 * j];
                    var dy = pos[2 * i + 1] - pos[2 * j + 1];
                    var w = 1.0 / (1.0 + dx * dx + dy * dy);
                    q[i * n + j] = q[j * n + i] = w;
                    // Each pair is visited once but stands for two cells of q, hence the 2. Points
                    // at distance 1 have w = 0.5 and add 1.
                    qSum += 2 * w;
                }
            }

            Array.Clear(grad);
            for (var i = 0; i < n; i++)
            {
                for (var j = 0; j < n; j++)
                {
                    if (i == j) continue;

                    var w = q[i * n + j];
                    // Positive force means the pair is closer in the input than on the map, and
                    // since the step subtracts the gradient, the points attract; negative force
                    // repels. All gradients are finished before any point moves.
                    var force = 4 * (exaggeration * p[i * n + j] - w / qSum) * w;
                    grad[2 * i] += force * (pos[2 * i] - pos[2 * j]);
                    grad[2 * i + 1] += force * (pos[2 * i + 1] - pos[2 * j + 1]);
                }
            }

            for (var k = 0; k < 2 * n; k++)
            {
                // Velocity runs against the gradient while a coordinate keeps its direction, so
                // differing signs mean steady progress and raise the gain; equal signs mean it
                // overshot and cut it.
                gains[k] = Math.Sign(grad[k]) != Math.Sign(velocity[k]) ? gains[k] + 0.2 : Math.Max(gains[k] * 0.8, 0.01);
                velocity[k] = momentum * velocity[k] - learningRate * gains[k] * grad[k];
                pos[k] += velocity[k];
            }

            // Keep the cloud centred so coordinates stay comparable between runs.
            double cx = 0, cy = 0;
            for (var i = 0; i < n; i++)
            {
                cx += pos[2 * i];
                cy += pos[2 * i + 1];
            }

            cx /= n;
            cy /= n;
            for (var i = 0; i < n; i++)
            {
                pos[2 * i] -= cx;
                pos[2 * i + 1] -= cy;
            }
        }
    }
}
