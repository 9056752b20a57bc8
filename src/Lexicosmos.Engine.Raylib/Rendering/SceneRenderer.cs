using System.Numerics;
using System.Runtime.CompilerServices;
using Lexicosmos.Engine.Raylib.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.Rendering;

/// <summary>
/// Draws the 3-D scene from the main camera: opaque bodies (spheres as ray-traced impostor squares, other
/// meshes as triangles), the sky behind them, then transparent ones back to front, then glows added on
/// top, then the labels, which are depth-tested against the bodies but not hidden by glows (nothing
/// after the opaque pass writes depth). All vertices of a frame go up in one upload per kind of vertex,
/// and are drawn in runs that share a texture. Opaque bodies go roughly front to back (in depth slabs,
/// each drawn in runs per texture), so where the GL tests depth before shading, hidden pixels are not
/// shaded. With multisampling the sky comes after the opaque bodies, so the pixels they cover are never
/// shaded for the sky; a sphere's soft outline then says how many samples of an edge pixel it covers
/// (alpha to coverage) and the sky fills the rest. Without multisampling the outline is blended, which
/// needs the sky underneath, so the sky goes first. After the opaque bodies the GL is told to start on
/// them (<see cref="GlCapabilities.Flush"/>), so a software GL fills them while the rest is prepared.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// What a run draws. Small spheres share the sphere vertices but are drawn by a cheaper program (see
    /// <see cref="SmallSpherePixels"/>).
    /// </summary>
    enum Stream { Mesh, Sphere, SmallSphere, Label }

    enum Phase { Opaque, Transparent, Additive, Label }

    readonly record struct Run(Stream Stream, uint Texture, bool Additive, bool Opaque, bool DepthWrite, int First, int Count);

    readonly record struct Item(Component Component, Phase Phase, Stream Stream, uint Texture, float Depth, int Slab = 0, float TextureLod = 0f);

    /// <summary>
    /// Spheres at most this many pixels across on screen read their texture at one detail level for the
    /// whole body, chosen from their size, instead of finding it per pixel from screen derivatives: at
    /// that size the two look the same, and the per-pixel level is most of a small sphere's cost under
    /// software GL, where most bodies of a large galaxy are small.
    /// </summary>
    const float SmallSpherePixels = 32f;

    /// <summary>Depth slabs the opaque bodies are drawn in, nearest first; within a slab, runs per texture.</summary>
    const int Slabs = 8;

    static readonly Comparison<Item> NearSlabsFirst = (a, b) =>
        a.Slab != b.Slab ? a.Slab.CompareTo(b.Slab)
        : a.Stream != b.Stream ? ((int)a.Stream).CompareTo((int)b.Stream) // an enum's own CompareTo boxes
        : a.Texture != b.Texture ? a.Texture.CompareTo(b.Texture)
        : a.Depth.CompareTo(b.Depth);

    readonly GpuTextures _textures;
    readonly FontSet? _fonts;
    readonly Action<string> _report;
    readonly GpuProgram _mesh, _sphere, _smallSphere, _sky, _label;
    readonly PointCloudRenderer _points = new();
    readonly VertexStream _meshVerts = new(3, 2, 3, 4, 4);
    readonly VertexStream _sphereVerts = new(3, 4, 4, 4, 4, 1);
    readonly VertexStream _labelVerts = new(3, 2, 4, 4);
    readonly VertexStream _skyVerts = new(3, 2);
    bool _skyUploaded;
    readonly List<Run> _runs = new();
    readonly List<Item> _opaque = new(), _transparent = new(), _additive = new(), _labels = new();
    readonly ConditionalWeakTable<Mesh, string> _badMeshes = new();
    readonly Vector3[] _corners = new Vector3[4];
    readonly bool _skyAfterOpaque;
    ViewState _view;

    /// <param name="multisampled">Whether the window has multisampling (the sky then goes after the opaque bodies).</param>
    public SceneRenderer(GpuTextures textures, FontSet? fonts, Action<string> report, bool multisampled = false)
    {
        _skyAfterOpaque = multisampled;
        _textures = textures;
        _fonts = fonts;
        _report = report;
        _mesh = new GpuProgram("mesh", ShaderSources.MeshVertex, ShaderSources.MeshFragment);
        _sphere = new GpuProgram("sphere", ShaderSources.SphereVertex, ShaderSources.SphereFragment);
        _smallSphere = new GpuProgram("small sphere", ShaderSources.SphereVertex, ShaderSources.SmallSphereFragment);
        _sky = new GpuProgram("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _label = new GpuProgram("label", ShaderSources.LabelVertex, ShaderSources.LabelFragment);
    }

    /// <summary>Bodies and labels drawn in the last frame (for the benchmark's report).</summary>
    public int LastItemCount { get; private set; }

    /// <summary>Points of point clouds drawn in the last frame.</summary>
    public int LastPointCount => _points.LastPointCount;

    public void Draw(Scene scene)
    {
        var camera = scene.MainCamera;
        RL.ClearBackground(ToRaylib(camera?.Background ?? new Color32(0, 0, 0, 255)));
        if (camera is null) return;
        _view = ViewState.From(camera);

        Gather(scene);
        _meshVerts.Clear();
        _sphereVerts.Clear();
        _labelVerts.Clear();
        _runs.Clear();
        AssignSlabs();
        _opaque.Sort(NearSlabsFirst);
        _additive.Sort((a, b) => a.Stream != b.Stream ? ((int)a.Stream).CompareTo((int)b.Stream) : a.Texture.CompareTo(b.Texture));
        _transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        _labels.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        for (int i = 0; i < _opaque.Count; i++) Emit(_opaque[i]);
        for (int i = 0; i < _transparent.Count; i++) Emit(_transparent[i]);
        for (int i = 0; i < _additive.Count; i++) Emit(_additive[i]);
        for (int i = 0; i < _labels.Count; i++) Emit(_labels[i]);
        LastItemCount = _opaque.Count + _transparent.Count + _additive.Count + _labels.Count;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        UploadStreams();
        int opaqueRuns = 0;
        while (opaqueRuns < _runs.Count && _runs[opaqueRuns].Opaque) opaqueRuns++;
        if (_skyAfterOpaque)
        {
            Rlgl.EnableDepthTest();
            // Opaque bodies cover their samples outright; nothing is blended, so nothing needs the sky yet.
            Rlgl.DisableColorBlend();
            GlCapabilities.AlphaToCoverage(true);
            ExecuteRuns(scene, 0, opaqueRuns);
            GlCapabilities.AlphaToCoverage(false);
            Rlgl.EnableColorBlend();
            GlCapabilities.Flush();
            // The sky fills the samples the bodies left, each depth-tested as before; it has no edges to smooth.
            GlCapabilities.Multisample(false);
            DrawSky(scene, behindBodies: true);
            GlCapabilities.Multisample(true);
        }
        else
        {
            DrawSky(scene, behindBodies: false);
            Rlgl.EnableDepthTest();
            ExecuteRuns(scene, 0, opaqueRuns);
            GlCapabilities.Flush();
        }
        // The depth test is on in both orders from here: the later passes test against the bodies.
        ExecuteRuns(scene, opaqueRuns, _runs.Count);
        _points.Draw(scene, _view);
        // Tens of thousands of points are a software GL's longest fill of the frame: handed over now, they
        // are filled while this thread goes on with the labels and the panels.
        if (_points.LastPointCount > 0) GlCapabilities.Flush();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableShader();
        Rlgl.DisableTexture();
    }

    /// <summary>Walks the scene's renderer and label lists (no walk of the tree, nothing allocated).</summary>
    void Gather(Scene scene)
    {
        _opaque.Clear(); _transparent.Clear(); _additive.Clear(); _labels.Clear();
        var renderers = scene.MeshRenderers;
        for (int i = 0; i < renderers.SlotCount; i++)
        {
            if (renderers[i] is not { Visible: true, Material: { } material, IsDestroyed: false } mr) continue;
            var obj = mr.SceneObject;
            if (!obj.ActiveInHierarchy || _badMeshes.TryGetValue(mr.Mesh, out _)) continue;
            var stream = mr.Mesh.Kind == MeshKind.Sphere ? Stream.Sphere : Stream.Mesh;
            var gpuTexture = _textures.Get(material.MainTexture);
            uint tex = gpuTexture.Id;
            float depth = _view.DepthOf(obj.Transform.Position);
            float lod = 0f;
            if (stream == Stream.Sphere && SmallSphereLod(mr, depth, gpuTexture.Width) is { } small)
            {
                stream = Stream.SmallSphere;
                lod = small;
            }
            var phase = material.Shader switch
            {
                ShaderKind.Transparent => Phase.Transparent,
                ShaderKind.Additive => Phase.Additive,
                _ => Phase.Opaque,
            };
            var item = new Item(mr, phase, stream, tex, depth, TextureLod: lod);
            (phase switch { Phase.Transparent => _transparent, Phase.Additive => _additive, _ => _opaque }).Add(item);
        }
        if (_fonts is null) return;
        var labels = scene.TextLabels;
        for (int i = 0; i < labels.SlotCount; i++)
        {
            // Overlay labels are drawn flat on the screen afterwards, by the label overlay pass.
            if (labels[i] is not { IsDestroyed: false, ScreenOverlay: false } label || label.Text.Length == 0 || label.FontSize <= 0) continue;
            var obj = label.SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            float depth = _view.DepthOf(obj.Transform.Position);
            if (!_view.Orthographic && depth <= 0) continue;
            _labels.Add(new Item(label, Phase.Label, Stream.Label, _fonts.For(label.Style).TextureId, depth));
        }
    }

    /// <summary>
    /// The texture level for a sphere drawn small, or null when it is drawn large. At the middle of the
    /// disc one pixel spans 1/R radians of the surface (R the radius in pixels), so 1/(2πR) of the
    /// panorama's width: the level whose texels are that wide, as the per-pixel choice would pick there.
    /// </summary>
    float? SmallSphereLod(MeshRenderer mr, float depth, int textureWidth)
    {
        if (depth <= 0f) return null;
        float unitsPerPixel = _view.UnitsPerPixel(depth);
        if (unitsPerPixel <= 0f) return null;
        float radiusPixels = ImpostorQuad.RadiusFor(mr.Transform.LossyScale) / unitsPerPixel;
        if (radiusPixels * 2f > SmallSpherePixels) return null;
        return MathF.Max(0f, MathF.Log2(textureWidth / (2f * MathF.PI * MathF.Max(radiusPixels, 0.25f))));
    }

    /// <summary>Splits the opaque bodies' depth range into slabs, nearest first.</summary>
    void AssignSlabs()
    {
        if (_opaque.Count == 0) return;
        float near = float.MaxValue, far = float.MinValue;
        foreach (var item in _opaque) { near = MathF.Min(near, item.Depth); far = MathF.Max(far, item.Depth); }
        float scale = far > near ? Slabs / (far - near) : 0f;
        for (int i = 0; i < _opaque.Count; i++)
        {
            var item = _opaque[i];
            _opaque[i] = item with { Slab = Math.Min(Slabs - 1, (int)((item.Depth - near) * scale)) };
        }
    }

    VertexStream StreamOf(Stream s) => s switch
    {
        Stream.Mesh => _meshVerts,
        Stream.Sphere or Stream.SmallSphere => _sphereVerts,
        _ => _labelVerts,
    };

    void Emit(in Item item)
    {
        var stream = StreamOf(item.Stream);
        int first = stream.VertexCount;
        try
        {
            switch (item.Component)
            {
                case MeshRenderer mr when item.Stream is Stream.Sphere or Stream.SmallSphere: EmitSphere(mr, item.TextureLod); break;
                case MeshRenderer mr: EmitMesh(mr); break;
                case TextLabel label: EmitLabel(label); break;
            }
        }
        catch (InvalidDataException e) when (item.Component is MeshRenderer bad)
        {
            _badMeshes.AddOrUpdate(bad.Mesh, e.Message);
            _report($"Cannot draw \"{bad.SceneObject.Name}\": {e.Message}");
            return;
        }
        int count = stream.VertexCount - first;
        if (count == 0) return;
        bool additive = item.Phase == Phase.Additive;
        bool opaque = item.Phase == Phase.Opaque;
        var run = new Run(item.Stream, item.Texture, additive, opaque, opaque, first, count);
        if (_runs.Count > 0)
        {
            var last = _runs[^1];
            if (last.Stream == run.Stream && last.Texture == run.Texture && last.Additive == additive &&
                last.Opaque == opaque && last.First + last.Count == first)
            {
                _runs[^1] = last with { Count = last.Count + count };
                return;
            }
        }
        _runs.Add(run);
    }

    void EmitSphere(MeshRenderer mr, float textureLod)
    {
        var t = mr.Transform;
        Vector3 center = t.Position;
        float radius = ImpostorQuad.RadiusFor(t.LossyScale);
        if (!ImpostorQuad.TryCorners(_view, center, radius, _corners)) return;
        var m = mr.Material!;
        Quaternion q = t.Rotation;
        Vector4 tint = ToVector(m.Color);
        Vector4 emission = Emission(m);
        Span<float> v = _sphereVerts.Append(6);
        ReadOnlySpan<int> order = [0, 1, 2, 0, 2, 3];
        int o = 0;
        foreach (int k in order)
        {
            Vector3 p = _corners[k];
            v[o++] = p.X; v[o++] = p.Y; v[o++] = p.Z;
            v[o++] = center.X; v[o++] = center.Y; v[o++] = center.Z; v[o++] = radius;
            v[o++] = q.X; v[o++] = q.Y; v[o++] = q.Z; v[o++] = q.W;
            v[o++] = tint.X; v[o++] = tint.Y; v[o++] = tint.Z; v[o++] = tint.W;
            v[o++] = emission.X; v[o++] = emission.Y; v[o++] = emission.Z; v[o++] = emission.W;
            v[o++] = textureLod;
        }
    }

    void EmitMesh(MeshRenderer mr)
    {
        var g = MeshGeometry.For(mr.Mesh);
        var t = mr.Transform;
        Matrix4x4 world = mr.Mesh.Kind == MeshKind.Billboard
            ? Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(CameraRotation()) * Matrix4x4.CreateTranslation(t.Position)
            : t.LocalToWorldMatrix;
        Matrix4x4 normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        var m = mr.Material!;
        Vector4 tint = ToVector(m.Color);
        Vector4 emission = Emission(m);
        Span<float> v = _meshVerts.Append(g.Count);
        int o = 0;
        for (int i = 0; i < g.Count; i++)
        {
            Vector3 p = Vector3.Transform(g.Positions[i], world);
            Vector3 n = MathX.Normalized(Vector3.TransformNormal(g.Normals[i], normalMatrix));
            Vector2 uv = g.Uvs[i];
            v[o++] = p.X; v[o++] = p.Y; v[o++] = p.Z;
            v[o++] = uv.X; v[o++] = uv.Y;
            v[o++] = n.X; v[o++] = n.Y; v[o++] = n.Z;
            v[o++] = tint.X; v[o++] = tint.Y; v[o++] = tint.Z; v[o++] = tint.W;
            v[o++] = emission.X; v[o++] = emission.Y; v[o++] = emission.Z; v[o++] = emission.W;
        }
    }

    void EmitLabel(TextLabel label)
    {
        var glyphs = LabelGlyphs.Of(label, _fonts!.For(label.Style));
        if (glyphs.Count == 0) return;
        Matrix4x4 world = label.Transform.LocalToWorldMatrix;
        Vector4 color = ToVector(label.Color), outline = ToVector(label.OutlineColor);
        Span<float> v = _labelVerts.Append(glyphs.Count * 6);
        int o = 0;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var gq = glyphs[i];
            Vector3 bl = Vector3.Transform(new Vector3(gq.Min.X, gq.Min.Y, 0), world);
            Vector3 br = Vector3.Transform(new Vector3(gq.Max.X, gq.Min.Y, 0), world);
            Vector3 tr = Vector3.Transform(new Vector3(gq.Max.X, gq.Max.Y, 0), world);
            Vector3 tl = Vector3.Transform(new Vector3(gq.Min.X, gq.Max.Y, 0), world);
            // Atlas rows run downwards, so the quad's top edge takes the smaller v.
            Vector2 uvBl = new(gq.UvMin.X, gq.UvMax.Y), uvBr = gq.UvMax, uvTr = new(gq.UvMax.X, gq.UvMin.Y), uvTl = gq.UvMin;
            Put(v, ref o, bl, uvBl, color, outline);
            Put(v, ref o, br, uvBr, color, outline);
            Put(v, ref o, tr, uvTr, color, outline);
            Put(v, ref o, bl, uvBl, color, outline);
            Put(v, ref o, tr, uvTr, color, outline);
            Put(v, ref o, tl, uvTl, color, outline);
        }
    }

    static void Put(Span<float> v, ref int o, Vector3 p, Vector2 uv, Vector4 c, Vector4 outline)
    {
        v[o++] = p.X; v[o++] = p.Y; v[o++] = p.Z;
        v[o++] = uv.X; v[o++] = uv.Y;
        v[o++] = c.X; v[o++] = c.Y; v[o++] = c.Z; v[o++] = c.W;
        v[o++] = outline.X; v[o++] = outline.Y; v[o++] = outline.Z; v[o++] = outline.W;
    }

    Quaternion CameraRotation() => MathX.LookRotation(_view.Forward, _view.Up);

    /// <param name="behindBodies">Depth-tested against the opaque bodies drawn already (the sky lies at the far depth).</param>
    void DrawSky(Scene scene, bool behindBodies)
    {
        var sky = scene.Sky;
        if (sky is null) return;
        if (behindBodies) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (!_skyUploaded)
        {
            var g = MeshGeometry.SkySphere();
            var v = _skyVerts.Append(g.Count);
            for (int i = 0, o = 0; i < g.Count; i++)
            {
                v[o++] = g.Positions[i].X; v[o++] = g.Positions[i].Y; v[o++] = g.Positions[i].Z;
                v[o++] = g.Uvs[i].X; v[o++] = g.Uvs[i].Y;
            }
            _skyVerts.Upload();
            _skyUploaded = true;
        }
        else
        {
            _skyVerts.Bind();
        }
        _sky.Use();
        _sky.SetTexture(_textures.Get(sky.MainTexture).Id);
        _sky.Set("uViewProj", _view.ViewProjection);
        _sky.Set("uRotation", sky.GetFloat("_Rotation"));
        _sky.Set("uTint", ToVector(sky.Color));
        VertexStream.Draw(0, _skyVerts.VertexCount);
        VertexStream.Unbind();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
    }

    void UploadStreams()
    {
        if (_runs.Count == 0) return;
        _meshVerts.Upload();
        _sphereVerts.Upload();
        _labelVerts.Upload();
        VertexStream.Unbind();
    }

    /// <summary>Draws runs [from, to) from the streams uploaded this frame.</summary>
    void ExecuteRuns(Scene scene, int from, int to)
    {
        if (from >= to) return;
        // Bodies and labels stay out of the band the UI keeps at the top; the sky is drawn there still.
        bool clipped = BeginClip(scene);
        try { Execute(scene, from, to); }
        finally { if (clipped) RL.EndScissorMode(); }
    }

    /// <summary>Limits drawing to the window below the UI's header band, when it keeps one; true when it did.</summary>
    internal static bool BeginClip(Scene scene)
    {
        int top = (int)MathF.Ceiling(scene.UI.SceneTop);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (top <= 0 || top >= h) return false;
        RL.BeginScissorMode(0, top, w, h - top);
        return true;
    }

    void Execute(Scene scene, int from, int to)
    {
        Vector3 ambient = new(scene.AmbientColor.R / 255f, scene.AmbientColor.G / 255f, scene.AmbientColor.B / 255f);
        Vector3 light = MathX.Normalized(scene.LightDirection);
        Stream? bound = null;
        GpuProgram? program = null;
        bool? additive = null, depthWrite = null;
        for (int i = from; i < to; i++)
        {
            var run = _runs[i];
            if (additive != run.Additive)
            {
                Rlgl.SetBlendMode(run.Additive ? BlendMode.Additive : BlendMode.Alpha);
                additive = run.Additive;
                // Changing the blend mode flushes raylib's own batch, which unbinds our program and arrays.
                bound = null;
            }
            if (depthWrite != run.DepthWrite)
            {
                if (run.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                depthWrite = run.DepthWrite;
            }
            if (bound != run.Stream)
            {
                program = run.Stream switch
                {
                    Stream.Mesh => _mesh,
                    Stream.Sphere => _sphere,
                    Stream.SmallSphere => _smallSphere,
                    _ => _label,
                };
                StreamOf(run.Stream).Bind();
                program.Use();
                program.Set("uViewProj", _view.ViewProjection);
                program.Set("uLightDir", light);
                program.Set("uAmbient", ambient);
                program.Set("uCamPos", _view.Position);
                program.Set("uCamFwd", _view.Forward);
                program.Set("uOrtho", _view.Orthographic ? 1f : 0f);
                bound = run.Stream;
            }
            program!.Set("uOpaque", run.Opaque ? 1f : 0f);
            program.SetTexture(run.Texture);
            VertexStream.Draw(run.First, run.Count);
        }
        VertexStream.Unbind();
    }

    static Vector4 Emission(Material m) =>
        new(m.Emission.R / 255f, m.Emission.G / 255f, m.Emission.B / 255f, m.Shader == ShaderKind.Lit ? 1f : 0f);

    internal static Vector4 ToVector(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    internal static Color ToRaylib(Color32 c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _meshVerts.Dispose();
        _sphereVerts.Dispose();
        _labelVerts.Dispose();
        _skyVerts.Dispose();
        _mesh.Dispose();
        _sphere.Dispose();
        _smallSphere.Dispose();
        _sky.Dispose();
        _label.Dispose();
        _points.Dispose();
    }
}
