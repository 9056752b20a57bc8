using Raylib_cs;
using Xunit.Abstractions;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.Tests.Window;

/// <summary>
/// Starts the real app in a virtual X display, lets it draw the demo scene and save its last frame, and
/// checks the picture. Without xvfb-run on the machine it is skipped, with the reason, so the run shows
/// that it did not happen (test.sh installs Xvfb, and on CI it must).
/// </summary>
public sealed class WindowSmokeTests
{
    readonly ITestOutputHelper _output;

    public WindowSmokeTests(ITestOutputHelper output) => _output = output;

    [SkippableFact]
    public void Demo_scene_draws_a_full_window_picture()
    {
        string? xvfb = AppProcess.Xvfb;
        Skip.If(xvfb is null, "xvfb-run is not installed, so the window cannot be opened here (test.sh installs it as root).");

        string dir = Directory.CreateTempSubdirectory("lexicosmos-smoke-").FullName;
        string shot = Path.Combine(dir, "shot.png");
        try
        {
            var (exit, log) = AppProcess.Run(xvfb!, dir, "--scene", "demo", "--frames", "30", "--screenshot", shot, "--settings-dir", Path.Combine(dir, "settings"));
            _output.WriteLine(log);
            Assert.Equal(0, exit);
            Assert.True(File.Exists(shot), "The app ended without writing its screenshot.");

            var (width, height, colours) = ReadPicture(shot);
            Assert.Equal(1280, width);
            Assert.Equal(720, height);
            Assert.True(colours > 2000, $"The picture has only {colours} distinct colours: it looks blank.");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// With multisampling the sky is drawn after the opaque bodies (behind them by depth) and sphere
    /// outlines cover samples; without it the sky goes first and outlines blend over it. Both must give
    /// the same picture but for edge pixels (under a tenth of a level per channel on average here); a sky
    /// drawn over the bodies differs by about four.
    /// </summary>
    [SkippableFact]
    public void Demo_scene_looks_the_same_with_and_without_multisampling()
    {
        string? xvfb = AppProcess.Xvfb;
        Skip.If(xvfb is null, "xvfb-run is not installed, so the window cannot be opened here (test.sh installs it as root).");

        string dir = Directory.CreateTempSubdirectory("lexicosmos-msaa-").FullName;
        try
        {
            string Shot(string name, params string[] extra)
            {
                string shot = Path.Combine(dir, name);
                var (exit, log) = AppProcess.Run(xvfb!, dir, ["--scene", "demo", "--frames", "30", "--screenshot", shot, "--settings-dir", Path.Combine(dir, "settings"), .. extra]);
                _output.WriteLine(log);
                Assert.Equal(0, exit);
                Assert.True(File.Exists(shot), "The app ended without writing its screenshot.");
                return shot;
            }
            double difference = MeanDifference(Shot("msaa.png"), Shot("plain.png", "--no-msaa"));
            _output.WriteLine($"mean difference per channel: {difference:F3} levels");
            Assert.True(difference < 1.0, $"The multisampled picture differs from the plain one by {difference:F2} levels per channel on average.");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static unsafe double MeanDifference(string pathA, string pathB)
    {
        Image a = RL.LoadImage(pathA), b = RL.LoadImage(pathB);
        try
        {
            Assert.True(a.Width > 0 && a.Width == b.Width && a.Height == b.Height, "The two pictures are not the same size.");
            Color* pa = RL.LoadImageColors(a), pb = RL.LoadImageColors(b);
            long sum = 0;
            int n = a.Width * a.Height;
            for (int i = 0; i < n; i++)
                sum += Math.Abs(pa[i].R - pb[i].R) + Math.Abs(pa[i].G - pb[i].G) + Math.Abs(pa[i].B - pb[i].B);
            RL.UnloadImageColors(pa);
            RL.UnloadImageColors(pb);
            return sum / (3.0 * n);
        }
        finally
        {
            RL.UnloadImage(a);
            RL.UnloadImage(b);
        }
    }

    static unsafe (int Width, int Height, int Colours) ReadPicture(string path)
    {
        Image image = RL.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"{path} is not a readable picture.");
            Color* pixels = RL.LoadImageColors(image);
            var distinct = new HashSet<int>();
            for (int i = 0; i < image.Width * image.Height; i++)
                distinct.Add(pixels[i].R << 16 | pixels[i].G << 8 | pixels[i].B);
            RL.UnloadImageColors(pixels);
            return (image.Width, image.Height, distinct.Count);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
