/*
 * Tests the textures through the materials that use them, since the shader kind and the pixels
 * have to fit together. Stars and galaxies are checked for dark corners, a bright centre and an
 * alpha that matches their colour. Rings are read as strips, with x running across the ring from
 * edge to edge and y running around it.
 */
using Lexicosmos.App.Content;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Content;

/// <summary>Additive sprites and rings: what the blending relies on.</summary>
public class SpriteTests
{
    static readonly CosmicMaterials Materials = TestContent.Materials();

    public static TheoryData<string> AdditiveSprites()
    {
        var data = new TheoryData<string> { "Star" };
        for (int i = 0; i < CosmicMaterials.GalaxyCount; i++) data.Add($"Galaxy_{(char)('A' + i)}");
        return data;
    }

    /// <summary>
    /// The last letter gives the index: "Galaxy_C" is 'C' - 'A' = 2. The names must therefore keep
    /// a single letter at the end.
    /// </summary>
    static Material Sprite(string name) => name == "Star" ? Materials.Star() : Materials.Galaxy(name[^1] - 'A');

    [Theory]
    [MemberData(nameof(AdditiveSprites))]
    public void Additive_sprites_are_black_and_clear_at_the_corners_and_bright_in_the_middle(string name)
    {
        var m = Sprite(name);
        Assert.Equal(ShaderKind.Additive, m.Shader);
        var t = m.MainTexture!;
        // An eighth of the width. Additive blending adds whatever is in the picture, so light left
        // in these corner blocks would reveal the square outline of the sprite.
        int block = t.Width / 8;
        foreach (var (x, y) in new[] { (0, 0), (t.Width - block, 0), (0, t.Height - block), (t.Width - block, t.Height - block) })
            Assert.True(TextureProbe.MaxInBlock(t, x, y, block) <= 2, $"{name}: corner at ({x}, {y}) is not dark");
        Assert.True(TextureProbe.MaxInBlock(t, t.Width / 2 - 4, t.Height / 2 - 4, 8) >= 150, $"{name}: centre is dim");
    }

    [Theory]
    [MemberData(nameof(AdditiveSprites))]
    public void Additive_sprite_alpha_follows_the_brightest_channel(string name)
    {
        var t = Sprite(name).MainTexture!;
        // Samples every seventh pixel in both directions, which keeps the check quick while still
        // crossing the whole picture.
        for (int y = 0; y < t.Height; y += 7)
        {
            for (int x = 0; x < t.Width; x += 7)
            {
                var p = t.GetPixel(x, y);
                // One step either way is allowed for rounding to bytes.
                Assert.InRange(p.A, Math.Max(p.R, Math.Max(p.G, p.B)) - 1, Math.Max(p.R, Math.Max(p.G, p.B)) + 1);
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Rings_fade_at_both_edges_have_clear_gaps_and_close_around_the_circle(int index)
    {
        var m = Materials.Ring(index);
        Assert.Equal(ShaderKind.Transparent, m.Shader);
        var t = m.MainTexture!;
        int row = t.Height / 2;
        // The opacity from one edge of the ring to the other, taken along a single row and so at
        // one place on the circle.
        var alpha = Enumerable.Range(0, t.Width).Select(x => (int)t.GetPixel(x, row).A).ToArray();

        Assert.True(alpha[0] <= 10 && alpha[^1] <= 10, $"edges {alpha[0]}, {alpha[^1]}");
        // Leaves out a tenth at each side, because the faded edges would otherwise pass for a gap.
        // Within the rest the lowest alpha must be under half the highest: with a maximum of 200,
        // some pixel must be below 100.
        var body = alpha[(t.Width / 10)..(t.Width * 9 / 10)];
        Assert.True(body.Min() < body.Max() / 2, $"no gap: alpha {body.Min()} to {body.Max()}");

        // v runs around the ring: its first and last rows are neighbours like any other two.
        double wrap = TextureProbe.RowAlphaDifference(t, 0, t.Height - 1);
        // The average difference over all neighbouring rows is the yardstick for the seam; the
        // extra 1.0 in the limit leaves some room when neighbours hardly differ at all.
        double typical = Enumerable.Range(0, t.Height - 1).Average(y => TextureProbe.RowAlphaDifference(t, y, y + 1));
        Assert.True(wrap <= typical * 2.0 + 1.0, $"rows 0 and {t.Height - 1} differ by {wrap:F1} in alpha, neighbours by {typical:F1}");
    }
}
