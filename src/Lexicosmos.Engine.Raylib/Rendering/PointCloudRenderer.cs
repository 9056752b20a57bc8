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
sealed unsafe class PointCloudRenderer : IDisposable
{
    const int GlFloat = 0x1406;
    /// <summary>Floats per point: position (3), colour (4), size (1).</summary>
    const int InstanceFloats = PointCrowding.FloatsPerPoint;

    /// <summary>A cloud's GPU copy: its vertex array, its instance buffer, and the version it holds.</summary>
    sealed class GpuCloud
    {
        public uint Vao, PointVao, InstanceVbo, CornerVbo;
        public int Version = -1, Count, SmallCount, CapacityBytes;
        public float[] Staging = [];
        public PointCrowding? Crowding;
        public MergedFor? Merged;
    }

    /// <summary>
    /// A dot's share of its point's light: set so that the universe seen whole is as bright, dot for glow
    /// (mean grey level of the window within 0.5%), and looks the same pixel for pixel at four times size.
    /// </summary>
    const float DotLight = 0.7f;

    static readonly float[] Corners = [-1, -1, 1, -1, 1, 1, -1, -1, 1, 1, -1, 1];

    readonly GpuProgram _quads = new("point cloud", ShaderSources.PointCloudVertex, ShaderSources.PointCloudFragment);
    readonly GpuProgram _sprites = new("point sprites", ShaderSources.PointSpriteVertex, ShaderSources.PointSpriteFragment);
    readonly GpuProgram _dots = new("point dots", ShaderSources.PointDotVertex, ShaderSources.PointDotFragment);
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
            var gpu = Upload(cloud, view);
            if (gpu.Count == 0) continue;
            if (program is null)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Additive);
                Rlgl.EnableDepthTest();
                Rlgl.DisableDepthMask();
                // A glow has no edge to smooth: each point covers its pixels whole, which under software GL
                // spares the rasterizer four coverages per pixel of every one of tens of thousands of points.
                GlCapabilities.Multisample(false);
            }
            if (_spritesDrawn && DrawGlPoints(gpu, cloud, view, ref program))
            {
                LastPointCount += gpu.Count;
                continue;
            }
            // No GL points here: squares from now on, this cloud included.
            _spritesDrawn = false;
            program = Switch(program, _quads, cloud, view);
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

    /// <summary>
    /// Draws a cloud as GL points: a crowded cloud's smallest points first, as plain dots (a glow's shape
    /// does not show at a pixel or two), then the rest as glows. False where the GL cannot be called for points.
    /// </summary>
    bool DrawGlPoints(GpuCloud gpu, PointCloud cloud, in ViewState view, ref GpuProgram? program)
    {
        Rlgl.EnableVertexArray(gpu.PointVao);
        if (gpu.SmallCount > 0)
        {
            program = Switch(program, _dots, cloud, view);
            if (!GlCapabilities.DrawPoints(0, gpu.SmallCount)) return false;
        }
        if (gpu.Count == gpu.SmallCount) return true;
        program = Switch(program, _sprites, cloud, view);
        return GlCapabilities.DrawPoints(gpu.SmallCount, gpu.Count - gpu.SmallCount);
    }

    /// <summary>Makes <paramref name="wanted"/> the program in use (set up for the view if it was not) and gives it the cloud's place and sizes.</summary>
    GpuProgram Switch(GpuProgram? current, GpuProgram wanted, PointCloud cloud, in ViewState view)
    {
        if (!ReferenceEquals(current, wanted))
        {
            Begin(wanted, view);
            if (ReferenceEquals(wanted, _dots)) wanted.Set("uDotLight", DotLight);
        }
        var t = cloud.Transform;
        wanted.Set("uModel", t.LocalToWorldMatrix);
        wanted.Set("uSizeScale", MathF.Abs(t.LossyScale.X));
        wanted.Set("uPixelRange", new Vector2(cloud.MinPixelSize, cloud.MaxPixelSize));
        wanted.Set("uBrightness", cloud.Brightness);
        return wanted;
    }

    static GpuProgram Begin(GpuProgram program, in ViewState view)
    {
        program.Use();
        program.Set("uViewProj", view.ViewProjection);
        program.Set("uPixelsPerUnit", PixelsPerUnit(view));
        program.Set("uViewport", new Vector2(view.PixelHeight * view.Aspect, view.PixelHeight));
        return program;
    }

    /// <summary>Screen pixels of one world unit at w = 1, as the point programs scale sizes by.</summary>
    static float PixelsPerUnit(in ViewState view) => view.Orthographic
        ? view.PixelHeight / MathF.Max(1e-6f, 2f * view.OrthographicSize)
        : view.PixelHeight / MathF.Max(1e-6f, 2f * view.TanHalfFov);

    /// <summary>What a crowded cloud's merged points were worked out for: the same again needs no new work.</summary>
    readonly record struct MergedFor(int Version, Matrix4x4 ModelViewProjection, float SizeScale, float PixelsPerUnit,
        int Width, int Height, float MinPixels, float MaxPixels, float Cell);

    GpuCloud Upload(PointCloud cloud, in ViewState view)
    {
        if (cloud.DrawCache is not GpuCloud gpu)
        {
            gpu = new GpuCloud();
            cloud.DrawCache = gpu;
            _owned.Add(gpu);
        }
        if (cloud.MergePixels > 0f) return UploadMerged(cloud, gpu, view);
        if (gpu.Version == cloud.Version && gpu.Merged is null) return gpu;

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
        Send(gpu, s.AsSpan(0, n * InstanceFloats), n);
        gpu.SmallCount = 0;
        gpu.Merged = null;
        gpu.Version = cloud.Version;
        return gpu;
    }

    /// <summary>
    /// A crowded cloud's points as this view draws them, merged where they share a screen cell; worked out
    /// and sent again only when the view, the window or the points have changed since the last frame.
    /// </summary>
    static GpuCloud UploadMerged(PointCloud cloud, GpuCloud gpu, in ViewState view)
    {
        var t = cloud.Transform;
        var key = new MergedFor(cloud.Version, t.LocalToWorldMatrix * view.ViewProjection, MathF.Abs(t.LossyScale.X), PixelsPerUnit(view),
            (int)MathF.Round(view.PixelHeight * view.Aspect), view.PixelHeight, cloud.MinPixelSize, cloud.MaxPixelSize, cloud.MergePixels);
        if (gpu.Merged == key) return gpu;
        gpu.Crowding ??= new PointCrowding();
        gpu.Crowding.Merge(cloud, key.ModelViewProjection, key.SizeScale, key.PixelsPerUnit, key.Width, key.Height);
        Send(gpu, gpu.Crowding.Points, cloud.Count);
        gpu.SmallCount = gpu.Crowding.SmallCount;
        gpu.Merged = key;
        gpu.Version = cloud.Version;
        return gpu;
    }

    /// <summary>
    /// Puts points (<see cref="InstanceFloats"/> floats each) into the cloud's buffer, made for at least
    /// <paramref name="capacity"/> points; the two vertex arrays (squares and GL points) read it.
    /// </summary>
    static void Send(GpuCloud gpu, ReadOnlySpan<float> points, int capacity)
    {
        int bytes = points.Length * sizeof(float);
        if (gpu.Vao == 0)
        {
            gpu.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(gpu.Vao);
            fixed (float* c = Corners) gpu.CornerVbo = Rlgl.LoadVertexBuffer(c, Corners.Length * sizeof(float), false);
            Rlgl.SetVertexAttribute(0, 2, GlFloat, false, 2 * sizeof(float), 0);
            Rlgl.EnableVertexAttribute(0);
        }
        else
        {
            Rlgl.EnableVertexArray(gpu.Vao);
        }

        int capacityBytes = Math.Max(bytes, capacity * InstanceFloats * sizeof(float));
        if (capacityBytes > gpu.CapacityBytes)
        {
            if (gpu.InstanceVbo != 0) Rlgl.UnloadVertexBuffer(gpu.InstanceVbo);
            gpu.CapacityBytes = capacityBytes;
            // Made at its full size, then filled: a crowded cloud sends fewer points than it has room for.
            gpu.InstanceVbo = Rlgl.LoadVertexBuffer(null, capacityBytes, true);
            if (bytes > 0)
                fixed (float* p = points) Rlgl.UpdateVertexBuffer(gpu.InstanceVbo, p, bytes, 0);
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
        else if (bytes > 0)
        {
            Rlgl.EnableVertexBuffer(gpu.InstanceVbo);
            fixed (float* p = points) Rlgl.UpdateVertexBuffer(gpu.InstanceVbo, p, bytes, 0);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        gpu.Count = points.Length / InstanceFloats;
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
        _dots.Dispose();
    }
}
