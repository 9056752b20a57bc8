using System.Numerics;

namespace Lexicosmos.Engine;

/// <summary>
/// A camera on its scene object: it looks along its +z with +y up. Screen points are in pixels with the
/// origin at the bottom left and y growing upwards, as touch and mouse input report them.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public bool Orthographic;
    /// <summary>Half the vertical size of the view in world units, when orthographic.</summary>
    public float OrthographicSize = 5f;
    public float NearClip = 1f;
    public float FarClip = 20000f;
    public bool IsMain = true;
    public Color32 Background = new(4, 6, 16, 255);

    public int PixelWidth => OwnerInternal?.Scene?.ScreenWidth ?? 1280;
    public int PixelHeight => OwnerInternal?.Scene?.ScreenHeight ?? 720;
    public float Aspect => PixelHeight == 0 ? 1f : PixelWidth / (float)PixelHeight;

    /// <summary>World to view space, in the usual right-handed GL form (the view looks down −z).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>View to clip space in GL form (row-vector convention, like the rest of System.Numerics).</summary>
    public Matrix4x4 ProjectionMatrix =>
        Orthographic
            ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * Aspect, OrthographicSize * 2, NearClip, FarClip)
            : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 0.01f, 179f) * MathX.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>The ray from the camera through a screen point (pixels, origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var t = Transform;
        float w = PixelWidth, h = PixelHeight;
        float nx = (screen.X / w) * 2f - 1f;
        float ny = (screen.Y / h) * 2f - 1f;
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, NearClip);
            return new Ray(t.Position + t.TransformDirection(local), t.Forward);
        }
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var dir = new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        return new Ray(t.Position, Vector3.Normalize(t.TransformDirection(dir)));
    }

    /// <summary>Screen position in pixels (origin bottom left) and, in z, the depth along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        Vector3 local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float w = PixelWidth, h = PixelHeight;
        if (Orthographic)
        {
            return new Vector3(
                (local.X / (OrthographicSize * Aspect) + 1f) * 0.5f * w,
                (local.Y / OrthographicSize + 1f) * 0.5f * h, local.Z);
        }
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float z = local.Z == 0 ? 1e-6f : local.Z;
        return new Vector3(
            (local.X / (z * tanHalf * Aspect) + 1f) * 0.5f * w,
            (local.Y / (z * tanHalf) + 1f) * 0.5f * h, local.Z);
    }

    /// <summary>World units per pixel at a depth along the view axis (for sizing things on screen).</summary>
    public float WorldUnitsPerPixel(float depth) =>
        Orthographic ? OrthographicSize * 2f / PixelHeight
                     : 2f * depth * MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad) / PixelHeight;
}
