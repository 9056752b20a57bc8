using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>On start, steps its object away from every other collider near it, once.</summary>
public class MaintainCertainDistance : ScriptComponent
{
    // The neighbourhood looked at is fixed; it does not grow with the distance moved.
    const float QueryRadius = 100f;

    /// <summary>World units moved away from each other collider found.</summary>
    public float distance = 100f;

    readonly List<Collider> nearby = new();

    protected override void Start()
    {
        Physics.OverlapSphere(Transform.Position, QueryRadius, nearby);
        if (nearby.Count < 2) return;
        string ownName = SceneObject.Name;
        foreach (var c in nearby)
        {
            if (c.SceneObject.Name == ownName) continue;
            // Each step starts where the previous one left the object; a collider exactly here gives no direction.
            Transform.Position += MathX.Normalized(Transform.Position - c.Transform.Position) * distance;
        }
        nearby.Clear();
    }
}
