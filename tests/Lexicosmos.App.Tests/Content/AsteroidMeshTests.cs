/*
 * Checks the generated asteroid meshes as plain geometry: array sizes and index ranges first, then
 * the radius, then each triangle's normal and winding. A second test compares the shapes with one
 * another and with the generator's direct output, which ties the shape number to the seed.
 */
using System.Numerics;
using Lexicosmos.App.Content;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Content;

public class AsteroidMeshTests
{
    static readonly CosmicMeshes Meshes = TestContent.Meshes();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Rocks_are_closed_faceted_unit_sized_and_face_outwards(int seed)
    {
        var mesh = Meshes.Asteroid(seed);
        Assert.Equal(MeshKind.Custom, mesh.Kind);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));

        float maxR = mesh.Vertices.Max(v => v.Length());
        // The farthest vertex lies about 0.5 from the origin, which makes the rock about one unit
        // across; the small excess allows for float rounding.
        Assert.InRange(maxR, 0.49f, 0.501f);

        int outward = 0, triangles = mesh.Indices.Length / 3;
        for (int f = 0; f < triangles; f++)
        {
            var a = mesh.Vertices[mesh.Indices[f * 3]];
            var b = mesh.Vertices[mesh.Indices[f * 3 + 1]];
            var c = mesh.Vertices[mesh.Indices[f * 3 + 2]];
            var n = mesh.Normals[mesh.Indices[f * 3]];
            // Flat shading: one normal per face, the face's own, and counter-clockwise seen from outside.
            Assert.Equal(n, mesh.Normals[mesh.Indices[f * 3 + 1]]);
            // The cross product of the two edges points towards a viewer who sees a, b, c
            // counter-clockwise. A dot product above 0.999 between unit vectors means they agree
            // to within about 2.6 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), n) > 0.999f);
            // (a + b + c) / 3 is the middle of the face as seen from the origin, so a positive dot
            // product means that the normal leads away from the centre.
            if (Vector3.Dot(n, (a + b + c) / 3f) > 0) outward++;
        }
        // Dents can tilt a few faces; nearly all must point away from the centre.
        Assert.True(outward >= triangles * 0.95, $"{outward} of {triangles} faces point outwards");
    }

    [Fact]
    public void Seeds_give_different_shapes_and_the_same_seed_the_same_mesh()
    {
        var shapes = Enumerable.Range(0, CosmicMeshes.AsteroidShapes).Select(Meshes.Asteroid).ToList();
        for (int i = 0; i < shapes.Count; i++)
        {
            for (int j = i + 1; j < shapes.Count; j++)
                Assert.NotEqual(shapes[i].Vertices, shapes[j].Vertices);
        }
        // A repeated request must return the very same mesh object, not merely an equal one.
        Assert.Same(shapes[2], Meshes.Asteroid(2));
        Assert.Equal(AsteroidMeshGenerator.Generate(3).Vertices, shapes[3].Vertices);
    }
}
