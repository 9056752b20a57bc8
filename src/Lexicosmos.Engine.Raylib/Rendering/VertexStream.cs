using Raylib_cs;

namespace Lexicosmos.Engine.Raylib.Rendering;

/// <summary>
/// A growing list of interleaved float vertices that is sent to the GPU once per flush and drawn as
/// triangles in runs. Each run has its own texture and blend state, so one upload serves many draw calls
/// (one per texture), which keeps hundreds of bodies cheap under software GL.
/// </summary>
sealed unsafe class VertexStream : IDisposable
{
    const int GlFloat = 0x1406;

    readonly int[] _attributeSizes;
    readonly int _stride;
    float[] _data = new float[4096];
    int _floats;
    uint _vao, _vbo;
    int _capacityBytes;

    public VertexStream(params int[] attributeSizes)
    {
        _attributeSizes = attributeSizes;
        _stride = attributeSizes.Sum();
    }

    /// <summary>Floats per vertex.</summary>
    public int Stride => _stride;
    public int VertexCount => _floats / _stride;

    public void Clear() => _floats = 0;

    /// <summary>Room for more floats; returns the span to write them into (the caller fills all of it).</summary>
    public Span<float> Append(int vertices)
    {
        int need = _floats + vertices * _stride;
        if (need > _data.Length) Array.Resize(ref _data, Math.Max(need, _data.Length * 2));
        var span = _data.AsSpan(_floats, vertices * _stride);
        _floats = need;
        return span;
    }

    /// <summary>Sends the vertices to the GPU and leaves the vertex array bound for <see cref="Draw"/>.</summary>
    public void Upload()
    {
        int bytes = _floats * sizeof(float);
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        if (bytes > _capacityBytes || _vbo == 0)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacityBytes = Math.Max(bytes, Math.Max(_capacityBytes * 2, 64 * 1024));
            // Allocate the full capacity now; each flush fills only what it uses.
            _vbo = Rlgl.LoadVertexBuffer(null, _capacityBytes, true);
            int offset = 0;
            for (uint i = 0; i < _attributeSizes.Length; i++)
            {
                Rlgl.SetVertexAttribute(i, _attributeSizes[i], GlFloat, false, _stride * sizeof(float), offset * sizeof(float));
                Rlgl.EnableVertexAttribute(i);
                offset += _attributeSizes[i];
            }
        }
        else
        {
            Rlgl.EnableVertexBuffer(_vbo);
        }
        if (bytes > 0)
            fixed (float* p = _data) Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
    }

    /// <summary>Binds the vertex array of the last <see cref="Upload"/> again.</summary>
    public void Bind() => Rlgl.EnableVertexArray(_vao);

    /// <summary>Draws vertices [first, first + count) as triangles; call between <see cref="Upload"/> and <see cref="Unbind"/>.</summary>
    public static void Draw(int first, int count)
    {
        if (count > 0) Rlgl.DrawVertexArray(first, count);
    }

    public static void Unbind()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _vao = 0;
    }
}
