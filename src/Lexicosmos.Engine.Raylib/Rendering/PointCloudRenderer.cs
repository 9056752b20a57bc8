using System.Numerics;
using Raylib_cs;

namespace Lexicosmos.Engine.Raylib.Rendering;

/// <summary>
/// Draws the scene's point clouds: each cloud is one draw of GL points (one vertex per point, sized by
/// its vertex program), from a GPU buffer that is filled only when the cloud's points change; where the
/// GL cannot be called for points, one instanced draw of a square per point instead (six vertices a
/// point, which under software GL costs about six times the vertex work). The sprites face the screen, are
/// sized from the point's world size and its depth (clamped to the cloud's pixel range) and glow towards
/// their middle; they are added to what lies behind them, depth-tested against the bodies but writing no
/// depth, so their order does not matter. Nothing is allocated per frame.
/// </summary>
internal sealed unsafe class PointCloudRenderer : IDisposable
{
    const int GlFloat = 0x1406;
    /// <summary>Floats per point: position (3), colour (4), size (1).</summary>
    const int InstanceFloats = 8;

    /// <summary>A cloud's GPU copy: its vertex array, its instance buffer, and the version it holds.</summary>
    sealed class GpuCloud
    {
        public uint Vao, PointVao, InstanceVbo, CornerVbo;
        public int Version = -1, Count, CapacityBytes;
        public float[] Staging = [];
    }

    static readonly float[] Corners = [-1, -1, 1, -1, 1, 1, -1, -1, 1, 1, -1, 1];

    readonly GpuProgram _quads = new("point cloud", ShaderSources.PointCloudVertex, ShaderSources.PointCloudFragment);
    readonly GpuProgram _sprites = new("point sprites", ShaderSources.PointSpriteVertex, ShaderSources.PointSpriteFragment);
    bool _spritesDrawn = true;
    readonly List<GpuCloud> _owned = new();

    /// <summary>Points drawn in the last frame.</summary>
    public int LastPointCount { get; private set; }

    /// <summary>Draws every active cloud; the depth test is on and the bodies' depth is in place.</summary>
    public void Draw(Scene scene, in ViewState view)
    {
        LastPointCount = 0;
        var clouds = scene.PointClouds;
        GpuProgram? program = null;
        for (int i = 0; i < clouds.SlotCount; i++)
        {
            if (clouds[i] is not { IsDestroyed: false, Count: > 0 } cloud || cloud.Brightness <= 0f) continue;
            if (!cloud.SceneObject.ActiveInHierarchy) continue;
            var gpu = Upload(cloud);
            if (program is null)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Additive);
                Rlgl.EnableDepthTest();
                Rlgl.DisableDepthMask();
                // A glow has no edge to smooth: each point covers its pixels whole, which under software GL
                // spares the rasterizer four coverages per pixel of every one of tens of thousands of points.
                GlCapabilities.Multisample(false);
                program = Begin(_spritesDrawn ? _sprites : _quads, view);
            }
            var t = cloud.Transform;
            program.Set("uModel", t.LocalToWorldMatrix);
            program.Set("uSizeScale", MathF.Abs(t.LossyScale.X));
            program.Set("uPixelRange", new Vector2(cloud.MinPixelSize, cloud.MaxPixelSize));
            program.Set("uBrightness", cloud.Brightness);
            if (_spritesDrawn)
            {
                Rlgl.EnableVertexArray(gpu.PointVao);
                if (GlCapabilities.DrawPoints(0, gpu.Count))
                {
                    LastPointCount += gpu.Count;
                    continue;
                }
                // No GL points here: squares from now on, this cloud included.
                _spritesDrawn = false;
                program = Begin(_quads, view);
                program.Set("uModel", t.LocalToWorldMatrix);
                program.Set("uSizeScale", MathF.Abs(t.LossyScale.X));
                program.Set("uPixelRange", new Vector2(cloud.MinPixelSize, cloud.MaxPixelSize));
                program.Set("uBrightness", cloud.Brightness);
            }
            Rlgl.EnableVertexArray(gpu.Vao);
            Rlgl.DrawVertexArrayInstanced(0, 6, gpu.Count);
            LastPointCount += gpu.Count;
        }
        if (program is null) return;
        GlCapabilities.Multisample(true);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    static GpuProgram Begin(GpuProgram program, in ViewState view)
    {
        program.Use();
        program.Set("uViewProj", view.ViewProjection);
        float pixelsPerUnit = view.Orthographic
            ? view.PixelHeight / MathF.Max(1e-6f, 2f * view.OrthographicSize)
            : view.PixelHeight / MathF.Max(1e-6f, 2f * view.TanHalfFov);
        program.Set("uPixelsPerUnit", pixelsPerUnit);
        program.Set("uViewport", new Vector2(view.PixelHeight * view.Aspect, view.PixelHeight));
        return program;
    }

    GpuCloud Upload(PointCloud cloud)
    {
        if (cloud.DrawCache is not GpuCloud gpu)
        {
            gpu = new GpuCloud();
            cloud.DrawCache = gpu;
            _owned.Add(gpu);
        }
        if (gpu.Version == cloud.Version) return gpu;

        int n = cloud.Count;
        if (gpu.Staging.Length < n * InstanceFloats) gpu.Staging = new float[n * InstanceFloats];
        var positions = cloud.Positions;
        var colors = cloud.Colors;
        var sizes = cloud.Sizes;
        var s = gpu.Staging;
        for (int i = 0, o = 0; i < n; i++)
        {
            var p = positions[i];
            var c = colors[i];
            s[o++] = p.X; s[o++] = p.Y; s[o++] = p.Z;
            s[o++] = c.R / 255f; s[o++] = c.G / 255f; s[o++] = c.B / 255f; s[o++] = c.A / 255f;
            s[o++] = sizes[i];
        }

        int bytes = n * InstanceFloats * sizeof(float);
        if (gpu.Vao == 0)
        {
            gpu.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(gpu.Vao);
            fixed (float* c = Corners) gpu.CornerVbo = Rlgl.LoadVertexBuffer(c, Corners.Length * sizeof(float), false);
            Rlgl.SetVertexAttribute(0, 2, GlFloat, false, 2 * sizeof(float), 0);
            Rlgl.EnableVertexAttribute(0);
        }
        else Rlgl.EnableVertexArray(gpu.Vao);

        if (bytes > gpu.CapacityBytes)
        {
            if (gpu.InstanceVbo != 0) Rlgl.UnloadVertexBuffer(gpu.InstanceVbo);
            gpu.CapacityBytes = bytes;
            fixed (float* p = s) gpu.InstanceVbo = Rlgl.LoadVertexBuffer(p, bytes, false);
            int stride = InstanceFloats * sizeof(float);
            Rlgl.SetVertexAttribute(1, 3, GlFloat, false, stride, 0);
            Rlgl.SetVertexAttribute(2, 4, GlFloat, false, stride, 3 * sizeof(float));
            Rlgl.SetVertexAttribute(3, 1, GlFloat, false, stride, 7 * sizeof(float));
            for (uint a = 1; a <= 3; a++)
            {
                Rlgl.EnableVertexAttribute(a);
                Rlgl.SetVertexAttributeDivisor(a, 1);
            }

            // The same buffer read one vertex per point, for GL points.
            if (gpu.PointVao == 0) gpu.PointVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(gpu.PointVao);
            Rlgl.EnableVertexBuffer(gpu.InstanceVbo);
            Rlgl.SetVertexAttribute(1, 3, GlFloat, false, stride, 0);
            Rlgl.SetVertexAttribute(2, 4, GlFloat, false, stride, 3 * sizeof(float));
            Rlgl.SetVertexAttribute(3, 1, GlFloat, false, stride, 7 * sizeof(float));
            for (uint a = 1; a <= 3; a++) Rlgl.EnableVertexAttribute(a);
        }
        else
        {
            Rlgl.EnableVertexBuffer(gpu.InstanceVbo);
            fixed (float* p = s) Rlgl.UpdateVertexBuffer(gpu.InstanceVbo, p, bytes, 0);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        gpu.Count = n;
        gpu.Version = cloud.Version;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var gpu in _owned)
        {
            if (gpu.InstanceVbo != 0) Rlgl.UnloadVertexBuffer(gpu.InstanceVbo);
            if (gpu.CornerVbo != 0) Rlgl.UnloadVertexBuffer(gpu.CornerVbo);
            if (gpu.Vao != 0) Rlgl.UnloadVertexArray(gpu.Vao);
            if (gpu.PointVao != 0) Rlgl.UnloadVertexArray(gpu.PointVao);
        }
        _owned.Clear();
        _quads.Dispose();
        _sprites.Dispose();
    }
}
