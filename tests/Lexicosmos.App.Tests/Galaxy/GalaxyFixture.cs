using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Galaxy;

/// <summary>
/// A scene with a plotter and elements shaped like the templates' ones: the body collider on the root,
/// named by the word, and a wide picking box on a child "InvisibleCollider" above it.
/// </summary>
sealed class GalaxyFixture
{
    public GalaxyFixture(int seed = 20261222)
    {
        Scene = new Scene(new SceneOptions { RandomSeed = seed });
        Plotter = Scene.CreateObject("Main").AddComponent<DataPlotter>();
        Holder = Scene.CreateObject("PointHolder");
    }

    public Scene Scene { get; }
    public DataPlotter Plotter { get; }
    public SceneObject Holder { get; }
    public List<SceneObject> Points { get; } = new();

    public SceneObject Element(string word, Vector3 position, float bodyRadius = 0.5f, bool listed = true, Vector3? boxScale = null)
    {
        var element = Scene.CreateObject(word, Holder);
        element.Transform.Position = position;
        element.AddComponent<SphereCollider>().Radius = bodyRadius;
        var box = element.CreateChild("InvisibleCollider", new Vector3(0, 40, 0));
        box.Transform.LocalScale = boxScale ?? new Vector3(120, 60, 150);
        box.AddComponent<BoxCollider>();
        if (listed) Points.Add(element);
        return element;
    }

    public SceneObject Element(string word, float x, float y, float z = 1000f) => Element(word, new Vector3(x, y, z));
}
