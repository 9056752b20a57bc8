/*
 * Checks that the matrices ViewState takes from a camera agree with the engine's own projection.
 * MakeCamera builds a camera in a fresh scene, ViewState.From reads it, and GpuScreen repeats the
 * shader's arithmetic on the CPU so that the result can be compared in pixels with
 * WorldToScreenPoint. A second test follows depth along the viewing axis.
 */
using System.Numerics;
using Lexicosmos.Engine.Raylib.Rendering;

namespace Lexicosmos.Engine.Raylib.Tests.Rendering;

public sealed class ViewStateTests
{
    static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var scene = new Scene();
        var o = scene.CreateObject("Main Camera", localPosition: position);
        o.Transform.EulerAngles = euler;
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 300;
        return camera;
    }

    /// <summary>
    /// What the vertex shader computes. raylib hands a Matrix4x4 to GL so that element (row r, column c)
    /// of the shader's matrix is M[r+1, c+1], and the shader multiplies a column vector: clip = A · v.
    /// </summary>
    static Vector2 GpuScreen(Matrix4x4 gl, Vector3 p, int w, int h)
    {
        float[,] a =
        {
            { gl.M11, gl.M12, gl.M13, gl.M14 }, { gl.M21, gl.M22, gl.M23, gl.M24 },
            { gl.M31, gl.M32, gl.M33, gl.M34 }, { gl.M41, gl.M42, gl.M43, gl.M44 },
        };
        float[] v = [p.X, p.Y, p.Z, 1];
        var clip = new float[4];
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) clip[r] += a[r, c] * v[c];
        // Dividing by w gives -1 to 1, which is then stretched over the screen with y upwards: 0.5
        // across a width of 1280 becomes 960.
        return new Vector2((clip[0] / clip[3] + 1) * 0.5f * w, (clip[1] / clip[3] + 1) * 0.5f * h);
    }

    /// <summary>
    /// Each point lies ahead of its camera; in the last row a half turn about y makes z = -400 the
    /// forward side.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -600, 0, 0, 0, 120, -80, 300)]
    [InlineData(0, 0, -600, 0, 0, 0, -300, 200, 1400)]
    [InlineData(50, -20, -400, 10, 30, 0, 90, 40, 200)]
    [InlineData(0, 0, 0, 0, 0, 35, 60, 10, 500)]
    [InlineData(0, 0, 0, 0, 180, 0, 30, -20, -400)]
    public void The_gpu_projection_puts_points_where_the_engine_says_they_are(
        float cx, float cy, float cz, float rx, float ry, float rz, float px, float py, float pz)
    {
        // The same pose and point go through both projections.
        foreach (bool ortho in new[] { false, true })
        {
            var camera = MakeCamera(new Vector3(cx, cy, cz), new Vector3(rx, ry, rz), ortho);
            var view = ViewState.From(camera);
            var p = new Vector3(px, py, pz);
            Vector3 expected = camera.WorldToScreenPoint(p);
            // ForGl must be applied first, because GpuScreen reads the matrix in the layout handed
            // to GL.
            Vector2 got = GpuScreen(ViewState.ForGl(view.ViewProjection), p, camera.PixelWidth, camera.PixelHeight);
            Assert.Equal(expected.X, got.X, 0.05f);
            Assert.Equal(expected.Y, got.Y, 0.05f);
        }
    }

    [Fact]
    public void Depth_grows_with_distance_and_the_far_galaxy_is_inside_the_clip_range()
    {
        var camera = MakeCamera(new Vector3(0, 0, -600), Vector3.Zero);
        var view = ViewState.From(camera);
        // Depth after the divide by w, for a point on the camera's axis.
        float NdcZ(float z)
        {
            var c = view.ToClip(new Vector3(0, 0, z));
            return c.Z / c.W;
        }
        Assert.True(NdcZ(0) < NdcZ(1000));
        Assert.InRange(NdcZ(1000), -1f, 1f);
        // From the camera at z = -600 this point is 15600 units away.
        Assert.InRange(NdcZ(15000), -1f, 1f);
        // The point is 50 units behind the camera. In a perspective projection w is negative
        // there, so z / w alone could look valid and w is checked as well.
        Assert.True(NdcZ(-650) > 1f || view.ToClip(new Vector3(0, 0, -650)).W < 0, "a point behind the camera must be clipped");
    }
}
