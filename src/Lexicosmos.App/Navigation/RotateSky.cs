using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>Turns the sky slowly: "_Rotation" of the sky material grows with the time since start.</summary>
public class RotateSky : ScriptComponent
{
    public float rotateSpeed = 1.2f;

    // Not wrapped: the sky shader reads the angle modulo a full turn.
    protected override void Update() => Scene.Sky?.SetFloat("_Rotation", Time.TimeSinceStart * rotateSpeed);
}
