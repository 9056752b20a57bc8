using Raylib_cs;

namespace Lexicosmos.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine textures, keyed by the texture object itself. A texture is uploaded once and
/// again only when its <see cref="Lexicosmos.Engine.Texture.Version"/> changes; copies that no frame has
/// used for a while are freed, so galaxies that come and go do not pile up video memory.
/// </summary>
sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>Frames a GPU copy may go unused before it is freed (it is uploaded again if needed).</summary>
    public const int EvictAfterFrames = 900;

    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    readonly Dictionary<Lexicosmos.Engine.Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    long _frame;
    Texture2D _white;

    public int Count => _entries.Count;

    /// <summary>A 1×1 white texture for untextured materials.</summary>
    public Texture2D White
    {
        get
        {
            if (_white.Id == 0) _white = Upload(new Lexicosmos.Engine.Texture("white", 1, 1, [255, 255, 255, 255]));
            return _white;
        }
    }

    public Texture2D Get(Lexicosmos.Engine.Texture? texture)
    {
        // An empty picture has nothing to upload; it draws as plain tint.
        if (texture is null || texture.Width <= 0 || texture.Height <= 0) return White;
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version };
            _entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels) Rlgl.UpdateTexture(e.Gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
            if (e.Gpu.Mipmaps > 1) Raylib_cs.Raylib.GenTextureMipmaps(ref e.Gpu);
            e.Version = texture.Version;
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    /// <summary>Ends a frame: frees copies unused for <see cref="EvictAfterFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (tex, e) in _entries.ToArray())
        {
            if (_frame - e.LastUsed <= EvictAfterFrames) continue;
            Raylib_cs.Raylib.UnloadTexture(e.Gpu);
            _entries.Remove(tex);
        }
    }

    static Texture2D Upload(Lexicosmos.Engine.Texture texture)
    {
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        bool mip = texture.Width > 1 && texture.Height > 1;
        if (mip) Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
        Raylib_cs.Raylib.SetTextureFilter(gpu, mip ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
        if (_white.Id != 0) Raylib_cs.Raylib.UnloadTexture(_white);
        _white = default;
    }
}
