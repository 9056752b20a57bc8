/*
 * Builds the demo scene from the test content library, runs ten frames of 1/60 s, and then
 * inspects the log, the materials, one asteroid mesh and the sky.
 */
using Lexicosmos.App.Content;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Scenes;

public class DemoSceneTests
{
    [Fact]
    public void The_demo_draws_the_main_scenes_content_and_runs_without_errors()
    {
        var log = new MemoryLog();
        var scene = new Scene(new SceneOptions { Log = log });
        DemoScene.Build(scene, TestContent.Library);
        for (int i = 0; i < 10; i++) scene.Step(1f / 60f);

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        // Objects without a renderer yield null here, and OfType drops those.
        var renderers = scene.AllObjects().Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToList();
        Assert.NotEmpty(renderers);
        // Every body's material is one of the scene's content materials, from its resource store.
        Assert.All(renderers, r => Assert.Same(r.Material, scene.Resources.Load<Material>(CosmicMaterials.PathPrefix + r.Material!.Name)));
        var rock = scene.Find("PointHolder/ceres")!.GetComponent<MeshRenderer>()!;
        // The vertices are compared with a freshly generated mesh, so this holds just as long as
        // the generator gives the same result for the same argument.
        Assert.Equal(AsteroidMeshGenerator.Generate(2).Vertices, rock.Mesh.Vertices);
        Assert.NotNull(scene.Sky?.MainTexture);
    }
}
