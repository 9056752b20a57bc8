using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>
/// A switchable spin about the local up axis, of the object or of its parent, either way, that eases in:
/// while <see cref="direction"/> is below 1 the speed ramps up to full.
/// </summary>
public class SpinFree : ScriptComponent
{
    public bool spin = false;
    public bool spinParent = false;
    /// <summary>Degrees per second at full speed.</summary>
    public float speed = 10f;
    public bool clockwise = true;
    /// <summary>Speed factor; below 1 it grows every frame, and it is left wherever the last step puts it.</summary>
    public float direction = 1f;
    /// <summary>The factor grows by 1 in directionChangeSpeed × 0.5 seconds.</summary>
    public float directionChangeSpeed = 2f;

    bool reportedMissingParent;

    protected override void Update()
    {
        // The ramp runs even while switched off, so switching on after a pause starts at full speed.
        if (direction < 1f) direction += Time.DeltaTime / (directionChangeSpeed * 0.5f);
        if (!spin) return;

        Transform? target = spinParent ? Transform.Parent : Transform;
        if (target is null)
        {
            if (!reportedMissingParent)
                Log.Write($"SpinFree on \"{SceneObject.Name}\" is set to turn its parent but has none.");
            reportedMissingParent = true;
            return;
        }
        float angle = speed * direction * Time.DeltaTime;
        target.Rotate(clockwise ? Vector3.UnitY : -Vector3.UnitY, angle);
    }
}
