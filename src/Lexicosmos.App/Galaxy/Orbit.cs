using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>Circles the world origin about the vertical axis at a fixed 20 degrees per second.</summary>
public class Orbit : ScriptComponent
{
    const float DegreesPerSecond = 20f;

    protected override void Update() =>
        Transform.RotateAround(Vector3.Zero, Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
}
