/*
 * Checks that Camera's ScreenPointToRay and WorldToScreenPoint agree with each other and with
 * hand-worked points, in perspective and orthographic views. MakeCamera sets up one camera in a
 * new scene. The expected values rest on a 1280 by 720 screen with its origin at the bottom left.
 */
using System.Numerics;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Both view sizes are set whatever the mode, so one helper serves both projections.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Quaternion rotation, bool orthographic = false)
    {
        var scene = TestScenes.New();
        var o = scene.CreateObject("Main Camera", null, position);
        o.Transform.Rotation = rotation;
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 60;
        cam.OrthographicSize = 100;
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_centre_is_the_forward_ray(bool orthographic)
    {
        var cam = MakeCamera(new Vector3(0, 0, -600), Quaternion.Identity, orthographic);

        var ray = cam.ScreenPointToRay(new Vector2(640, 360));

        Approx.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Same(cam, cam.Scene.MainCamera);
    }

    [Fact]
    public void Bottom_left_pixel_looks_down_and_left()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var ray = cam.ScreenPointToRay(new Vector2(0, 0));
        Assert.True(ray.Direction.X < 0 && ray.Direction.Y < 0 && ray.Direction.Z > 0, ray.Direction.ToString());
        // At depth 1 the top edge is tan(30°) above the axis.
        var top = cam.ScreenPointToRay(new Vector2(640, 720));
        // The field of view of 60 degrees is vertical, so half of it, 30, lies above the axis.
        // Dividing by z makes the check independent of the ray's length.
        Assert.Equal(MathF.Tan(30 * MathX.Deg2Rad), top.Direction.Y / top.Direction.Z, 4);
    }

    /// <summary>
    /// Each row gives the mode, camera position, camera rotation and a world point, which has to
    /// lie in front of the camera for the depth check to hold.
    /// </summary>
    public static TheoryData<bool, Vector3, Quaternion, Vector3> Points() => new()
    {
        { false, new(0, 0, -600), Quaternion.Identity, new(120, -80, 1000) },
        { false, new(10, 20, 30), MathX.Euler(10, 40, 5), new(60, 10, 400) },
        { true, new(0, 0, -600), Quaternion.Identity, new(-50, 70, 1000) },
        { true, new(5, 5, 5), MathX.Euler(0, 30, 0), new(40, 0, 300) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenPoint_and_ScreenPointToRay_round_trip(bool ortho, Vector3 camPos, Quaternion camRot, Vector3 world)
    {
        var cam = MakeCamera(camPos, camRot, ortho);

        Vector3 screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // The point lies on the ray through its own screen position.
        Vector3 toPoint = world - ray.Origin;
        // Projects the point onto the ray, which relies on a direction of unit length. If the
        // point is on the ray, the projection equals the whole offset.
        Vector3 along = ray.Direction * Vector3.Dot(toPoint, ray.Direction);
        Approx.Equal(toPoint, along, 0.05f);
        Assert.True(screen.Z > 0);
    }

    [Fact]
    public void A_point_on_the_forward_axis_lands_on_the_centre_with_its_depth()
    {
        var cam = MakeCamera(new Vector3(0, 0, -600), Quaternion.Identity);
        // Depth is measured from the camera, not the world origin: 1000 - (-600) = 1600.
        Approx.Equal(new Vector3(640, 360, 1600), cam.WorldToScreenPoint(new Vector3(0, 0, 1000)), 1e-2f);
        // Up on screen is +y in the world, right is +x.
        var upRight = cam.WorldToScreenPoint(new Vector3(10, 10, 1000));
        Assert.True(upRight.X > 640 && upRight.Y > 360);
    }
}
