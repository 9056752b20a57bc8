/*
 * Checks that HostOptions.Parse finds its own switches among others such as --scene, and falls
 * back to 1280 by 720, multisampling on and no frame count when a value is missing or refused.
 */
namespace Lexicosmos.Engine.Raylib.Tests.Window;

public sealed class HostOptionsTests
{
    [Theory]
    [InlineData("--frames 30", 30, 1280, 720, true)]
    [InlineData("--frames 0", null, 1280, 720, true)]
    [InlineData("--frames many", null, 1280, 720, true)]
    [InlineData("--size 800x600 --no-msaa", null, 800, 600, false)]
    [InlineData("--size 10x10", null, 1280, 720, true)]
    [InlineData("--scene demo --frames 5 --no-msaa", 5, 1280, 720, false)]
    [InlineData("--frames", null, 1280, 720, true)]
    public void Reads_its_own_arguments_and_ignores_bad_values(string args, int? frames, int width, int height, bool msaa)
    {
        // A lone "--frames" splits into one element, so that row tests a switch with no value
        // after it.
        var o = HostOptions.Parse(args.Split(' '));
        Assert.Equal(frames, o.Frames);
        Assert.Equal(width, o.Width);
        Assert.Equal(height, o.Height);
        Assert.Equal(msaa, o.Msaa);
    }

    [Fact]
    public void Screenshot_path_is_made_absolute()
    {
        var o = HostOptions.Parse(["--screenshot", "shots/a.png"]);
        Assert.Equal(Path.GetFullPath("shots/a.png"), o.ScreenshotPath);
    }
}
