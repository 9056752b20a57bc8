using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.Render.Bench;

/// <summary>
/// A galaxy-like field of textured, lit spheres, each with its word label, in front of a camera at
/// z = −600 with a sky behind: what the app draws after a search, at a chosen number of elements.
/// With <paramref name="overlay"/> the labels are placed in screen space each frame, clear of each
/// other, as the app's word labels are; otherwise they are drawn in 3-D at their bodies.
/// </summary>
public static class BenchScene
{
    public static Scene Build(int elements, bool overlay = true, int seed = 1)
    {
        var scene = new Scene(new SceneOptions { Log = new MemoryLog() });
        var rng = new Random(seed);
        scene.CreateObject("Main Camera", localPosition: new Vector3(0, 0, -600)).AddComponent<Camera>();
        scene.Sky = new Material("Sky", ShaderKind.Sky, Noise("sky", 1024, 512, rng, 0.25f));
        var materials = Enumerable.Range(0, 12)
            .Select(i => new Material($"Planet {i}", ShaderKind.Lit, Noise($"planet {i}", 256, 128, rng, 1f)))
            .ToArray();
        var holder = scene.CreateObject("PointHolder");
        holder.AddComponent<Turn>();
        for (int i = 0; i < elements; i++)
        {
            var p = new Vector3(rng.NextSingle() * 1100 - 550, rng.NextSingle() * 620 - 310, rng.NextSingle() * 500);
            var body = scene.CreateObject($"word{i}", holder, p);
            body.Transform.LocalScale = new Vector3(10 + rng.NextSingle() * 30);
            body.AddComponent<MeshRenderer>().Material = materials[i % materials.Length];
            var label = scene.CreateObject("Label", body, new Vector3(0, 0.8f, 0));
            label.Transform.LocalScale = new Vector3(0.06f);
            var text = label.AddComponent<TextLabel>();
            text.Text = $"word{i}";
            text.FontSize = 36;
            if (overlay)
            {
                text.ScreenOverlay = true;
                text.Anchor = body.Transform;
                text.AnchorLift = body.Transform.LocalScale.Y * 1.1f;
                text.Priority = i;
            }
        }
        return scene;
    }

    static Texture Noise(string name, int w, int h, Random rng, float brightness)
    {
        var tex = new Texture(name, w, h);
        float r = rng.NextSingle(), g = rng.NextSingle(), b = rng.NextSingle();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float n = 0.6f + 0.4f * MathF.Sin(y * 0.15f + MathF.Sin(x * 0.05f) * 2f);
                tex.SetPixel(x, y, Color32.FromFloats(r * n * brightness, g * n * brightness, b * n * brightness));
            }
        }
        return tex;
    }

    /// <summary>Turns the whole field slowly, as the app's orbits do, so every frame moves every element.</summary>
    sealed class Turn : ScriptComponent
    {
        protected override void Update() => Transform.Rotate(Vector3.UnitY, 3f * Time.DeltaTime);
    }
}
