using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>
/// Keeps a scene object circling a target at a set radius. When the target moves, the object is pulled
/// back to the circle at a limited speed instead of jumping, so a moon trails its planet smoothly.
/// </summary>
public class GravityScript : ScriptComponent
{
    public SceneObject? toOrbit;
    public Transform? center;
    public Vector3 axis = new(0, 1, 0);
    public Vector3 desiredPosition = Vector3.Zero;
    public float radius = 2f;
    public float radiusSpeed = 0.5f;
    public float rotationSpeed = 80f;

    bool reportedMissingTarget;

    protected override void Start()
    {
        if (toOrbit is null)
        {
            ReportMissingTarget();
            return;
        }
        center = toOrbit.Transform;
        PlaceOnCircle();
    }

    /// <summary>Circles a new target from now on, starting on its circle.</summary>
    public void InitTarget(SceneObject target)
    {
        center = target.Transform;
        PlaceOnCircle();
    }

    protected override void Update()
    {
        if (center is null || center.SceneObject.IsDestroyed)
        {
            ReportMissingTarget();
            return;
        }
        Vector3 c = center.Position;
        Transform.RotateAround(c, axis, rotationSpeed * Time.DeltaTime);
        desiredPosition = PointOnCircle(c);
        Transform.Position = MathX.MoveTowards(Transform.Position, desiredPosition, radiusSpeed * Time.DeltaTime);
    }

    void PlaceOnCircle() => Transform.Position = PointOnCircle(center!.Position);

    // An object sitting exactly on the centre has no direction and stays on the centre.
    Vector3 PointOnCircle(Vector3 c) => c + MathX.Normalized(Transform.Position - c) * radius;

    void ReportMissingTarget()
    {
        if (!reportedMissingTarget)
            Log.Write($"GravityScript on \"{SceneObject.Name}\" has nothing to circle.");
        reportedMissingTarget = true;
    }
}
