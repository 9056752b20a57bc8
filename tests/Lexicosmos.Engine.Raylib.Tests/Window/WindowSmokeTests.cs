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
