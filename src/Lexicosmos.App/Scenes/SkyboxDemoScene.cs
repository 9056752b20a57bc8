using Lexicosmos.App.Content;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

/// <summary>The sky-box demo: the eleven demo sky boxes as resources, a camera and the switching view.</summary>
public static class SkyboxDemoScene
{
    /// <summary>Builds the demo; the sky pictures come from <paramref name="content"/> (a new library when none is given).</summary>
    public static void Build(Scene scene, ContentLibrary? content = null)
    {
        scene.Name = "Skybox Demo";
        var skies = new SkyBoxes(content ?? new ContentLibrary());
        for (int n = 1; n <= examplescene.SkyBoxCount; n++)
            scene.Resources.Register(examplescene.ResourcePath(n), skies.Demo(n));

        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>().FieldOfView = 70f;

        scene.CreateObject("Example Scene").AddComponent<examplescene>();
    }
}
