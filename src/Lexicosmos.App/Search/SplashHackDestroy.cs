using Lexicosmos.Engine;

namespace Lexicosmos.App.Search;

/// <summary>Removes the splash overlay a fixed time after start, whatever else is happening.</summary>
public class SplashHackDestroy : ScriptComponent
{
    public SceneObject? splashHackGameObject;
    float delayTime = 3.0f;

    protected override void Start() => Scene.Destroy(splashHackGameObject, delayTime);
}
