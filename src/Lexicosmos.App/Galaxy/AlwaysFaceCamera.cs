using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>Points its object's forward axis at the main camera every frame (glows, flat sprites).</summary>
public class AlwaysFaceCamera : ScriptComponent
{
    Transform? camera;

    protected override void Start() => camera = MainCamera?.Transform;

    protected override void Update()
    {
        if (camera is null || camera.SceneObject.IsDestroyed) return;
        Transform.LookAt(camera.Position, System.Numerics.Vector3.UnitY);
    }
}
