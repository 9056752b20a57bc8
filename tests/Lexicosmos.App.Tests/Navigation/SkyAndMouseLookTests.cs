/*
 * Steps a bare Scene and reads back what two per-frame components wrote to it: the sky material's
 * _Rotation and the camera's transform. The mouse-look tests share a camera and a running mouse
 * position, which Frame advances before each step. xUnit builds a new instance for each test, so
 * neither carries over.
 */
using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.App.Tests.Navigation;

public class RotateSkyTests
{
    [Theory]
    [InlineData(1.2f, 10f, 12f)]
    [InlineData(1.2f, 300f, 360f)]
    [InlineData(1.2f, 600f, 720f)]
    [InlineData(-2f, 5f, -10f)]
    public void RotationIsTimeSinceStartTimesSpeedUnwrapped(float speed, float seconds, float expected)
    {
        var scene = new Scene { Sky = new Material("Sky", ShaderKind.Sky) };
        scene.CreateObject("Sky").AddComponent<RotateSky>().rotateSpeed = speed;
        scene.RunPendingStarts();
        // Four equal steps must add up to one absolute angle: at 1.2 degrees a second, 4 × 75 s
        // gives 360, not 0.
        for (int i = 0; i < 4; i++) scene.Step(seconds / 4);
        Approx.Equal(expected, scene.Sky.GetFloat("_Rotation"), 1e-3f);
    }

    [Fact]
    public void ASceneWithoutSkyIsLeftAlone()
    {
        var scene = new Scene();
        scene.CreateObject("Sky").AddComponent<RotateSky>();
        // Checking the log makes the test fail if a missing sky is merely reported rather than
        // thrown.
        var log = (MemoryLog)scene.Log;
        scene.Step(1f);
        Assert.Empty(log.Lines);
    }
}

public class SmoothMouseLookTests
{
    readonly Scene _scene = new();
    readonly SceneObject _camera;
    Vector2 _mouse = new(400, 300);

    public SmoothMouseLookTests()
    {
        _camera = _scene.CreateObject("Main Camera", localPosition: new Vector3(5, 6, -600));
        _camera.AddComponent<SmoothMouseLook>();
        _scene.RunPendingStarts();
        Frame(0, 0, held: false); // the first frame has no mouse movement to report
    }

    /// <summary>One frame moving the mouse by (dx, dy) pixels; ten pixels are one unit of the mouse axes.</summary>
    void Frame(float dx, float dy, bool held)
    {
        // The scene is given absolute positions, so movement is the difference between two frames
        // and the position has to accumulate here.
        _mouse += new Vector2(dx, dy);
        _scene.Step(1f / 60f, new RawInput { MousePosition = _mouse, RightButton = held, Touches = [] });
    }

    /// <summary>
    /// Atan2 gives 0 along +z, grows towards +x and wraps at ±180 degrees.
    /// </summary>
    float Heading => MathF.Atan2(_camera.Transform.Forward.X, _camera.Transform.Forward.Z) * MathX.Rad2Deg;
    float Pitch => MathF.Asin(_camera.Transform.Forward.Y) * MathX.Rad2Deg;

    [Fact]
    public void OneFrameOfInputTurnsNineTenthsThenDecaysByNineTenthsAFrameToNineDegrees()
    {
        Frame(10, 0, held: true);
        Approx.Equal(0.9f, Heading, 1e-4f);

        float previousTurn = 0.9f, total = 0.9f;
        for (int i = 0; i < 5; i++)
        {
            float before = Heading;
            Frame(0, 0, held: false);
            float turn = Heading - before;
            Approx.Equal(previousTurn * 0.9f, turn, 1e-3f);
            previousTurn = turn;
            total += turn;
        }
        // Sum of the six turns so far: 9 × (1 − 0.9^6) = 9 × 0.4686, about 4.22 degrees.
        Approx.Equal(0.9f * (1 - MathF.Pow(0.9f, 6)) / 0.1f, total, 1e-3f);

        // The remaining turns shrink to nothing, leaving the limit of the series, 0.9 / 0.1 = 9.
        for (int i = 0; i < 300; i++) Frame(0, 0, held: false);
        Approx.Equal(9f, Heading, 1e-2f);
        Assert.Equal(new Vector3(5, 6, -600), _camera.Transform.Position);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-2f)]
    public void ASteadyInputDrivesTheTurnRateTowardsNineTimesIt(float axisPerFrame)
    {
        float before = 0;
        for (int i = 0; i < 200; i++)
        {
            before = Heading;
            Frame(axisPerFrame * 10, 0, held: true);
        }
        // Heading may wrap between the two readings. From 179 to −176.5 the difference is −355.5;
        // adding 540, taking modulo 360 and subtracting 180 gives the true 4.5.
        float rate = (Heading - before + 540f) % 360f - 180f;
        Approx.Equal(9f * axisPerFrame, rate, 1e-2f);
    }

    [Fact]
    public void MovingTheMouseUpTurnsTheViewUpwards()
    {
        // Up is a negative angle about the right axis, which lifts the forward axis.
        Frame(0, 10, held: true);
        Approx.Equal(0.9f, Pitch, 1e-3f);
        Approx.Equal(0f, Heading, 1e-4f);
    }

    [Fact]
    public void WithTheButtonUpMouseMovementDoesNotTurn()
    {
        Frame(50, -30, held: false);
        Frame(-20, 40, held: false);
        Assert.Equal(Quaternion.Identity, _camera.Transform.Rotation);
    }
}
