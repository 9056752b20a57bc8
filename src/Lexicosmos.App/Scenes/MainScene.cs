using System.Numerics;
using Lexicosmos.App.Adverts;
using Lexicosmos.App.Analogy;
using Lexicosmos.App.Content;
using Lexicosmos.App.Export;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Help;
using Lexicosmos.App.Journey;
using Lexicosmos.App.Navigation;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Search;
using Lexicosmos.App.Suggest;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

/// <summary>
/// Builds the main screen in code: every object, template, widget and setting that a scene file would
/// hold. The galaxy lies in the plane z = 1000 in front of a camera parked at (0, 0, −600).
///
/// Each feature is attached by one explicit call at the end of <see cref="Build"/>, with every part
/// already wired; a feature with panels registers them in <see cref="MainSceneParts.Panels"/>, which
/// Escape, the search field's focus, the layout and the word labels read, and hands the behaviours later
/// features use to <see cref="MainSceneParts.Add"/>. What is drawn above what on a canvas is each
/// panel's <see cref="PanelLayer"/>; the calls' order only orders the panels within a layer, and puts a
/// feature after those whose behaviours it takes.
/// </summary>
public static class MainScene
{
    /// <summary>World units per unit of normalised coordinate: a 40-word galaxy spans about the visible height.</summary>
    public const float PlotScale = 1280f;
    /// <summary>Factor on the templates' label sizes (their labels are drawn at ten times their local size).</summary>
    public const float FontScale = 1f;
    /// <summary>Words asked for per search.</summary>
    public const string Amount = "40";
    /// <summary>
    /// Separation of the plotted elements, in world units. Seen from the parked camera most labels are 100
    /// to 250 units wide: at 100 neighbouring labels overlap in most galaxies, at 150 they rarely do, and
    /// the layout keeps more of its shape than at 200.
    /// </summary>
    public const float SeparationForLabels = 150f;
    public const float CameraZ = -600f;

    /// <summary>
    /// Builds the main scene; <paramref name="baseUrl"/> is the word service the controller talks to. Its
    /// materials, textures and meshes are the scene's own, in its resource store; their pictures come from
    /// <paramref name="content"/> (a new library when none is given: callers building many scenes share one).
    /// </summary>
    public static MainSceneParts Build(Scene scene, AppOptions options, string baseUrl = GalaxyController.DefaultBaseUrl,
        ContentLibrary? content = null)
    {
        scene.Name = "Main";
        content ??= new ContentLibrary();
        var materials = new CosmicMaterials(scene.Resources, content);
        var meshes = new CosmicMeshes(scene.Resources, content);
        scene.Sky = new SkyBoxes(content).MainSky();
        scene.AmbientColor = new Color32(34, 36, 52, 255);
        scene.LightDirection = Vector3.Normalize(new Vector3(-0.55f, -0.35f, 0.75f));

        var camera = BuildCamera(scene);
        var homeEarth = HomeEarth.Build(scene, materials);
        var pointHolder = scene.CreateObject("PointHolder");
        var hud = MainHud.Build(scene);

        var templates = new ElementTemplates(scene, materials, meshes);
        var galaxy = scene.CreateObject("Galaxy Builder");
        var maker = galaxy.AddComponent<CosmicElementMaker>();
        maker.plotScale = PlotScale;
        maker.fontScale = FontScale;
        maker.PointHolder = pointHolder;
        maker.PointAsteroids = templates.Asteroids;
        maker.PointPlanet = templates.Planet;
        maker.PointPlanetWithRing = templates.PlanetWithRing;
        maker.PointStar = templates.Star;
        maker.PointGalaxy = templates.Galaxy;
        AssignMaterials(maker, materials);

        var banner = hud.ErrorBanner.GetComponent<ErrorBanner>()!;
        var plotter = galaxy.AddComponent<DataPlotter>();
        plotter.errorBanner = banner;
        plotter.RankTag = hud.RankTag;
        plotter.cosmicElementMaker = maker;
        plotter.plotScale = PlotScale;
        plotter.fontScale = FontScale;
        // Labels are wider than the bodies: keep neighbours far enough apart that words rarely overlap.
        plotter.minDistanceBetweenPoints = SeparationForLabels;

        var main = scene.CreateObject("Main");
        var adverts = main.AddComponent<AdvertsScript>();
        adverts.ApplyEnvironment();
        var controller = main.AddComponent<GalaxyController>();
        controller.BaseURL = baseUrl;
        controller.errorBanner = banner;
        controller.advertsScript = adverts;
        controller.language = "en";
        controller.amount = Amount;
        controller.dataPlotter = plotter;
        controller.inputField = hud.SearchField;
        controller.homeEarth = homeEarth;
        controller.rankField = hud.Rank;
        controller.notFoundGO = hud.NotFound;
        controller.instructionsGO = hud.Instructions;
        controller.loadingCircle = hud.Loading;

        if (options.Search is { Length: > 0 } word)
        {
            var scripted = main.AddComponent<ScriptedSearch>();
            scripted.word = word;
            scripted.controller = controller;
        }

        var parts = new MainSceneParts
        {
            Scene = scene,
            Options = options,
            Main = main,
            GalaxyController = controller,
            AdvertsScript = adverts,
            MainCameraObject = camera.SceneObject,
            Camera = camera,
            Canvas = hud.Canvas,
            SearchField = hud.SearchField,
            RankPanel = hud.Rank,
            NotFoundPanel = hud.NotFound,
            LoadingIndicator = hud.Loading,
            Instructions = hud.Instructions,
            ErrorBanner = hud.ErrorBanner,
            Banner = banner,
            DataPlotter = plotter,
            CosmicElementMaker = maker,
            PointHolder = pointHolder,
            HomeEarth = homeEarth,
        };
        MainHud.Register(hud, parts.Panels);
        CameraChoiceFeature.Attach(parts);
        JourneyFeature.Attach(parts);
        SuggestionsFeature.Attach(parts);
        WordChoicesFeature.Attach(parts);
        ExportFeature.Attach(parts);
        FramingFeature.Attach(parts);
        // After the framing, the exporter and the Recent list it makes way for.
        Universe.UniverseFeature.Attach(parts);
        HelpFeature.Attach(parts);
        AdvertsFeature.Attach(parts);
        AnalogyFeature.Attach(parts);
        LanguageFeature.Attach(parts);
        FirstRunCardFeature.Attach(parts);
        Launch.SplashFeature.Attach(parts);
        PanelRulesFeature.Attach(parts);
        HomeMotionFeature.Attach(parts);
        // Last: the panels registered by then are put in their layers, and laid out in their columns.
        parts.Panels.ArrangeDrawOrder();
        LayoutFeature.Attach(parts);
        return parts;
    }

    static Camera BuildCamera(Scene scene)
    {
        var o = scene.CreateObject("Main Camera", localPosition: new Vector3(0, 0, CameraZ));
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 1f;
        camera.FarClip = 20000f;
        // Before the controller, so an open overlay switches it off before it reads the frame's input.
        o.AddComponent<Panels.ModalOverlays>();
        o.AddComponent<TouchCamera>();
        return camera;
    }

    /// <summary>The maker's 40 material settings, each set by name in code: a renamed field fails the build, not the start.</summary>
    static void AssignMaterials(CosmicElementMaker maker, CosmicMaterials materials)
    {
        maker.Planet_A = materials.RockyPlanet(0);
        maker.Planet_B = materials.RockyPlanet(1);
        maker.Planet_C = materials.RockyPlanet(2);
        maker.Planet_D = materials.RockyPlanet(3);
        maker.Planet_E = materials.RockyPlanet(4);
        maker.Planet_F = materials.RockyPlanet(5);
        maker.Planet_G = materials.RockyPlanet(6);
        maker.Planet_H = materials.RockyPlanet(7);
        maker.Planet_I = materials.RockyPlanet(8);
        maker.Planet_J = materials.RockyPlanet(9);
        maker.Planet_K = materials.RockyPlanet(10);
        maker.Planet_L = materials.RockyPlanet(11);
        maker.Gas_Planet_A = materials.GasPlanet(0);
        maker.Gas_Planet_B = materials.GasPlanet(1);
        maker.Gas_Planet_C = materials.GasPlanet(2);
        maker.Gas_Planet_D = materials.GasPlanet(3);
        maker.Gas_Planet_E = materials.GasPlanet(4);
        maker.Gas_Planet_F = materials.GasPlanet(5);
        maker.Gas_Planet_G = materials.GasPlanet(6);
        maker.Gas_Planet_H = materials.GasPlanet(7);
        maker.Gas_Planet_I = materials.GasPlanet(8);
        maker.Gas_Planet_J = materials.GasPlanet(9);
        maker.Gas_Planet_K = materials.GasPlanet(10);
        maker.Gas_Planet_L = materials.GasPlanet(11);
        maker.Planet_Ring_A1 = materials.Ring(0);
        maker.Planet_Ring_B1 = materials.Ring(1);
        maker.Planet_Ring_C1 = materials.Ring(2);
        maker.Planet_Ring_D1 = materials.Ring(3);
        maker.Planet_Ring_E1 = materials.Ring(4);
        maker.Galaxy_A = materials.Galaxy(0);
        maker.Galaxy_B = materials.Galaxy(1);
        maker.Galaxy_C = materials.Galaxy(2);
        maker.Galaxy_D = materials.Galaxy(3);
        maker.Galaxy_E = materials.Galaxy(4);
        maker.Galaxy_F = materials.Galaxy(5);
        maker.Galaxy_G = materials.Galaxy(6);
        maker.Galaxy_H = materials.Galaxy(7);
        maker.Galaxy_I = materials.Galaxy(8);
        maker.Galaxy_J = materials.Galaxy(9);
        maker.Galaxy_K = materials.Galaxy(10);
    }
}
