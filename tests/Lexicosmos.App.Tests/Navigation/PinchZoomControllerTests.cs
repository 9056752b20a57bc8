/*
 * Feeds hand-made touches to the two pinch controllers and checks the zoom, the slide and their
 * limits. Rig builds a small scene with one camera and one controller, and every call to Frame or
 * Spread advances it by a single frame. The expected numbers follow from each controller's default
 * speeds and ranges, so changing a default means changing the rows here.
 */
using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.App.Tests.Navigation;

/// <summary>The shared step of <see cref="PinchZoomDrag"/> and <see cref="CameraHandler"/>, with their own defaults.</summary>
public class PinchZoomControllerTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows name the controller by this enum and Rig
    /// turns it into a component.
    /// </summary>
    public enum Kind { PinchZoomDrag, CameraHandler }

    sealed class Rig
    {
        readonly Scene _scene;
        public readonly SceneObject Object;
        public readonly Camera Camera;

        public Rig(Kind kind, float fov = 60f)
        {
            _scene = new Scene { ScreenWidth = 800, ScreenHeight = 600 };
            Object = _scene.CreateObject("Main Camera", localPosition: new Vector3(0, 0, -600));
            Camera = Object.AddComponent<Camera>();
            Camera.FieldOfView = fov;
            if (kind == Kind.PinchZoomDrag) Object.AddComponent<PinchZoomDrag>();
            else Object.AddComponent<CameraHandler>();
            // The controller is started once the camera and its field of view are in place, so the
            // first Frame already meets a running controller.
            _scene.RunPendingStarts();
        }

        public void Frame(params Touch[] touches) => _scene.Step(1f / 60f, new RawInput { Touches = touches });

        /// <summary>Two fingers 200 px apart that each moved by half of <paramref name="spread"/> outwards this frame.</summary>
        public void Spread(float spread) => Frame(
            new Touch(0, new Vector2(300, 300), new Vector2(-spread / 2, 0), TouchPhase.Moved),
            new Touch(1, new Vector2(500, 300), new Vector2(spread / 2, 0), TouchPhase.Moved));
    }

    /// <summary>
    /// The finger distance grows from 200 − spread to 200. PinchZoomDrag changes the angle by 3°
    /// per pixel within 20 to 120: 60 − 30 = 30, while 30 − 30 = 0 is raised to 20. CameraHandler
    /// changes it by 0.5° per pixel within 10 to 115: 60 − 5 = 55, and 112 + 5 = 117 is cut to 115.
    /// </summary>
    [Theory]
    [InlineData(Kind.PinchZoomDrag, 60f, 10f, 30f)]
    [InlineData(Kind.PinchZoomDrag, 60f, -10f, 90f)]
    [InlineData(Kind.PinchZoomDrag, 30f, 10f, 20f)]
    [InlineData(Kind.PinchZoomDrag, 110f, -10f, 120f)]
    [InlineData(Kind.CameraHandler, 60f, 10f, 55f)]
    [InlineData(Kind.CameraHandler, 12f, 10f, 10f)]
    [InlineData(Kind.CameraHandler, 112f, -10f, 115f)]
    public void ThePinchChangesTheFieldOfViewAdditivelyWithinTheControllersLimits(
        Kind kind, float fov, float spread, float expected)
    {
        var rig = new Rig(kind, fov);
        rig.Spread(spread);
        Approx.Equal(expected, rig.Camera.FieldOfView, 1e-3f);
        Assert.Equal(new Vector3(0, 0, -600), rig.Object.Transform.Position);
    }

    /// <summary>
    /// Closing the fingers by 1 px adds 3 to the size, 5 + 3 = 8; spreading them by 10 px takes
    /// CameraHandler down to the floor of 0.1. The field of view must stay untouched in
    /// orthographic mode.
    /// </summary>
    [Theory]
    [InlineData(Kind.PinchZoomDrag, -1f, 8f)]
    [InlineData(Kind.CameraHandler, 10f, 0.1f)]
    public void TheOrthographicSizeChangesAdditivelyAndStaysAtLeastATenth(Kind kind, float spread, float expected)
    {
        var rig = new Rig(kind);
        rig.Camera.Orthographic = true;
        rig.Camera.OrthographicSize = 5f;
        rig.Spread(spread);
        Approx.Equal(expected, rig.Camera.OrthographicSize, 1e-4f);
        Assert.Equal(60f, rig.Camera.FieldOfView);
    }

    /// <summary>
    /// PinchZoomDrag slides 1 unit per pixel and CameraHandler 2, both held within ±3500 on each
    /// axis: 3495 + 10 = 3505 stops at 3500, and −3490 − 20 = −3510 at −3500.
    /// </summary>
    [Theory]
    // controller, start x, finger delta, expected position (x, y)
    [InlineData(Kind.PinchZoomDrag, 0f, 10f, -4f, -10f, 4f)]
    [InlineData(Kind.CameraHandler, 0f, 10f, -4f, -20f, 8f)]
    [InlineData(Kind.PinchZoomDrag, 3495f, -10f, 0f, 3500f, 0f)]
    [InlineData(Kind.CameraHandler, -3490f, 10f, -3000f, -3500f, 3500f)]
    public void AMovedFingerSlidesTheObjectAgainstItsMotionWithinTheRange(
        Kind kind, float x, float dx, float dy, float ex, float ey)
    {
        var rig = new Rig(kind);
        rig.Object.Transform.Position = new Vector3(x, 0, -600);
        rig.Frame(new Touch(0, new Vector2(400, 300), new Vector2(dx, dy), TouchPhase.Moved));
        Approx.Equal(new Vector3(ex, ey, -600), rig.Object.Transform.Position, 1e-3f);
    }

    [Theory]
    [InlineData(Kind.PinchZoomDrag)]
    [InlineData(Kind.CameraHandler)]
    public void AStationaryFingerAndThreeFingersDoNothing(Kind kind)
    {
        var rig = new Rig(kind);
        // The delta of 30 px is there on purpose: the phase decides, so a stationary finger must
        // not slide the camera even when it reports movement.
        rig.Frame(new Touch(0, new Vector2(400, 300), new Vector2(30, 0), TouchPhase.Stationary));
        // The first two fingers alone would be a 40 px pinch, so this also shows that a third
        // finger cancels the zoom and is not merely ignored.
        rig.Frame(
            new Touch(0, new Vector2(300, 300), new Vector2(-20, 0), TouchPhase.Moved),
            new Touch(1, new Vector2(500, 300), new Vector2(20, 0), TouchPhase.Moved),
            new Touch(2, new Vector2(100, 100), new Vector2(5, 5), TouchPhase.Moved));
        Assert.Equal(new Vector3(0, 0, -600), rig.Object.Transform.Position);
        Assert.Equal(60f, rig.Camera.FieldOfView);
    }
}
