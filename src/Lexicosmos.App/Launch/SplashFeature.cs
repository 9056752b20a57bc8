/*
 * Builds the splash as a canvas of its own, with an opaque backdrop stretched over it and two
 * centred lines of text, and registers it with the scene's panels. Attach does both steps in one
 * call. MainStartUp later finds the object by SplashName and hands it to LaunchMilestones, which
 * takes the splash as gone once it is destroyed or inactive.
 */
using System.Numerics;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Search;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Launch;

/// <summary>The splash over everything for the first moments: the app's name and tagline.</summary>
public static class SplashFeature
{
    public const string SplashName = "Splash";
    /// <summary>Above the main canvas, below a shown advert.</summary>
    public const int SplashSortOrder = 500;

    public static void Attach(MainSceneParts parts)
    {
        var splash = BuildSplash(parts.Scene);
        parts.Panels.Register(new Panel { Key = splash, Title = "splash", Widget = () => splash });
    }

    static SceneObject BuildSplash(Scene scene)
    {
        var splash = scene.CreateObject(SplashName);
        splash.AddComponent<Canvas>().SortOrder = SplashSortOrder;
        var backdrop = splash.CreateChild("Backdrop");
        backdrop.AddComponent<UIRect>().Stretch(Vector2.Zero, Vector2.One);
        backdrop.AddComponent<UIImage>().Color = new Color32(3, 5, 16, 255);

        var title = UiBuild.Text(backdrop, "Title", "Lexicosmos", Vector2.Zero, new Vector2(900, 100), 76f,
            new Color32(225, 232, 255, 255), FontStyle.Bold, TextAnchor.MiddleCenter);
        // Both texts are placed from the centre, 40 either side of it. The title, 100 high, spans
        // -90 to 10 and the tagline, 40 high, spans 20 to 60, which leaves a gap of 10; a taller
        // title needs a larger offset.
        title.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 100));
        var tagline = UiBuild.Text(backdrop, "Tagline", "Fly through the neighbourhood of every word", Vector2.Zero, new Vector2(900, 40), 24f,
            new Color32(150, 190, 255, 255), alignment: TextAnchor.MiddleCenter);
        tagline.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 40));

        splash.AddComponent<SplashHackDestroy>().splashHackGameObject = splash;
        return splash;
    }
}
