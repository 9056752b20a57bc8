/*
 * Checks the geometry of the camera-facing square that stands in for a sphere, using plain
 * arithmetic and no window. Setup places a camera 600 units back on the z axis and takes the view
 * state from it; ImpostorQuad then fills four corners or refuses. The covering test projects those
 * corners and the sphere's computed outline to the screen, then casts rays from the eye to compare
 * depths.
 */
using System.Numerics;
using Lexicosmos.Engine.Raylib.Rendering;

namespace Lexicosmos.Engine.Raylib.Tests.Rendering;

public sealed class ImpostorQuadTests
{
    static (Camera Camera, ViewState View) Setup(float fov = 60f)
    {
        var scene = new Scene();
        var o = scene.CreateObject("Main Camera", localPosition: new Vector3(0, 0, -600));
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return (camera, ViewState.From(camera));
    }

    /// <summary>
    /// The first edge that p is clearly off sets the expected sign, so corners may run either way
    /// round; a point on an edge counts as inside.
    /// </summary>
    static bool Inside(Vector2 p, Vector2[] quad)
    {
        // Convex polygon test: p is on the same side of every edge.
        float sign = 0;
        for (int i = 0; i < quad.Length; i++)
        {
            Vector2 a = quad[i], b = quad[(i + 1) % quad.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (MathF.Abs(cross) < 1e-3f) continue;
            if (sign == 0) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign) return false;
        }
        return true;
    }

    /// <summary>The sphere's outline on screen: its points whose surface normal is square to the line of sight.</summary>
    static IEnumerable<Vector3> Outline(Vector3 eye, Vector3 center, float r)
    {
        Vector3 w = Vector3.Normalize(center - eye);
        float d = Vector3.Distance(eye, center);
        // Crossing with an axis almost parallel to w would give a vector near zero, so a steep
        // line of sight uses X instead of Y.
        Vector3 u = Vector3.Normalize(Vector3.Cross(MathF.Abs(w.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, w));
        Vector3 v = Vector3.Cross(w, u);
        // The outline is a circle nearer the eye than the centre and smaller than r: with d = 120
        // and r = 50, back is 20.8 and rim 45.5. The eye must be outside the sphere, or the root
        // is NaN.
        float back = r * r / d, rim = r * MathF.Sqrt(d * d - r * r) / d;
        for (int i = 0; i < 64; i++)
        {
            float a = i / 64f * MathF.Tau;
            yield return center - w * back + (u * MathF.Cos(a) + v * MathF.Sin(a)) * rim;
        }
    }

    [Theory]
    [InlineData(0, 0, 0, 50)]
    [InlineData(300, 200, 100, 80)]
    [InlineData(-500, -250, 0, 120)]
    [InlineData(0, 0, -480, 100)]
    [InlineData(40, -10, 1500, 220)]
    public void The_square_covers_the_spheres_outline_on_screen_and_lies_in_front_of_its_surface(float x, float y, float z, float diameter)
    {
        var (camera, view) = Setup();
        var center = new Vector3(x, y, z);
        var corners = new Vector3[4];
        Assert.True(ImpostorQuad.TryCorners(view, center, diameter / 2, corners));
        var quad = corners.Select(c => { var s = camera.WorldToScreenPoint(c); return new Vector2(s.X, s.Y); }).ToArray();
        foreach (var p in Outline(view.Position, center, diameter / 2))
        {
            var s = camera.WorldToScreenPoint(p);
            Assert.True(Inside(new Vector2(s.X, s.Y), quad), $"outline point {s} falls outside the square");
        }
        // The depth the square gives a pixel must never lie behind the sphere seen through it: every ray
        // through the square reaches the square before the sphere.
        Vector3 eye = view.Position;
        float r = diameter / 2;
        for (int i = 0; i <= 10; i++)
        {
            for (int j = 0; j <= 10; j++)
            {
                // An 11 by 11 grid including the edges; corners 1 and 3 must be the neighbours of
                // corner 0.
                Vector3 p = corners[0] + (corners[1] - corners[0]) * (i / 10f) + (corners[3] - corners[0]) * (j / 10f);
                Vector3 rd = Vector3.Normalize(p - eye);
                // tc is the distance along the ray to its point nearest the centre, and miss is
                // the squared gap there, hence the comparison with r * r.
                float tc = Vector3.Dot(center - eye, rd), miss = (eye + rd * tc - center).LengthSquared();
                if (miss > r * r) continue;
                float hit = tc - MathF.Sqrt(r * r - miss);
                Assert.True(Vector3.Distance(eye, p) <= hit * 1.0001f + 1e-3f, $"the square lies behind the sphere at {p}");
            }
        }
    }

    /// <summary>
    /// Eye at the centre, eye 10 units from it with radius 50, and a sphere 300 units behind the
    /// camera.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -600, 100)]
    [InlineData(0, 0, -590, 100)]
    [InlineData(0, 0, -900, 100)]
    public void Nothing_is_drawn_with_the_camera_inside_or_in_front_of_the_sphere(float x, float y, float z, float diameter)
    {
        var (_, view) = Setup();
        Assert.False(ImpostorQuad.TryCorners(view, new Vector3(x, y, z), diameter / 2, new Vector3[4]));
    }

    /// <summary>
    /// The last case shows that size counts without its sign: -4 gives 2, where a signed maximum
    /// would give 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 0.5f)]
    [InlineData(80, 80, 80, 40)]
    [InlineData(10, 30, 20, 15)]
    [InlineData(-4, 2, 2, 2)]
    public void Radius_is_half_the_largest_scale(float sx, float sy, float sz, float expected)
    {
        Assert.Equal(expected, ImpostorQuad.RadiusFor(new Vector3(sx, sy, sz)));
    }
}
