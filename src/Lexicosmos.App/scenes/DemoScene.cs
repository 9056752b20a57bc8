using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

/// <summary>A showcase of the engine's drawing: spheres, rings, labels and widgets.</summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
    }
}
