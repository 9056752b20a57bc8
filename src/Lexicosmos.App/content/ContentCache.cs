using System.Collections.Concurrent;

namespace Lexicosmos.App.Content;

/// <summary>
/// Generated content by name: made on first use, then the same instance for every caller, also when
/// several threads ask at once (the generator runs once).
/// </summary>
static class ContentCache
{
    static readonly ConcurrentDictionary<string, Lazy<object>> Items = new(StringComparer.Ordinal);

    public static T Get<T>(string key, Func<T> create) where T : class =>
        (T)Items.GetOrAdd(key, _ => new Lazy<object>(() => create(), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
}
