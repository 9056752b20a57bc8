using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Universe;

/// <summary>Where a camera is, where it looks and how wide: kept per view so each is returned to as it was left.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraPose Of(Camera camera) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);

    public void ApplyTo(Camera camera)
    {
        camera.Transform.Position = Position;
        camera.Transform.Rotation = Rotation;
        camera.FieldOfView = FieldOfView;
    }

    /// <summary>The pose a share <paramref name="t"/> (0 to 1) of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static CameraPose Between(CameraPose a, CameraPose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t),
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
