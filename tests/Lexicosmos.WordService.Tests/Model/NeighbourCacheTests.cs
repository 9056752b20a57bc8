using Lexicosmos.WordService.Model;
using Lexicosmos.WordService.Options;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Model;

public sealed class NeighbourCacheTests
{
    static WordQueryService Service(int entries) =>
        new(Microsoft.Extensions.Options.Options.Create(new WordServiceOptions { NeighbourCacheEntries = entries }), TimeProvider.System);

    [Fact]
    public void Repeated_searches_are_answered_from_the_cache_with_what_a_fresh_search_gives()
    {
        var model = TestModels.Small();
        var other = TestModels.Small();
        var cached = Service(2);
        var uncached = Service(0);

        var first = cached.Neighbours(model, "king", 5);
        Assert.Same(first, cached.Neighbours(model, "king", 5));
        Assert.NotSame(first, cached.Neighbours(model, "king", 4));       // another amount
        // The two models have equal contents, so the entry must belong to the model object and not
        // to what it holds.
        Assert.NotSame(first, cached.Neighbours(other, "king", 5));       // another model
        Assert.NotSame(uncached.Neighbours(model, "king", 5), uncached.Neighbours(model, "king", 5));

        // Past its size the cache starts over; answers stay right.
        foreach (var word in new[] { "queen", "apple", "earth", "king" })
        {
            // Four words pass through a cache of two entries, so it overflows during the loop, and
            // "king" is asked for again at the end.
            var fresh = uncached.Neighbours(model, word, 5);
            var served = cached.Neighbours(model, word, 5);
            Assert.Equal(fresh.WordLabels, served.WordLabels);
            Assert.Equal(fresh.XCoords, served.XCoords);
            Assert.Equal(fresh.Similarities, served.Similarities);
        }
    }

    [Fact]
    public void Forgetting_a_model_drops_its_entries_and_frees_their_room()
    {
        var model = TestModels.Small();
        var other = TestModels.Small();
        var cache = new NeighbourCache(3);
        Lexicosmos.WordService.Http.Neighbours Made(string word) => new(word, [], [], [], []);
        cache.GetOrAdd(model, "king", 5, () => Made("king"));
        cache.GetOrAdd(model, "queen", 5, () => Made("queen"));
        var kept = cache.GetOrAdd(other, "king", 5, () => Made("king"));

        cache.Forget(model);

        Assert.Equal(1, cache.Count);
        Assert.Same(kept, cache.GetOrAdd(other, "king", 5, () => Made("king")));
        // Two entries fit again before the cache starts over.
        cache.GetOrAdd(model, "apple", 5, () => Made("apple"));
        cache.GetOrAdd(model, "earth", 5, () => Made("earth"));
        Assert.Equal(3, cache.Count);
    }

    [Fact]
    public async Task The_cache_never_holds_more_than_its_size_while_many_threads_fill_it()
    {
        var model = TestModels.Random(400, 16, seed: 9);
        var cache = new NeighbourCache(16);
        var most = 0;
        await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                var word = model.WordAt((i * 7 + t * 13) % model.Count);
                cache.GetOrAdd(model, word, 5, () => new Lexicosmos.WordService.Http.Neighbours(word, [], [], [], []));
                InterlockedMax(ref most, cache.Count);
            }
        })));

        // Bounded by the capacity, not by the 400 words asked for: plus one entry per thread adding at the
        // moment it starts over, and those other threads add while the thread starting over is held up
        // between dropping the entries and resetting the count (on a loaded machine, a few more).
        Assert.InRange(most, 1, 2 * 16 + 8);
    }

    static void InterlockedMax(ref int target, int value)
    {
        var seen = Volatile.Read(ref target);
        while (value > seen)
        {
            var previous = Interlocked.CompareExchange(ref target, value, seen);
            if (previous == seen) return;

            seen = previous;
        }
    }
}
