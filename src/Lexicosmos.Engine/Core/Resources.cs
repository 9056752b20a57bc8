namespace Lexicosmos.Engine;

/// <summary>Assets that scene code registers by path and behaviours load by path.</summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);

    public void Register(string path, object asset) => _items[path] = asset;

    /// <summary>The asset at the path if it is of the wanted type, otherwise null.</summary>
    public T? Load<T>(string path) where T : class => _items.TryGetValue(path, out var o) ? o as T : null;

    public IEnumerable<string> Paths => _items.Keys;
}
