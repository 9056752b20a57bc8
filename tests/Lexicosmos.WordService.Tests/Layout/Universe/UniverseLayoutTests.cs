/*
 * Checks the three-dimensional map that UniverseMap.Compute makes of a model's words: that it does
 * not depend on threads or scheduler, that it keeps neighbours together, and that its size and
 * identity follow the model. CountFor gives the number of words to map, and that count goes into
 * both Compute and IdentityOf. The neighbour graph is tested apart from the map, with the exact
 * search as the reference for the one that goes through an index.
 */
using System.Collections.Concurrent;
using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Layout.Universe;

public sealed class UniverseLayoutTests
{
    /// <summary>
    /// Built once and shared by the tests that only read it: 3000 words of 24 dimensions in 30
    /// clusters.
    /// </summary>
    static readonly Lazy<WordModel> Clusters = new(() => TestModels.Clustered(3000, 24, 30, seed: 5));

    [Fact]
    public void The_map_is_the_same_to_the_bit_at_one_thread_and_at_several()
    {
        var model = Clusters.Value;
        var count = UniverseMap.CountFor(model, int.MaxValue);
        var one = UniverseMap.Compute(model, count, threads: 1);
        var several = UniverseMap.Compute(model, count, threads: 5);
        Assert.Equal(count, one.Count);
        // The raw bits are compared because float equality takes 0 and -0 for the same value.
        Assert.Equal(one.Positions.Select(BitConverter.SingleToInt32Bits), several.Positions.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(one.Identity, several.Identity);
    }

    [Fact]
    public void The_bundled_map_is_the_bundled_models_and_made_again_here_it_comes_out_the_same_to_the_bit()
    {
        var modelPath = Path.Combine(AppContext.BaseDirectory, "data", "en.lexmodel");
        var model = WordModelFile.Read(modelPath);
        var count = UniverseMap.CountFor(model, Options.UniverseOptions.DefaultMaxWords);
        var kept = model.StoredUniverse;
        Assert.True(kept is not null, "data/en.lexmodel holds no universe map; import it again with the README's command");
        // The identity is checked before the map is computed again, so a map of other vectors or
        // settings fails with that cause and not as a difference in coordinates.
        Assert.True(kept.Identity.AsSpan().SequenceEqual(UniverseMap.IdentityOf(model, count)), "the map in data/en.lexmodel was made from other vectors or settings; import it again");
        Assert.Equal(model.RepresentableCount, kept.Count);
        var made = UniverseMap.Compute(model, count);
        Assert.True(kept.Positions.AsSpan().SequenceEqual(made.Positions), "the map made here differs from the one made where it was committed");
    }

    [Fact]
    public void Words_of_one_cluster_land_together_and_the_map_fills_the_unit_cube()
    {
        var model = Clusters.Value;
        var count = UniverseMap.CountFor(model, int.MaxValue);
        var map = UniverseMap.Compute(model, count);

        // The clusters are far apart in the vectors: nearly every word's nearest words by cosine
        // are of its cluster, and so they must be in the map.
        var preservation = NeighbourhoodPreservation.Measure(model, map.Positions, sampleSize: 500);
        Assert.True(preservation > 0.3, $"preservation@10 {preservation:F3}");
        var nearestOfSameCluster = 0;
        var sample = NeighbourhoodPreservation.Sample(count, 300, seed: 1);
        foreach (var i in sample)
        {
            // The word itself is excluded, or it would be its own nearest by cosine; the line
            // below leaves it out of the map search for the same reason.
            var cosine = model.MostSimilarToVector(model.Vector(i), 1, count, [i])[0].Index;
            var inMap = Enumerable.Range(0, count).Where(j => j != i).MinBy(j => Distance(map.Positions, i, j));
            // The word nearest in the map need not be the one nearest by cosine. It counts when
            // the two have a similarity above 0.5, as words of one cluster do here, so the order
            // within a cluster does not matter.
            nearestOfSameCluster += Similarity(model, inMap, cosine) > 0.5 ? 1 : 0;
        }

        Assert.True(nearestOfSameCluster > 0.9 * sample.Length, $"{nearestOfSameCluster} of {sample.Length} map neighbours are near in the vectors");
        Assert.All(map.Positions, p => Assert.InRange(p, -1f, 1f));
        // Staying inside the cube is not enough, since a map shrunk to a point would pass that.
        // The largest coordinate must also come within 0.001 of a face.
        Assert.InRange(map.Positions.Max(MathF.Abs), 0.999f, 1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(12)]
    public void Tiny_models_get_finite_maps(int words)
    {
        var model = TestModels.Random(words, 4, seed: words);
        var map = UniverseMap.Compute(model, words);
        Assert.Equal(3 * words, map.Positions.Length);
        // One word has no neighbour and no spread, and two have a single pair. A division by a
        // zero extent or weight would show here as NaN or infinity.
        Assert.All(map.Positions, p => Assert.True(float.IsFinite(p)));
    }

    [Fact]
    public void The_map_holds_the_searchable_words_up_to_the_cap()
    {
        var model = TestModels.Random(1000, 4, seed: 3);
        // Of 1000 words 700 are searchable. A cap of 200,000 leaves that number alone, while the
        // cap of 250 in the next check replaces it.
        Assert.Equal(700, UniverseMap.CountFor(model, 200_000));
        Assert.Equal(250, UniverseMap.CountFor(model, 250));
    }

    [Fact]
    public void The_identity_follows_the_vectors_and_words_not_the_file()
    {
        var model = TestModels.Random(200, 8, seed: 9);
        var path = TestModels.WriteTemp(model);
        var again = TestModels.WriteTemp(model);
        var identity = UniverseMap.IdentityOf(WordModelFile.Read(path), 140);
        Assert.Equal(identity, UniverseMap.IdentityOf(WordModelFile.Read(again), 140));
        // The count is part of the identity: one word fewer from the same file is another map. Two
        // files written from one model agree, so path and write time play no part.
        Assert.NotEqual(identity, UniverseMap.IdentityOf(WordModelFile.Read(path), 139));
        Assert.NotEqual(identity, UniverseMap.IdentityOf(TestModels.Random(200, 8, seed: 10), 140));
    }

    [Theory]
    [InlineData(2800)] // the index spans exactly the map's words: the model's own search answers
    [InlineData(1000)] // the map holds fewer words than the index: its candidates inside the map are kept
    public void A_big_models_neighbour_graph_comes_from_its_index_and_agrees_with_the_exact_one(int count)
    {
        var path = TestModels.WriteTemp(TestModels.Clustered(4000, 24, 60, seed: 8), ModelPrecision.Float16);
        var exact = WordModelFile.Map(path);
        // Both models read the same mapped file and differ only in how they search. The index
        // spans all 2800 searchable words of the 4000, so with a count of 1000 it can return words
        // outside the map.
        var approximate = exact.WithSearch(new WordSearchOptions { ApproximateIndex = HnswIndex.Build(exact, exact.RepresentableCount, new Options.ApproximateIndexOptions()) });

        var truth = NeighbourGraph.Build(exact, count, 10, new ParallelOptions { MaxDegreeOfParallelism = 4 });
        var found = NeighbourGraph.Build(approximate, count, 10, new ParallelOptions { MaxDegreeOfParallelism = 4 });

        // An index below zero or at count and above would point outside the map's positions, so
        // candidates beyond the map must have been dropped.
        Assert.All(found.Indices, j => Assert.InRange(j, 0, count - 1));
        var shared = 0;
        for (var i = 0; i < count; i++)
        {
            var row = truth.Indices.AsSpan(i * 10, 10).ToArray();
            Assert.DoesNotContain(i, found.Indices.AsSpan(i * 10, 10).ToArray());
            // Row i holds the 10 neighbours of word i. The overlap is counted without regard to
            // order, and for 1000 words at least 9000 of the 10,000 must be shared.
            shared += found.Indices.AsSpan(i * 10, 10).ToArray().Count(row.Contains);
        }

        Assert.True(shared >= 0.9 * 10 * count, $"{shared} of {10 * count} exact neighbours found");
    }

    [Fact]
    public void A_map_made_on_dedicated_threads_is_the_same_and_leaves_the_thread_pool_alone()
    {
        var model = TestModels.Clustered(800, 16, 10, seed: 12);
        var onPool = new ConcurrentBag<bool>();
        using (var workers = new DedicatedThreads(3, "test"))
        {
            // Parallel.For may ask its scheduler to run work on the calling thread as well. The
            // bag records where each iteration really ran, so a scheduler that let a pool thread
            // help would be seen.
            Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 3, TaskScheduler = workers }, _ => onPool.Add(Thread.CurrentThread.IsThreadPoolThread));
            var dedicated = UniverseMap.Compute(model, 560, threads: 3, scheduler: workers);
            Assert.Equal(UniverseMap.Compute(model, 560, threads: 2).Positions, dedicated.Positions);
        }

        // Without this count an empty bag would pass the next check.
        Assert.Equal(64, onPool.Count);
        Assert.DoesNotContain(true, onPool);
    }

    /// <summary>
    /// Coordinates lie as x, y, z in a row for each word, so word i starts at 3 * i. The distance
    /// stays squared, which gives the same nearest word without a root.
    /// </summary>
    static float Distance(float[] p, int i, int j)
    {
        float dx = p[3 * i] - p[3 * j], dy = p[3 * i + 1] - p[3 * j + 1], dz = p[3 * i + 2] - p[3 * j + 2];
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// The dot product serves as the cosine, which holds for vectors of unit length.
    /// </summary>
    static double Similarity(WordModel model, int a, int b) => FixedOrderMath.Dot(model.Vector(a), model.Vector(b));
}
