using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>Turns its object steadily about the object's own up axis.</summary>
public class Spin : ScriptComponent
{
    /// <summary>Degrees per second.</summary>
    public float speed = 10f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, speed * Time.DeltaTime);
}
