using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Universe;
using Lexicosmos.Engine;
using Lexicosmos.WordService.Layout.Universe;
using Lexicosmos.WordService.Model;

namespace Lexicosmos.Render.Bench;

/// <summary>
/// The app's universe view of the bundled model: every word of the map its file holds as a star (the app's own
/// stars, labels and picking), the sky behind, and a camera drifting slowly towards the map so that every
/// frame sees the stars anew, chooses the stars to name and picks the one under a fixed pointer.
/// </summary>
public static class UniverseBenchScene
{
    public static Scene Build(string modelPath)
    {
        var model = WordModelFile.Read(modelPath);
        var shipped = model.StoredUniverse
            ?? throw new InvalidDataException($"{modelPath} holds no universe map (import it again without --no-universe).");
        var words = new string[shipped.Count];
        var positions = new Vector3[shipped.Count];
        for (int i = 0; i < words.Length; i++)
        {
            words[i] = model.WordAt(i);
            positions[i] = new Vector3(shipped.Positions[3 * i], shipped.Positions[3 * i + 1], shipped.Positions[3 * i + 2]);
        }
        var map = Lexicosmos.App.Universe.UniverseMap.From("en", words, positions, model.Count);

        var scene = new Scene(new SceneOptions { Log = new MemoryLog() });
        var camera = scene.CreateObject("Main Camera", localPosition: UniverseView.Centre - new Vector3(0, 0, UniverseView.OverviewDistance))
            .AddComponent<Camera>();
        scene.Sky = new Material("Sky", ShaderKind.Sky, new Texture("sky", 64, 32));
        var maker = scene.CreateObject("Galaxy Builder").AddComponent<CosmicElementMaker>();
        scene.RunPendingStarts();
        var stars = UniverseStars.Build(scene.CreateObject("Universe"), map, StarKinds.ThresholdsOf(maker), UniverseView.LabelCount);
        var flyer = camera.SceneObject.AddComponent<Drift>();
        flyer.stars = stars;
        return scene;
    }

    /// <summary>Moves the camera a little each frame, then does the view's per-frame work: names and the pointed star.</summary>
    sealed class Drift : ScriptComponent
    {
        public UniverseStars? stars;
        public int LastPicked { get; private set; }

        protected override void Update()
        {
            Transform.Position += new Vector3(0.4f, 0.2f, 2f);
            if (stars is null || MainCamera is not { } camera) return;
            stars.Labels.Update(camera);
            LastPicked = stars.Pick(camera, new Vector2(camera.PixelWidth * 0.55f, camera.PixelHeight * 0.45f), UniverseView.PickPixels);
        }
    }
}
