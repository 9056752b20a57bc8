using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>Flies the main camera by touch: one finger pans, two fingers pan, roll and zoom.</summary>
public class TouchCamera : ScriptComponent
{
    public float dragForce = 17f;
    public float xyMaxCameraRange = 3500f;
}
