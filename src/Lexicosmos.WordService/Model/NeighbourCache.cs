using System.Collections.Concurrent;
using Lexicosmos.WordService.Http;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// Recent neighbourhoods by (model, word, amount). A neighbourhood depends on nothing else, and
/// the words people look up repeat (a few hundred common words make up most searches), so a
/// repeated search is served without scanning the vocabulary again. Bounded: when full, it starts
/// over, which keeps it cheap and its memory fixed (at most the capacity plus one entry per thread
/// adding at that moment). Entries are never changed once stored, and a reply served from here is
/// the very object a fresh search made.
/// </summary>
sealed class NeighbourCache(int capacity)
{
    readonly ConcurrentDictionary<(WordModel Model, string Word, int Amount), Neighbours> _entries = new();

    // Counted here rather than read from the dictionary, whose Count takes every lock.
    int _count;

    /// <summary>Entries held now.</summary>
    internal int Count => _entries.Count;

    /// <summary>Drops every entry of <paramref name="model"/> (the warm-up's, which nobody asked for).</summary>
    public void Forget(WordModel model)
    {
        foreach (var key in _entries.Keys)
        {
            if (ReferenceEquals(key.Model, model) && _entries.TryRemove(key, out _)) Interlocked.Decrement(ref _count);
        }
    }

    public Neighbours GetOrAdd(WordModel model, string word, int amount, Func<Neighbours> compute)
    {
        if (capacity <= 0) return compute();

        var key = (model, word, amount);
        if (_entries.TryGetValue(key, out var cached)) return cached;

        var value = compute();
        if (_entries.TryAdd(key, value) && Interlocked.Increment(ref _count) > capacity)
        {
            _entries.Clear();
            Interlocked.Exchange(ref _count, 0);
        }

        return value;
    }
}
