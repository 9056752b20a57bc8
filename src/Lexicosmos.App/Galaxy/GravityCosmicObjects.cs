using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>
/// Turns a galaxy element about the searched word's element. The plotter adds it to every element of a
/// plot with one shared speed, so the whole galaxy turns rigidly; the centre element only turns in place.
/// </summary>
public class GravityCosmicObjects : ScriptComponent
{
    public Transform? center;
    public Vector3 axis = new(0, 0, 1);
    public float rotationSpeed = 2f;

    // The switch: the plotter sets it to 1 once center and speed are in place. Anything else keeps the
    // element still, so a half-configured behaviour never turns about a stale centre.
    internal float targetSet = 0f;

    bool reportedMissingCenter;

    protected override void Update()
    {
        if (targetSet != 1f) return;
        if (center is null || center.SceneObject.IsDestroyed)
        {
            // A broken scene must not flood the log every frame: say it once and stand still.
            if (!reportedMissingCenter)
                Log.Write($"GravityCosmicObjects on \"{SceneObject.Name}\" has no centre to turn about.");
            reportedMissingCenter = true;
            return;
        }
        Transform.RotateAround(center.Position, axis, rotationSpeed * Time.DeltaTime);
    }
}
