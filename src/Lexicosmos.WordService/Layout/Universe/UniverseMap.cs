using System.Security.Cryptography;
using System.Text;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.WordService.Layout.Universe;

/// <summary>
/// The universe map of a model: a place in [−1, 1]³ for each of its first <see cref="Count"/>
/// words (the most frequent searchable ones), and the identity of the model and settings it was
/// made from, by which a kept map is known to be stale.
/// </summary>
sealed class UniverseMap
{
    /// <summary>Raised whenever the way maps are computed changes, so kept maps are made again.</summary>
    const int Recipe = 1;

    public UniverseMap(int count, float[] positions, byte[] identity)
    {
        if (positions.Length != 3 * count || identity.Length != IdentityBytes)
            throw new ArgumentException("A map needs three coordinates per word and a 32-byte identity.");

        Count = count;
        Positions = positions;
        Identity = identity;
    }

    public const int IdentityBytes = 32;

    public int Count { get; }

    /// <summary>x, y, z per word, word after word.</summary>
    public float[] Positions { get; }

    public byte[] Identity { get; }

    public static UniverseLayoutOptions Settings { get; } = new();

    /// <summary>The searchable words, at most <paramref name="maxWords"/> of the most frequent.</summary>
    public static int CountFor(WordModel model, int maxWords) => Math.Max(1, Math.Min(model.RepresentableCount, Math.Max(1, maxWords)));

    /// <param name="progress">Per mille of the work done.</param>
    /// <param name="threads">Threads that make it; 0 uses every core.</param>
    /// <param name="scheduler">Where the threads' work runs; the thread pool by default.</param>
    public static UniverseMap Compute(WordModel model, int count, int threads = 0, IProgress<long>? progress = null, CancellationToken ct = default, TaskScheduler? scheduler = null)
    {
        var identity = IdentityOf(model, count);
        var report = progress is null ? null : Monotonic(progress);
        var parallel = new ParallelOptions
        {
            MaxDegreeOfParallelism = threads > 0 ? threads : Environment.ProcessorCount,
            CancellationToken = ct,
            TaskScheduler = scheduler ?? TaskScheduler.Default,
        };
        var positions = UniverseLayout.Compute(model, count, Settings, parallel, report);
        report?.Invoke(1000);
        return new UniverseMap(count, positions, identity);
    }

    /// <summary>
    /// SHA-256 over what the map depends on: the recipe and settings, the vocabulary (its size is
    /// in every rank), and the vector bits of the mapped words. Taken from the model as loaded, not
    /// from its file, so a model file rewritten with the same vectors keeps its map.
    /// </summary>
    public static byte[] IdentityOf(WordModel model, int count)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var settings = Settings;
        hash.AppendData(Encoding.UTF8.GetBytes(FormattableString.Invariant(
            $"universe {Recipe} k={settings.Neighbours} epochs={settings.Epochs} neg={settings.NegativeSamples} lr={settings.LearningRate} a={settings.Attraction} gamma={settings.Repulsion} seed={settings.Seed} count={count} of={model.Count} dims={model.Dimensions}\n")));
        var buffer = new byte[64 * 1024];
        var used = 0;
        foreach (var word in model.Words)
        {
            var needed = Encoding.UTF8.GetMaxByteCount(word.Length) + 1;
            if (used + needed > buffer.Length)
            {
                hash.AppendData(buffer, 0, used);
                used = 0;
            }

            used += Encoding.UTF8.GetBytes(word, buffer.AsSpan(used));
            buffer[used++] = (byte)'\n';
        }

        hash.AppendData(buffer, 0, used);
        for (var i = 0; i < count; i++) hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(model.Vector(i)));

        return hash.GetHashAndReset();
    }

    /// <summary>Reports from several threads passed on one at a time, never going back.</summary>
    static Action<int> Monotonic(IProgress<long> progress)
    {
        var gate = new object();
        var last = -1;
        return value =>
        {
            lock (gate)
            {
                if (value > last)
                {
                    last = value;
                    progress.Report(value);
                }
            }
        };
    }
}
