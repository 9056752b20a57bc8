/*
 * Renders the application icon at several sizes and checks a few telling pixels rather than a
 * stored picture, then writes the whole set of sizes to a temporary folder and checks paths and
 * file type.
 */
using Lexicosmos.App.Content;

namespace Lexicosmos.App.Tests.Content;

public class AppIconTests
{
    [Theory]
    [InlineData(48)]
    [InlineData(128)]
    [InlineData(256)]
    public void The_icon_is_a_planet_on_a_transparent_square_and_the_same_every_time(int size)
    {
        var icon = AppIcon.Render(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Pixels are four bytes each, row by row, with alpha last: at size 48 the corner (47, 0)
        // has its alpha at byte 191.
        byte Alpha(int x, int y) => icon.Pixels[(y * size + x) * 4 + 3];
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.Equal(0, Alpha(x, y));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // Lit and coloured, not a flat disc: the lit side is brighter than the night side.
        int Brightness(int x, int y) => icon.Pixels[(y * size + x) * 4] + icon.Pixels[(y * size + x) * 4 + 1] + icon.Pixels[(y * size + x) * 4 + 2];
        // Both samples lie on the same row, at x = 19 and x = 33 for size 48; the margin of 60 is
        // on the sum of three channels.
        Assert.True(Brightness(size * 2 / 5, size * 2 / 5) > Brightness(size * 7 / 10, size * 2 / 5) + 60);
        Assert.Equal(icon.Pixels, AppIcon.Render(size).Pixels);
    }

    [Fact]
    public void Every_size_is_written_where_a_hicolor_theme_looks()
    {
        // The folder is not created here, so WriteAll has to do it.
        string dir = Path.Combine(Path.GetTempPath(), "lexicosmos-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = AppIcon.WriteAll(dir);
            Assert.Equal(AppIcon.Sizes.Select(s => Path.Combine(dir, $"{s}x{s}", "lexicosmos.png")), written);
            // 0x89 is the first byte of the PNG signature.
            Assert.All(written, p => Assert.Equal(0x89, File.ReadAllBytes(p)[0]));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
