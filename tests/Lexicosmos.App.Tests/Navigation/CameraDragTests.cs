using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Navigation;

public class CameraDragTests
{
    readonly Scene _scene = new() { ScreenWidth = 800, ScreenHeight = 600 };
    readonly SceneObject _camera;

    public CameraDragTests()
    {
        _camera = _scene.CreateObject("Main Camera", localPosition: new Vector3(10, 20, -600));
        _camera.AddComponent<Camera>();
        _camera.AddComponent<CameraDrag>();
        _scene.RunPendingStarts();
    }

    void Frame(float x, float y, bool held, params Key[] keys) => _scene.Step(1f / 60f, new RawInput
    {
        MousePosition = new Vector2(x, y),
        LeftButton = held,
        KeysDown = keys.ToHashSet(),
        Touches = [],
    });

    Vector3 Position => _camera.Transform.Position;

    [Fact]
    public void TheDragIsAbsoluteFromWhereItBeganAndTheSceneFollowsThePointer()
    {
        Frame(100, 100, held: true);
        Assert.Equal(new Vector3(10, 20, -600), Position);
        Frame(110, 100, held: true);
        Assert.Equal(new Vector3(-40, 20, -600), Position);
        Frame(130, 90, held: true);
        // The pointer is 30 px in x and −10 px in y from the press: 10 − 150 = −140 and 20 + 50 =
        // 70.
        Assert.Equal(new Vector3(-140, 70, -600), Position);
        // Back over the press point: back at the start, nothing accumulated on the way.
        Frame(100, 100, held: true);
        Assert.Equal(new Vector3(10, 20, -600), Position);
    }

    [Fact]
    public void ANewPressStartsAfreshFromTheNewPointAndPosition()
    {
        Frame(100, 100, held: true);
        Frame(110, 100, held: true);
        Frame(110, 100, held: false);
        Frame(400, 400, held: true);
        // The pointer has jumped far from where the last drag ended, yet the press alone moves
        // nothing.
        Assert.Equal(new Vector3(-40, 20, -600), Position);
        Frame(400, 390, held: true);
        Assert.Equal(new Vector3(-40, 70, -600), Position);
    }

    [Theory]
    [InlineData(Key.O, 50f)]
    [InlineData(Key.I, -50f)]
    public void OAndIStepAlongZFromTheMainCamera(Key key, float dz)
    {
        Frame(100, 100, held: false, key);
        Assert.Equal(new Vector3(10, 20, -600 + dz), Position);
    }

    [Theory]
    [InlineData(Key.O)]
    [InlineData(Key.I)]
    public void OAndIWhileDraggingHaveNoLastingEffect(Key key)
    {
        Frame(100, 100, held: true);
        Frame(100, 100, held: true, key);
        // The held drag sets the whole position from its starting point, z included, so the key's
        // step does not survive.
        Assert.Equal(new Vector3(10, 20, -600), Position);
    }
}
