using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Navigation;

/// <summary>
/// A headless scene with an 800 × 600 screen and a main camera parked at (0, 0, −600) looking along +z,
/// carrying the controller under test. Frames are driven with explicit touches.
/// </summary>
sealed class CameraRig<T> where T : ScriptComponent, new()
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
