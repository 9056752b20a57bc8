using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>
/// Builds the scene object of one word: its rank chooses the kind (asteroids, planet, ringed planet,
/// star, galaxy), the kind fixes the template and the label size, and planets, rings and galaxies get a
/// material drawn at random so that elements of one kind look different from each other.
/// </summary>
public class CosmicElementMaker : ScriptComponent
{
    public const string Asteroids = "Asteroids";
    public const string Planet = "Planet";
    public const string PlanetWithRing = "PlanetWithRing";
    public const string Star = "Star";
    public const string GalaxyKind = "Galaxy";

    public float plotScale = 0;
    public float fontScale = 0;
    public Material? Planet_Ring_A1, Planet_Ring_B1, Planet_Ring_C1, Planet_Ring_D1, Planet_Ring_E1;
    List<Material?> Planet_Rings = new();
    public Material? Planet_A, Planet_B, Planet_C, Planet_D, Planet_E, Planet_F,
        Planet_G, Planet_H, Planet_I, Planet_J, Planet_K, Planet_L;
    public Material? Gas_Planet_A, Gas_Planet_B, Gas_Planet_C, Gas_Planet_D, Gas_Planet_E, Gas_Planet_F,
        Gas_Planet_G, Gas_Planet_H, Gas_Planet_I, Gas_Planet_J, Gas_Planet_K, Gas_Planet_L;
    List<Material?> Planets = new();
    public Material? Galaxy_A, Galaxy_B, Galaxy_C, Galaxy_D, Galaxy_E, Galaxy_F,
        Galaxy_G, Galaxy_H, Galaxy_I, Galaxy_J, Galaxy_K;
    List<Material?> Galaxies = new();
    public SceneObject? PointHolder;
    SceneObject? Point;
    TextLabel? PointTag;
    public SceneObject? PointAsteroids;
    public SceneObject? PointPlanet;
    public SceneObject? PointPlanetWithRing;
    public SceneObject? PointStar;
    public SceneObject? PointGalaxy;
    SceneObject? Planet_Ring;
    SceneObject? Galaxy;
    Dictionary<string, float> CosmicElement2WordRank = new();
    Dictionary<string, float> CosmicElement2FontSize = new();
    float zCosmicElementsPosition = 0;
    float zDesiredCosmicElementsPosition = 1000;

    internal IReadOnlyDictionary<string, float> WordRankThresholds => CosmicElement2WordRank;
    internal IReadOnlyDictionary<string, float> FontSizeFactors => CosmicElement2FontSize;
    internal IReadOnlyList<Material?> PlanetMaterials => Planets;
    internal IReadOnlyList<Material?> RingMaterials => Planet_Rings;
    internal IReadOnlyList<Material?> GalaxyMaterials => Galaxies;

    protected override void Start()
    {
        CosmicElement2WordRank.Add(Asteroids, 0.3f);
        CosmicElement2WordRank.Add(Planet, 0.7f);
        CosmicElement2WordRank.Add(PlanetWithRing, 0.8f);
        CosmicElement2WordRank.Add(Star, 0.9f);
        CosmicElement2WordRank.Add(GalaxyKind, 0.999f);

        CosmicElement2FontSize.Add(Asteroids, 1.1f);
        CosmicElement2FontSize.Add(Planet, 1.3f);
        CosmicElement2FontSize.Add(PlanetWithRing, 1.5f);
        CosmicElement2FontSize.Add(Star, 1.7f);
        CosmicElement2FontSize.Add(GalaxyKind, 3.4f);

        Planets.AddRange([
            Planet_A, Planet_B, Planet_C, Planet_D, Planet_E, Planet_F,
            Planet_G, Planet_H, Planet_I, Planet_J, Planet_K, Planet_L,
            Gas_Planet_A, Gas_Planet_B, Gas_Planet_C, Gas_Planet_D, Gas_Planet_E, Gas_Planet_F,
            Gas_Planet_G, Gas_Planet_H, Gas_Planet_I, Gas_Planet_J, Gas_Planet_K, Gas_Planet_L,
        ]);
        Planet_Rings.AddRange([Planet_Ring_A1, Planet_Ring_B1, Planet_Ring_C1, Planet_Ring_D1, Planet_Ring_E1]);
        Galaxies.AddRange([
            Galaxy_A, Galaxy_B, Galaxy_C, Galaxy_D, Galaxy_E, Galaxy_F,
            Galaxy_G, Galaxy_H, Galaxy_I, Galaxy_J, Galaxy_K,
        ]);
        zCosmicElementsPosition = zDesiredCosmicElementsPosition * (1 / plotScale);
    }

    /// <summary>
    /// Builds the element of a word from its rank and normalised coordinates, or returns null when the
    /// rank is at or below every kind's threshold (such a word is not drawn).
    /// </summary>
    public SceneObject? createCosmicElement(float wordRank, float x, float y, string pointTag)
    {
        if (CosmicElement2WordRank.Count == 0) return null;
        if (wordRank > CosmicElement2WordRank[GalaxyKind]) Point = createGalaxy(wordRank, x, y, pointTag);
        else if (wordRank > CosmicElement2WordRank[Star]) Point = createStar(wordRank, x, y, pointTag);
        else if (wordRank > CosmicElement2WordRank[PlanetWithRing]) Point = createPlanetWithRing(wordRank, x, y, pointTag);
        else if (wordRank > CosmicElement2WordRank[Planet]) Point = createPlanet(wordRank, x, y, pointTag);
        else if (wordRank > CosmicElement2WordRank[Asteroids]) Point = createAsteroids(wordRank, x, y, pointTag);
        else return null;
        return Point;
    }

    /// <summary>The kind an element of this rank is drawn as, or null when the word is not drawn.</summary>
    public string? KindOf(float wordRank)
    {
        foreach (var kind in new[] { GalaxyKind, Star, PlanetWithRing, Planet, Asteroids })
            if (CosmicElement2WordRank.TryGetValue(kind, out float threshold) && wordRank > threshold) return kind;
        return null;
    }

    public SceneObject createAsteroids(float wordRank, float x, float y, string pointTag) =>
        Build(PointAsteroids, Asteroids, x, y, pointTag);

    public SceneObject createStar(float wordRank, float x, float y, string pointTag) =>
        Build(PointStar, Star, x, y, pointTag);

    public SceneObject createPlanet(float wordRank, float x, float y, string pointTag)
    {
        var point = Build(PointPlanet, Planet, x, y, pointTag);
        Planet_Ring = Paint(point, "Planet", Planets);
        return point;
    }

    public SceneObject createPlanetWithRing(float wordRank, float x, float y, string pointTag)
    {
        var point = Build(PointPlanetWithRing, PlanetWithRing, x, y, pointTag);
        Planet_Ring = Paint(point, "Planet_and_Ring/Planet_Ring", Planet_Rings);
        Vector3 tilt = RandomTilt(0f, 180f);
        if (Planet_Ring != null) Planet_Ring.Transform.EulerAngles = tilt;
        Planet_Ring = Paint(point, "Planet_and_Ring/Planet", Planets);
        return point;
    }

    public SceneObject createGalaxy(float wordRank, float x, float y, string pointTag)
    {
        var point = Build(PointGalaxy, GalaxyKind, x, y, pointTag);
        Galaxy = Paint(point, "Galaxy", Galaxies);
        point.Transform.EulerAngles = RandomTilt(-45f, 45f);
        return point;
    }

    /// <summary>An element of the list chosen uniformly at random.</summary>
    public Material? getRandomElementFromMaterialList(List<Material?> list) => list[Random.Range(list.Count)];

    // The steps every kind shares: clone, parent, label, name, activate.
    SceneObject Build(SceneObject? template, string kind, float x, float y, string pointTag)
    {
        if (template is null) throw new InvalidOperationException($"CosmicElementMaker has no template for {kind}.");
        var position = new Vector3(plotScale * x, plotScale * y, zCosmicElementsPosition * plotScale);
        Point = Scene.Instantiate(template, position, Quaternion.Identity);
        Point.Transform.SetParent(PointHolder?.Transform, keepWorld: true);
        PointTag = Point.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (PointTag != null)
        {
            PointTag.Text = pointTag;
            PointTag.HorizontalAlignment = TextAlignment.Center;
            PointTag.CenterVertically = true;
            PointTag.FontSize = PointTag.FontSize * (fontScale * CosmicElement2FontSize[kind]);
            PointTag.Kind = kind;
        }
        Point.Name = pointTag;
        Point.SetActive(true);
        return Point;
    }

    // The material is drawn even when the child is missing, so the random sequence of the elements that
    // follow does not depend on it.
    SceneObject? Paint(SceneObject point, string path, List<Material?> materials)
    {
        var body = point.Find(path);
        SetMaterial(body, getRandomElementFromMaterialList(materials));
        return body;
    }

    // Turns about x and y, each drawn from min to max; no roll.
    Vector3 RandomTilt(float min, float max) => new(Random.Range(min, max), Random.Range(min, max), 0);

    static void SetMaterial(SceneObject? body, Material? material)
    {
        if (body?.GetComponent<MeshRenderer>() is { } renderer) renderer.Material = material;
    }
}
