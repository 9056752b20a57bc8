/*
 * Chooses one of three runs from the arguments and returns 0 as the exit code from its own two
 * modes and after the benchmarks. The contact-sheet run goes through a single ContentLibrary,
 * which the materials and the skies share, so its times cover building materials as well as
 * pictures. The quick timings call the generators directly instead. Tex, Save and SaveAs form the
 * path from materials to a PNG on disk.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Lexicosmos.App.Content;
using Lexicosmos.Engine;

namespace Lexicosmos.Content.Bench;

/// <summary>
/// Runs the content benchmarks. With "--sheet DIR" it instead writes contact sheets of every texture
/// as PNGs into DIR, printing how long each group took on first use; with "--time" it prints quick
/// best-of-five timings per group.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // IndexOf gives -1 when the flag is absent. A final "--sheet" with no directory after it,
        // as in a lone "--sheet" (i = 0, length 1), falls through to the checks below. With both
        // flags and a directory, the sheets win.
        int i = Array.IndexOf(args, "--sheet");
        if (i >= 0 && i + 1 < args.Length) return Sheets(args[i + 1]);
        if (args.Contains("--time")) return Times();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    static int Sheets(string dir)
    {
        Directory.CreateDirectory(dir);
        var library = new ContentLibrary();
        var materials = new CosmicMaterials(new ResourceStore(), library);
        var skies = new SkyBoxes(library);
        // The watch is read before each group's pictures are saved and restarted before the next
        // group, so composing and PNG encoding stay out of the printed times.
        var sw = Stopwatch.StartNew();
        var elements = materials.ElementMaterials();
        Console.WriteLine($"40 element materials, first use: {sw.Elapsed.TotalMilliseconds:F0} ms");
        // The slices rely on the order of ElementMaterials: 24 planets first, then 5 rings, then
        // the rest, which is 11 galaxies when there are 40.
        Tex(elements.Take(24)).Save(dir, "planets.png", 4, 256, 128);
        Tex(elements.Skip(24).Take(5)).Save(dir, "rings.png", 1, 512, 40);
        Tex(elements.Skip(29)).Save(dir, "galaxies.png", 4, 256, 256);

        sw.Restart();
        var extras = new[] { materials.Star(), materials.StarCore(), materials.Asteroid(), materials.HomePlanet(), materials.HomePlanetClouds() };
        Console.WriteLine($"star, star core, asteroid, home planet, clouds: {sw.Elapsed.TotalMilliseconds:F0} ms");
        Tex(extras).Save(dir, "extras.png", 3, 384, 192);

        sw.Restart();
        var main = skies.MainSky();
        Console.WriteLine($"main sky {SkyBoxes.MainWidth}x{SkyBoxes.MainHeight}: {sw.Elapsed.TotalMilliseconds:F0} ms");
        PngEncoder.Save(main.MainTexture!, Path.Combine(dir, "sky_main.png"));
        var demos = new List<Texture>();
        for (int n = 1; n <= SkyBoxes.DemoCount; n++)
        {
            // Restarting inside the loop keeps the previous sky's PNG encoding out of this one's
            // time.
            sw.Restart();
            var t = skies.Demo(n).MainTexture!;
            Console.WriteLine($"demo sky {n}: {sw.Elapsed.TotalMilliseconds:F0} ms");
            PngEncoder.Save(t, Path.Combine(dir, $"sky_{n}.png"));
            demos.Add(t);
        }
        ContactSheet.Compose(demos, 3, 512, 256).SaveAs(Path.Combine(dir, "skies.png"));
        return 0;
    }

    /// <summary>A quick look at where generation time goes: each group generated five times, best run shown.</summary>
    static int Times()
    {
        var b = new ContentBenchmarks();
        void Time(string what, Action run)
        {
            // Starting at the largest double lets the first run always replace it. The minimum is
            // kept because compilation on the first run and other interruptions only add time: 9,
            // 6, 7, 6.5 and 8 ms print as 6.0.
            double best = double.MaxValue;
            for (int k = 0; k < 5; k++)
            {
                var sw = Stopwatch.StartNew();
                run();
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"{what,-28} {best,8:F1} ms");
        }
        Time("12 rocky planets", () => { foreach (var s in RockyStyles.Planets) RockyPlanetGenerator.Generate(s); });
        Time("12 gas planets", () => { foreach (var s in GasStyles.Planets) GasPlanetGenerator.Generate(s); });
        Time("5 rings", () => { foreach (var s in RingStyles.Rings) RingGenerator.Generate(s); });
        Time("11 galaxies", () => { foreach (var s in GalaxyStyles.Galaxies) GalaxyGenerator.Generate(s); });
        Time("40 element textures", () => b.ElementTextures());
        Time("main sky", () => b.MainSky());
        Time("demo sky 6", () => b.DemoSkyPlanet());
        return 0;
    }

    /// <summary>
    /// Each material passed in must have a main texture, since the ! is not checked at run time.
    /// </summary>
    static List<Texture> Tex(IEnumerable<Material> m) => m.Select(x => x.MainTexture!).ToList();

    static void Save(this List<Texture> textures, string dir, string file, int columns, int w, int h) =>
        ContactSheet.Compose(textures, columns, w, h).SaveAs(Path.Combine(dir, file));

    static void SaveAs(this Texture t, string path) => PngEncoder.Save(t, path);
}
