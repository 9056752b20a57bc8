using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Navigation;

/// <summary>Shift + right-drag in the main scene: the galaxy turns in place like a knob under the pointer.</summary>
public sealed class RollGestureTests : WordServiceTestBase
{
    static Vector2 OnScreen(MainSceneFixture f, SceneObject o)
    {
        var p = f.Camera.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    static float DegreesAbout(Vector2 centre, Vector2 p) => MathF.Atan2(p.Y - centre.Y, p.X - centre.X) / MathX.Deg2Rad;

    static RawInput Shift(Vector2 at, bool right = true) =>
        new() { MousePosition = at, RightButton = right, KeysHeld = new HashSet<Key> { Key.LeftShift } };

    // Where the drag starts and ends, in degrees about the galaxy's centre on screen, 220 px from it: the
    // galaxy turns as far and the same way, and its centre stays where it is.
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(-30f, -120f)]
    [InlineData(200f, 60f)]
    public void The_galaxy_turns_about_its_centre_as_the_pointer_turns_about_it(float from, float to)
    {
        var f = NewScene(settings: MainSceneFixture.ReturningUser()).StartForInput();
        f.Search("ocean");
        f.StepFor(0.5f);
        f.Parts.Feature<GalaxyFraming>().TogglePause();
        f.Step();
        var centre = f.Elements.Single(e => e.GetComponentInChildren<TextLabel>() is { Highlighted: true });
        var other = f.Elements.First(e => e != centre);
        Vector2 c0 = OnScreen(f, centre);
        float before = DegreesAbout(c0, OnScreen(f, other));

        Vector2 At(float degrees) => c0 + 220 * new Vector2(MathF.Cos(degrees * MathX.Deg2Rad), MathF.Sin(degrees * MathX.Deg2Rad));
        f.Scene.Step(1 / 60f, Shift(At(from)));
        for (int i = 1; i <= 20; i++) f.Scene.Step(1 / 60f, Shift(At(from + (to - from) * i / 20)));
        for (int i = 0; i < 30; i++) f.Scene.Step(1 / 60f, Shift(At(to)));
        f.Scene.Step(1 / 60f, Shift(At(to), right: false));

        Vector2 c1 = OnScreen(f, centre);
        Assert.True(Vector2.Distance(c0, c1) < 2f, $"The galaxy's centre moved from {c0} to {c1}.");
        float turned = DegreesAbout(c1, OnScreen(f, other)) - before;
        turned -= 360 * MathF.Round(turned / 360);
        Assert.Equal(to - from, turned, 0);
    }
}
