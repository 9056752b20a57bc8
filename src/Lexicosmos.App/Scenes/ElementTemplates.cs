using System.Numerics;
using Lexicosmos.App.Content;
using Lexicosmos.App.Galaxy;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

/// <summary>
/// The five element templates the maker clones, one per kind, each an inactive root outside PointHolder
/// with its body, its word label and the label's picking box.
/// </summary>
public sealed class ElementTemplates
{
    /// <summary>Font size of every template label before the kind's factor and the font scale.</summary>
    public const float TemplateLabelFontSize = 32f;
    /// <summary>
    /// Local scale of a label object. Its text extents are measured in its own space, so drawing it ten
    /// times larger keeps the picking box the label's behaviour derives from those extents close around
    /// the words on screen.
    /// </summary>
    public const float LabelObjectScale = 10f;
    /// <summary>How far the label's behaviour lifts a label on start (five times that under a galaxy body).</summary>
    const float LabelLift = 40f;

    public ElementTemplates(Scene scene, CosmicMaterials materials, CosmicMeshes meshes)
    {
        Asteroids = BuildAsteroids(scene, materials, meshes);
        Planet = BuildPlanet(scene);
        PlanetWithRing = BuildPlanetWithRing(scene, meshes);
        Star = BuildStar(scene, materials);
        Galaxy = BuildGalaxy(scene);
    }

    public SceneObject Asteroids { get; }
    public SceneObject Planet { get; }
    public SceneObject PlanetWithRing { get; }
    public SceneObject Star { get; }
    public SceneObject Galaxy { get; }

    static SceneObject TemplateRoot(Scene scene, string name, float bodyRadius)
    {
        var root = scene.CreateObject(name, localPosition: new Vector3(0, 0, -5000));
        root.AddComponent<SphereCollider>().Radius = bodyRadius;
        root.SetActive(false);
        return root;
    }

    /// <summary>The word label at <paramref name="y"/> under <paramref name="parent"/>, and its picking box where the lift will put it.</summary>
    static void AddLabel(SceneObject parent, float y, float lift = LabelLift)
    {
        var label = parent.CreateChild("Label", new Vector3(0, y, 0));
        label.Transform.LocalScale = new Vector3(LabelObjectScale);
        var text = label.AddComponent<TextLabel>();
        text.FontSize = TemplateLabelFontSize;
        text.Color = new Color32(236, 242, 255, 255);
        text.OutlineColor = new Color32(0, 0, 10, 200);
        label.AddComponent<TagOverSphere>();

        var box = parent.CreateChild("InvisibleCollider", new Vector3(0, y + lift, 0));
        box.AddComponent<BoxCollider>().Size = Vector3.One;
    }

    static SceneObject BuildAsteroids(Scene scene, CosmicMaterials materials, CosmicMeshes meshes)
    {
        var root = TemplateRoot(scene, "PointAsteroids", 34f);
        var field = root.CreateChild("Asteroids");
        (Vector3 pos, float size, Vector3 turn)[] rocks =
        [
            (new Vector3(-14, 4, 0), 30f, new Vector3(20, 40, 10)),
            (new Vector3(18, -8, 6), 22f, new Vector3(60, 10, 80)),
            (new Vector3(4, 20, -8), 17f, new Vector3(5, 70, 30)),
            (new Vector3(-6, -20, 4), 14f, new Vector3(80, 20, 50)),
            (new Vector3(26, 14, -4), 11f, new Vector3(30, 90, 10)),
        ];
        for (int i = 0; i < rocks.Length; i++)
        {
            var rock = field.CreateChild($"Rock{i + 1}", rocks[i].pos);
            rock.Transform.LocalScale = new Vector3(rocks[i].size);
            rock.Transform.LocalEulerAngles = rocks[i].turn;
            var r = rock.AddComponent<MeshRenderer>();
            r.Mesh = meshes.Asteroid(i % CosmicMeshes.AsteroidShapes);
            r.Material = materials.Asteroid();
        }
        AddLabel(root, 30f);
        return root;
    }

    static SceneObject BuildPlanet(Scene scene)
    {
        var root = TemplateRoot(scene, "PointPlanet", 42f);
        var body = root.CreateChild("Planet");
        body.Transform.LocalScale = new Vector3(84);
        body.Transform.LocalEulerAngles = new Vector3(16, 0, 0);
        body.AddComponent<MeshRenderer>();
        AddLabel(root, 44f);
        return root;
    }

    static SceneObject BuildPlanetWithRing(Scene scene, CosmicMeshes meshes)
    {
        var root = TemplateRoot(scene, "PointPlanetWithRing", 50f);
        var system = root.CreateChild("Planet_and_Ring");
        var ring = system.CreateChild("Planet_Ring");
        ring.Transform.LocalScale = new Vector3(210);
        ring.AddComponent<MeshRenderer>().Mesh = meshes.Ring(0.52f);
        var body = system.CreateChild("Planet");
        body.Transform.LocalScale = new Vector3(92);
        body.AddComponent<MeshRenderer>();
        AddLabel(root, 52f);
        return root;
    }

    static SceneObject BuildStar(Scene scene, CosmicMaterials materials)
    {
        var root = TemplateRoot(scene, "PointStar", 24f);
        var glow = root.CreateChild("Glow", new Vector3(0, 0, 1));
        glow.Transform.LocalScale = new Vector3(460);
        var g = glow.AddComponent<MeshRenderer>();
        g.Mesh = Mesh.Billboard;
        g.Material = materials.Star();
        var core = root.CreateChild("Core");
        core.Transform.LocalScale = new Vector3(26);
        core.AddComponent<MeshRenderer>().Material = materials.StarCore();
        AddLabel(root, 26f);
        return root;
    }

    static SceneObject BuildGalaxy(Scene scene)
    {
        var root = TemplateRoot(scene, "PointGalaxy", 110f);
        var body = root.CreateChild("Galaxy");
        body.AddComponent<MeshRenderer>().Mesh = GalaxyQuad;
        // Under the galaxy body the label behaviour lifts five times as far, clear of the spiral.
        AddLabel(body, 0f, LabelLift * 5);
        return root;
    }

    /// <summary>
    /// A flat square of the galaxy's full size. The galaxy body keeps a unit scale so that the label and
    /// picking box under it are not blown up with it.
    /// </summary>
    static readonly Mesh GalaxyQuad = new(MeshKind.Custom)
    {
        Name = "GalaxyQuad",
        Vertices = [new(-190, -190, 0), new(190, -190, 0), new(190, 190, 0), new(-190, 190, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        Uvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
        Indices = [0, 1, 2, 0, 2, 3],
    };
}
