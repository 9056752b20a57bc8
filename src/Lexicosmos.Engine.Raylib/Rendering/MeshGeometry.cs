using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lexicosmos.Engine.Raylib.Rendering;

/// <summary>
/// A mesh as a plain list of triangles in the object's local space (three entries per triangle), ready
/// to be moved into world space and streamed to the GPU. Built once per mesh and kept with it.
/// </summary>
sealed class MeshGeometry
{
    public const int RingSegments = 96;

    public MeshGeometry(Vector3[] positions, Vector3[] normals, Vector2[] uvs)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int Count => Positions.Length;

    static readonly ConditionalWeakTable<Mesh, MeshGeometry> Cache = new();

    /// <summary>The triangles of a mesh; throws <see cref="InvalidDataException"/> for unusable explicit triangles.</summary>
    public static MeshGeometry For(Mesh mesh)
    {
        if (Cache.TryGetValue(mesh, out var g)) return g;
        g = mesh.Kind switch
        {
            MeshKind.Ring => Ring(mesh.InnerRatio),
            MeshKind.Quad or MeshKind.Billboard => Quad(),
            MeshKind.Cube => Cube(),
            MeshKind.Custom => Custom(mesh),
            _ => throw new InvalidDataException($"{mesh.Kind} meshes are not drawn as triangles."),
        };
        Cache.AddOrUpdate(mesh, g);
        return g;
    }

    /// <summary>
    /// Flat annulus in the x/z plane: outer diameter 1, inner diameter <paramref name="innerRatio"/>. Texture u runs
    /// from the inner edge (0) to the outer edge (1), v is the angle over 2π, so a texture of radial bands
    /// paints rings.
    /// </summary>
    public static MeshGeometry Ring(float innerRatio, int segments = RingSegments)
    {
        float inner = 0.5f * Math.Clamp(innerRatio, 0f, 0.999f), outer = 0.5f;
        var p = new List<Vector3>(segments * 6);
        var uv = new List<Vector2>(segments * 6);
        for (int i = 0; i < segments; i++)
        {
            float v0 = i / (float)segments, v1 = (i + 1) / (float)segments;
            float a0 = v0 * MathF.Tau, a1 = v1 * MathF.Tau;
            Vector3 dir0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), dir1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 i0 = dir0 * inner, o0 = dir0 * outer, i1 = dir1 * inner, o1 = dir1 * outer;
            p.AddRange([i0, o0, o1, i0, o1, i1]);
            uv.AddRange([new(0, v0), new(1, v0), new(1, v1), new(0, v0), new(1, v1), new(0, v1)]);
        }
        var n = Enumerable.Repeat(Vector3.UnitY, p.Count).ToArray();
        return new MeshGeometry(p.ToArray(), n, uv.ToArray());
    }

    /// <summary>
    /// Directions over the whole sphere with their equirectangular place (u = 0.5 looks along +z, u grows
    /// towards +x; v = 0 is straight up), as triangles. The seam column is doubled so u never wraps
    /// inside a triangle.
    /// </summary>
    public static MeshGeometry SkySphere(int columns = 64, int rows = 32)
    {
        var p = new List<Vector3>(columns * rows * 6);
        var uv = new List<Vector2>(columns * rows * 6);
        Vector3 Dir(float u, float v)
        {
            float polar = v * MathF.PI, azimuth = (u - 0.5f) * MathF.Tau;
            return new Vector3(MathF.Sin(polar) * MathF.Sin(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(azimuth));
        }
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                float u0 = c / (float)columns, u1 = (c + 1) / (float)columns;
                float v0 = r / (float)rows, v1 = (r + 1) / (float)rows;
                Vector2 a = new(u0, v0), b = new(u1, v0), cc = new(u1, v1), d = new(u0, v1);
                foreach (var q in new[] { a, b, cc, a, cc, d })
                {
                    p.Add(Dir(q.X, q.Y));
                    uv.Add(q);
                }
            }
        }
        return new MeshGeometry(p.ToArray(), p.ToArray(), uv.ToArray());
    }

    /// <summary>Unit square in the x/y plane facing −z (towards a camera looking along +z); v = 0 at the top.</summary>
    public static MeshGeometry Quad()
    {
        Vector3 bl = new(-0.5f, -0.5f, 0), br = new(0.5f, -0.5f, 0), tr = new(0.5f, 0.5f, 0), tl = new(-0.5f, 0.5f, 0);
        Vector2 uvBl = new(0, 1), uvBr = new(1, 1), uvTr = new(1, 0), uvTl = new(0, 0);
        var n = Enumerable.Repeat(-Vector3.UnitZ, 6).ToArray();
        return new MeshGeometry([bl, br, tr, bl, tr, tl], n, [uvBl, uvBr, uvTr, uvBl, uvTr, uvTl]);
    }

    /// <summary>Unit cube centred on the origin; every face shows the whole texture.</summary>
    public static MeshGeometry Cube()
    {
        var p = new List<Vector3>(36);
        var n = new List<Vector3>(36);
        var uv = new List<Vector2>(36);
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in normals)
        {
            // Two axes spanning the face, chosen so that (a, b, normal) is a consistent frame.
            Vector3 a = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 b = Vector3.Cross(normal, a);
            Vector3 c = normal * 0.5f;
            Vector3 q0 = c - a * 0.5f - b * 0.5f, q1 = c + a * 0.5f - b * 0.5f, q2 = c + a * 0.5f + b * 0.5f, q3 = c - a * 0.5f + b * 0.5f;
            p.AddRange([q0, q1, q2, q0, q2, q3]);
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 1), new(1, 0), new(0, 0)]);
            for (int i = 0; i < 6; i++) n.Add(normal);
        }
        return new MeshGeometry(p.ToArray(), n.ToArray(), uv.ToArray());
    }

    /// <summary>
    /// Explicit triangles. Without indices the vertices are taken three by three; without one normal per
    /// vertex each triangle gets its own flat normal (right for low-poly rocks).
    /// </summary>
    public static MeshGeometry Custom(Mesh mesh)
    {
        var v = mesh.Vertices;
        int[] idx = mesh.Indices.Length > 0 ? mesh.Indices : Enumerable.Range(0, v.Length).ToArray();
        if (v.Length == 0 || idx.Length == 0) throw new InvalidDataException($"Mesh \"{mesh.Name}\" has no triangles.");
        if (idx.Length % 3 != 0) throw new InvalidDataException($"Mesh \"{mesh.Name}\" has {idx.Length} indices, not a whole number of triangles.");
        foreach (int i in idx)
            if (i < 0 || i >= v.Length) throw new InvalidDataException($"Mesh \"{mesh.Name}\" has index {i} outside its {v.Length} vertices.");
        bool smooth = mesh.Normals.Length == v.Length;
        bool hasUv = mesh.Uvs.Length == v.Length;
        var p = new Vector3[idx.Length];
        var n = new Vector3[idx.Length];
        var uv = new Vector2[idx.Length];
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            Vector3 flat = MathX.Normalized(Vector3.Cross(b - a, c - a));
            for (int k = 0; k < 3; k++)
            {
                int i = idx[t + k];
                p[t + k] = v[i];
                n[t + k] = smooth ? MathX.Normalized(mesh.Normals[i]) : flat;
                uv[t + k] = hasUv ? mesh.Uvs[i] : Vector2.Zero;
            }
        }
        return new MeshGeometry(p, n, uv);
    }
}
