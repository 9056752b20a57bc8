/*
 * Makes a faceted rock mesh from a seed. Icosphere supplies evenly spread unit directions and
 * outward faces; Generate pushes each direction in or out by noise and dents, stretches the result
 * and scales it to fit. The faces are then written out with their own vertices, while texture
 * coordinates still come from the undisplaced directions.
 */
using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Low-poly rocks: an icosphere displaced by seeded noise, squashed into a lumpy potato and dented,
/// drawn with one normal per face so the facets catch the light. About unit diameter, like the
/// built-in sphere. Triangles wind counter-clockwise seen from outside; the face normal points out.
/// </summary>
public static class AsteroidMeshGenerator
{
    /// <summary>
    /// Each subdivision quadruples the 20 starting faces, so the default 2 gives 320 faces and 960
    /// vertices.
    /// </summary>
    public static Mesh Generate(int seed, int subdivisions = 2)
    {
        var (points, faces) = Icosphere(subdivisions);
        var noise = new Noise(seed * 97 + 13);
        // Stretch, dent count and dents are drawn from one sequence, so adding or reordering a
        // draw changes the rock a seed gives.
        var rng = new ContentRandom(seed * 41 + 7);
        var stretch = new Vector3(rng.Range(0.9f, 1.35f), rng.Range(0.65f, 0.95f), rng.Range(0.8f, 1.1f));
        var dents = new (Vector3 dir, float size)[3 + rng.Next(3)];
        for (int i = 0; i < dents.Length; i++) dents[i] = (rng.OnSphere(), rng.Range(0.35f, 0.7f));

        var shaped = new Vector3[points.Count];
        float maxR = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            var d = points[i];
            // Displacement happens on the shared points, before faces are split apart, so
            // neighbouring facets still meet without cracks.
            float r = 1f + 0.28f * noise.Fbm(d * 1.3f, 3) + 0.06f * noise.Sample(d * 5f);
            foreach (var (dir, size) in dents)
            {
                // Distance is the straight line between unit directions. With size 0.5 and
                // distance 0.25, k is 0.5 and the dent 0.18 × 0.75 = 0.135 deep; it fades to 0 at
                // k = 1, leaving no step at the rim. Overlapping dents add up.
                float k = Vector3.Distance(d, dir) / size;
                if (k < 1f) r -= 0.18f * (1f - k * k);
            }
            shaped[i] = d * r * stretch;
            maxR = MathF.Max(maxR, shaped[i].Length());
        }

        // Three vertices per face, none shared, because a shared vertex could hold only one
        // normal.
        var verts = new Vector3[faces.Count * 3];
        var normals = new Vector3[verts.Length];
        var uvs = new Vector2[verts.Length];
        var indices = new int[verts.Length];
        for (int f = 0; f < faces.Count; f++)
        {
            var (a, b, c) = faces[f];
            // Puts the farthest point exactly 0.5 from the centre, whatever the stretch and noise
            // did.
            var pa = shaped[a] / maxR * 0.5f;
            var pb = shaped[b] / maxR * 0.5f;
            var pc = shaped[c] / maxR * 0.5f;
            var n = Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa));
            var ua = SphereUv(points[a]); var ub = SphereUv(points[b]); var uc = SphereUv(points[c]);
            // Keep a face that straddles the u seam on one side of it (textures repeat).
            float maxU = MathF.Max(ua.X, MathF.Max(ub.X, uc.X));
            // For u values 0.95, 0.98 and 0.03 the last becomes 1.03, so the face spans 0.08 of
            // the texture instead of nearly all of it backwards.
            if (maxU - ua.X > 0.5f) ua.X += 1f;
            if (maxU - ub.X > 0.5f) ub.X += 1f;
            if (maxU - uc.X > 0.5f) uc.X += 1f;
            int i0 = f * 3;
            verts[i0] = pa; verts[i0 + 1] = pb; verts[i0 + 2] = pc;
            normals[i0] = normals[i0 + 1] = normals[i0 + 2] = n;
            uvs[i0] = ua; uvs[i0 + 1] = ub; uvs[i0 + 2] = uc;
            indices[i0] = i0; indices[i0 + 1] = i0 + 1; indices[i0 + 2] = i0 + 2;
        }
        return new Mesh(MeshKind.Custom) { Name = $"Asteroid_{seed}", Vertices = verts, Normals = normals, Uvs = uvs, Indices = indices };
    }

    /// <summary>
    /// Expects a unit direction: v runs from 0 at +Y to 1 at -Y. The clamp stops rounding just past
    /// 1 from making Acos return NaN.
    /// </summary>
    static Vector2 SphereUv(Vector3 d) => new(
        MathF.Atan2(d.Z, d.X) / MathF.Tau + 0.5f,
        MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);

    /// <summary>Unit icosphere: shared points and outward counter-clockwise faces.</summary>
    static (List<Vector3> points, List<(int, int, int)> faces) Icosphere(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        // The face table below refers to these twelve corners by index, so their order must stay.
        for (int i = 0; i < pts.Count; i++) pts[i] = Vector3.Normalize(pts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var mids = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                // The smaller index goes in the high half, so edge (5, 9) and its neighbour's (9,
                // 5) share one key and one midpoint.
                long key = a < b ? (long)a << 32 | (uint)b : (long)b << 32 | (uint)a;
                if (mids.TryGetValue(key, out int m)) return m;
                // The average lies inside the sphere; normalising moves it back onto the surface.
                pts.Add(Vector3.Normalize((pts[a] + pts[b]) * 0.5f));
                return mids[key] = pts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        // Orient every face so that (b − a) × (c − a) points outwards, whatever the table's habit.
        faces = faces.Select(f =>
            Vector3.Dot(Vector3.Cross(pts[f.Item2] - pts[f.Item1], pts[f.Item3] - pts[f.Item1]), pts[f.Item1]) < 0
                ? (f.Item1, f.Item3, f.Item2) : f).ToList();
        return (pts, faces);
    }
}
