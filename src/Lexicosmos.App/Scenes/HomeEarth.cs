/*
 * Assembles the welcome view's planet from four sibling children under one root, which is returned
 * so the caller can handle them as a unit.
 */
using System.Numerics;
using Lexicosmos.App.Content;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

/// <summary>The home planet of the welcome view: an Earth with its cloud shell, a thin blue halo and a moon.</summary>
public static class HomeEarth
{
    public static SceneObject Build(Scene scene, CosmicMaterials materials)
    {
        // Only the children are scaled, so their offsets stay in world units: the moon's (360,
        // 170, -60) lands at (360, 100, 240).
        var earth = scene.CreateObject("HomeEarth", localPosition: new Vector3(0, -70, 300));
        var surface = earth.CreateChild("Earth");
        surface.Transform.LocalScale = new Vector3(460);
        surface.Transform.LocalEulerAngles = new Vector3(18, 0, 0);
        surface.AddComponent<MeshRenderer>().Material = materials.HomePlanet();

        var clouds = earth.CreateChild("Clouds");
        // Slightly larger than the surface's 460, otherwise the two shells would coincide.
        clouds.Transform.LocalScale = new Vector3(468);
        clouds.Transform.LocalEulerAngles = new Vector3(18, 40, 0);
        clouds.AddComponent<MeshRenderer>().Material = materials.HomePlanetClouds();

        var halo = earth.CreateChild("Halo", new Vector3(0, 0, 2));
        halo.Transform.LocalScale = new Vector3(640);
        var haloRenderer = halo.AddComponent<MeshRenderer>();
        haloRenderer.Mesh = Mesh.Billboard;
        // Borrows the star's texture but tints a new material, leaving the star's own colour
        // unchanged.
        haloRenderer.Material = new Material("HomeEarth_Halo", ShaderKind.Additive, materials.Star().MainTexture) { Color = new Color32(70, 130, 255, 120) };

        var moon = earth.CreateChild("Moon", new Vector3(360, 170, -60));
        moon.Transform.LocalScale = new Vector3(70);
        moon.AddComponent<MeshRenderer>().Material = materials.Asteroid();
        return earth;
    }
}
