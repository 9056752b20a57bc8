namespace Lexicosmos.Engine;

/// <summary>
/// The scene's assets by path: what scene code registers and behaviours load, and the materials, textures
/// and meshes made for this scene on first use. Safe to use from the thread that builds the scene while
/// the window's thread reads it.
/// </summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, object> _items = new(StringComparer.Ordinal);
    readonly Lock _gate = new();

    public void Register(string path, object asset)
    {
        lock (_gate) _items[path] = asset;
    }

    /// <summary>The asset at the path if it is of the wanted type, otherwise null.</summary>
    public T? Load<T>(string path) where T : class
    {
        lock (_gate) return _items.TryGetValue(path, out var o) ? o as T : null;
    }

    /// <summary>
    /// The asset at the path, made by <paramref name="create"/> and registered there when the path is free.
    /// Throws when the path holds an asset of another type (two kinds of asset given the same path).
    /// </summary>
    public T GetOrAdd<T>(string path, Func<T> create) where T : class
    {
        lock (_gate)
            if (_items.TryGetValue(path, out var existing)) return Expect<T>(path, existing);
        // Made outside the lock: generating a picture takes long, and other paths stay usable meanwhile.
        var made = create();
        lock (_gate)
        {
            if (_items.TryGetValue(path, out var raced)) return Expect<T>(path, raced);
            _items[path] = made;
            return made;
        }
    }

    static T Expect<T>(string path, object o) where T : class =>
        o as T ?? throw new InvalidOperationException($"The resource at \"{path}\" is a {o.GetType().Name}, not a {typeof(T).Name}.");

    public IReadOnlyList<string> Paths
    {
        get { lock (_gate) return _items.Keys.ToArray(); }
    }
}
