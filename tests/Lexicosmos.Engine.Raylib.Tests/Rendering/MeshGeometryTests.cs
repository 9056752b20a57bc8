/*
 * Checks the vertex lists MeshGeometry builds for the ring, cube, quad, sky sphere and custom
 * meshes. The lists are unrolled: each run of three entries in Positions, Normals and Uvs is one
 * triangle, so the tests step through them without an index list. Expected values are recomputed
 * from each vertex's position, which ties the texture coordinates to the geometry and not to a
 * fixed vertex order. Custom meshes are also checked for refusal of unusable indices.
 */
using System.Numerics;
using Lexicosmos.Engine.Raylib.Rendering;

namespace Lexicosmos.Engine.Raylib.Tests.Rendering;

public sealed class MeshGeometryTests
{
    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void Ring_lies_flat_with_u_across_and_v_around(float innerRatio)
    {
        var g = MeshGeometry.Ring(innerRatio);
        Assert.Equal(0, g.Count % 3);
        for (int i = 0; i < g.Count; i++)
        {
            Vector3 p = g.Positions[i];
            Assert.Equal(0f, p.Y);
            // The ring lies in the xz plane with an outer radius of 0.5, so a ratio of 0.6 puts
            // the inner edge at 0.3 and a ratio of 0 closes it to a disc.
            float radius = new Vector2(p.X, p.Z).Length();
            float u = g.Uvs[i].X;
            // u is 0 on the inner edge and 1 on the outer edge.
            Assert.Equal(u == 0 ? innerRatio / 2 : 0.5f, radius, 0.0001f);
            // At the very centre, reached with a ratio of 0, the angle means nothing and v is left
            // unchecked.
            if (radius > 1e-4f)
            {
                float angle = MathF.Atan2(p.Z, p.X);
                // Atan2 runs from -π to π while v runs once around from 0, so -π/2 becomes 3π/2
                // and matches v = 0.75.
                if (angle < 0) angle += MathF.Tau;
                float v = g.Uvs[i].Y;
                // The closing column lies at angle 0 again but carries v = 1, which the second
                // alternative accepts.
                Assert.True(MathF.Abs(angle / MathF.Tau - v) < 1e-4f || MathF.Abs(v - 1) < 1e-4f && angle < 1e-3f,
                    $"vertex at angle {angle} has v {v}");
            }
        }
    }

    [Fact]
    public void Cube_faces_point_outwards_and_span_the_unit_cube()
    {
        var g = MeshGeometry.Cube();
        // Six faces of two triangles with three vertices each.
        Assert.Equal(36, g.Count);
        for (int t = 0; t < g.Count; t += 3)
        {
            // The first vertex's normal stands for the triangle; the plane check below holds all
            // three corners to it.
            Vector3 n = g.Normals[t];
            Vector3 centre = (g.Positions[t] + g.Positions[t + 1] + g.Positions[t + 2]) / 3;
            Assert.True(Vector3.Dot(n, centre) > 0, "a cube face normal points inwards");
            for (int k = 0; k < 3; k++)
            {
                // Each corner must lie in the plane half a unit from the centre along the normal,
                // so a normal that does not belong to the face fails.
                Assert.Equal(0.5f, MathF.Abs(Vector3.Dot(g.Positions[t + k], n)), 0.0001f);
                Assert.Equal(0.5f, MathF.Max(MathF.Abs(g.Positions[t + k].X), MathF.Max(MathF.Abs(g.Positions[t + k].Y), MathF.Abs(g.Positions[t + k].Z))), 0.0001f);
            }
        }
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_plus_z_with_the_picture_upright()
    {
        var g = MeshGeometry.Quad();
        // The normal points along -z, back towards a viewer who looks along +z.
        Assert.All(g.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        for (int i = 0; i < g.Count; i++)
        {
            // Texture rows run from the top: the top edge (y = +0.5) takes v = 0, the left edge u = 0.
            Assert.Equal(g.Positions[i].X + 0.5f, g.Uvs[i].X, 0.0001f);
            Assert.Equal(0.5f - g.Positions[i].Y, g.Uvs[i].Y, 0.0001f);
        }
    }

    [Fact]
    public void Custom_triangles_without_normals_get_flat_ones_and_keep_their_uvs()
    {
        var mesh = new Mesh(MeshKind.Custom)
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)],
            Uvs = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
            Indices = [0, 1, 2, 0, 3, 1],
        };
        // Four vertices become six because each triangle gets its own copies; vertex 0 needs a
        // different normal in each.
        var g = MeshGeometry.Custom(mesh);
        Assert.Equal(6, g.Count);
        // The edges +x and +y of the first triangle give +z by their cross product; +z and +x of
        // the second give +y.
        Assert.Equal(Vector3.UnitZ, g.Normals[0]);
        Assert.Equal(Vector3.UnitY, g.Normals[3]);
        // Entry 4 is the second corner of the second triangle, which is index 3, so it must bring
        // that vertex's uv along.
        Assert.Equal(new Vector2(1, 1), g.Uvs[4]);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 5 }, "index 5")]
    [InlineData(new[] { 0, 1 }, "whole number of triangles")]
    [InlineData(new[] { 0, -1, 2 }, "index -1")]
    public void Unusable_triangles_are_refused_with_a_reason(int[] indices, string reason)
    {
        // Only indices 0 to 2 are valid for these three vertices. The mesh's name is set so that
        // the message can be checked for it.
        var mesh = new Mesh(MeshKind.Custom) { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = indices, Name = "Broken" };
        var e = Assert.Throws<InvalidDataException>(() => MeshGeometry.Custom(mesh));
        Assert.Contains("Broken", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Sky_directions_sit_where_the_panorama_lookup_expects_them()
    {
        var g = MeshGeometry.SkySphere(16, 8);
        for (int i = 0; i < g.Count; i++)
        {
            Vector3 d = g.Positions[i];
            Vector2 uv = g.Uvs[i];
            Assert.Equal(1f, d.Length(), 0.0001f);
            // v runs from 0 straight up over 0.5 at the horizon to 1 straight down. The clamp
            // keeps rounding just past 1 from turning Acos into NaN.
            Assert.Equal(uv.Y, MathF.Acos(Math.Clamp(d.Y, -1, 1)) / MathF.PI, 0.0001f);
            // u = 0.5 + atan(x, z) / 2π, the same rule the sphere shader samples by; at the poles and on
            // the doubled seam column the angle is free, so only the rest are checked.
            bool pole = MathF.Abs(d.Y) > 0.9999f;
            bool seam = uv.X < 1e-4f || uv.X > 1 - 1e-4f;
            // For +x, Atan2(1, 0) is π/2, a quarter turn, so u is 0.75.
            if (!pole && !seam) Assert.Equal(uv.X, 0.5f + MathF.Atan2(d.X, d.Z) / MathF.Tau, 0.0001f);
        }
        // Looking along +z is the middle of the picture.
        Assert.Contains(g.Uvs.Zip(g.Positions), p => MathF.Abs(p.First.X - 0.5f) < 1e-4f && MathF.Abs(p.First.Y - 0.5f) < 1e-4f &&
                                                     Vector3.Distance(p.Second, Vector3.UnitZ) < 1e-4f);
    }
}
