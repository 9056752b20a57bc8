using System.Numerics;

namespace Lexicosmos.Engine.Raylib.Rendering;

/// <summary>
/// What the passes of one frame need to know about the camera, taken once per frame. Matrices are in
/// System.Numerics row-vector form (v * M); <see cref="ForGl"/> turns one into the column-vector layout
/// that rlgl and GLSL expect.
/// </summary>
readonly record struct ViewState(
    Vector3 Position,
    Vector3 Right,
    Vector3 Up,
    Vector3 Forward,
    Matrix4x4 View,
    Matrix4x4 Projection,
    bool Orthographic,
    float TanHalfFov,
    float Aspect,
    float OrthographicSize,
    int PixelHeight,
    float Near = 1f)
{
    public Matrix4x4 ViewProjection => View * Projection;

    public static ViewState From(Camera camera)
    {
        var t = camera.Transform;
        return new ViewState(
            t.Position, t.Right, t.Up, t.Forward,
            camera.WorldToCameraMatrix, camera.ProjectionMatrix,
            camera.Orthographic,
            MathF.Tan(Math.Clamp(camera.FieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad),
            camera.Aspect, camera.OrthographicSize, Math.Max(1, camera.PixelHeight), camera.NearClip);
    }

    /// <summary>rlgl and GLSL read matrices column by column: the transpose of the row-vector form.</summary>
    public static Matrix4x4 ForGl(Matrix4x4 rowVectorForm) => Matrix4x4.Transpose(rowVectorForm);

    /// <summary>Depth of a world point along the view axis (positive in front of the camera).</summary>
    public float DepthOf(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>World units covered by one pixel at a depth along the view axis.</summary>
    public float UnitsPerPixel(float depth) =>
        Orthographic ? OrthographicSize * 2f / PixelHeight : 2f * MathF.Max(depth, 0f) * TanHalfFov / PixelHeight;

    /// <summary>Clip-space position of a world point (x, y, z, w) as the GPU computes it.</summary>
    public Vector4 ToClip(Vector3 world) => Vector4.Transform(new Vector4(world, 1f), ViewProjection);
}
