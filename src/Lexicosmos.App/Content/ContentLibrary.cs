using System.Collections.Concurrent;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Generated pictures and meshes by name: each generated once per library (also when several threads ask
/// at once), then handed out as copies, so a scene that changes its texture or mesh changes nobody else's.
/// A scene builder makes its own library unless given one; tests and benchmarks that build many scenes
/// share one to generate the content only once. With a disk cache, a picture generated in an earlier
/// run (by the same generators) is read instead of generated, and a new one is written there for the
/// next run, off the caller's thread.
/// </summary>
public sealed class ContentLibrary(ContentDiskCache? disk = null)
{
    readonly ConcurrentDictionary<string, Lazy<Texture>> _textures = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Lazy<Mesh>> _meshes = new(StringComparer.Ordinal);
    readonly ConcurrentBag<Task> _saving = [];

    /// <summary>A copy of the picture generated under this name.</summary>
    public Texture Texture(string name, Func<Texture> generate)
    {
        var original = _textures.GetOrAdd(name, _ => new Lazy<Texture>(() => Make(name, generate), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
        return new Texture(original.Name, original.Width, original.Height, (byte[])original.Pixels.Clone());
    }

    /// <summary>Waits for the pictures still being written to the disk cache (tests; the app does not wait).</summary>
    public void FlushDiskCache() => Task.WaitAll([.. _saving]);

    Texture Make(string name, Func<Texture> generate)
    {
        if (disk?.TryLoad(name) is { } kept) return kept;
        var made = generate();
        if (disk is { } cache) _saving.Add(Task.Run(() => cache.Save(name, made)));
        return made;
    }

    /// <summary>A copy of the mesh generated under this name.</summary>
    public Mesh Mesh(string name, Func<Mesh> generate)
    {
        var m = _meshes.GetOrAdd(name, _ => new Lazy<Mesh>(generate, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
        return new Mesh(m.Kind)
        {
            InnerRatio = m.InnerRatio,
            Vertices = (System.Numerics.Vector3[])m.Vertices.Clone(),
            Normals = (System.Numerics.Vector3[])m.Normals.Clone(),
            Uvs = (System.Numerics.Vector2[])m.Uvs.Clone(),
            Indices = (int[])m.Indices.Clone(),
            Name = m.Name,
        };
    }
}
