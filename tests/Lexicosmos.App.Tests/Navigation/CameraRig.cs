using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Navigation;

/// <summary>
/// A headless scene with an 800 × 600 screen and a main camera parked at (0, 0, −600) looking along +z,
/// carrying the controller under test. Frames are driven with explicit touches.
/// </summary>
internal sealed class CameraRig<T> where T : ScriptComponent, new()
{
    public const int Width = 800;
    public const int Height = 600;

    public CameraRig(float fieldOfView = 60f, Action<T>? configure = null)
    {
        Scene = new Scene { ScreenWidth = Width, ScreenHeight = Height };
        CameraObject = Scene.CreateObject("Main Camera", localPosition: new Vector3(0, 0, -600));
        Camera = CameraObject.AddComponent<Camera>();
        Camera.FieldOfView = fieldOfView;
        Controller = CameraObject.AddComponent<T>();
        configure?.Invoke(Controller);
        Scene.RunPendingStarts();
    }

    public Scene Scene { get; }
    public SceneObject CameraObject { get; }
    public Camera Camera { get; }
    public T Controller { get; }
    public Transform Transform => CameraObject.Transform;
    public Vector3 Position => CameraObject.Transform.Position;

    /// <summary>One frame with the given finger positions (phase Moved, zero deltas).</summary>
    public void Touch(float dt, params Vector2[] fingers) =>
        Frame(dt, fingers.Select((p, i) => new Touch(i, p, Vector2.Zero, TouchPhase.Moved)).ToArray());

    public void Touch(params Vector2[] fingers) => Touch(1f / 60f, fingers);

    public void Frame(float dt, params Touch[] touches) =>
        Scene.Step(dt, new RawInput { Touches = touches });

    public void NoTouch(float dt = 1f / 60f) => Frame(dt);

    public static Vector2 V(float x, float y) => new(x, y);
}

internal static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        if (!(Vector3.Distance(expected, actual) <= tolerance))
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-3f)
    {
        if (!(MathF.Abs(expected - actual) <= tolerance))
            Assert.Fail($"Expected {expected} but got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Roll of a transform about its viewing axis, in degrees: the angle of its right axis from +x towards +y.</summary>
    public static float Roll(Transform t) => MathF.Atan2(t.Right.Y, t.Right.X) * MathX.Rad2Deg;
}
