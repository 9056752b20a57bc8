using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>Lays textures out in a grid on one dark picture, for reviewing many at a glance.</summary>
public static class ContactSheet
{
    public static Texture Compose(IReadOnlyList<Texture> textures, int columns, int cellWidth, int cellHeight, int gap = 4)
    {
        int rows = (textures.Count + columns - 1) / columns;
        int w = columns * (cellWidth + gap) + gap, h = rows * (cellHeight + gap) + gap;
        var sheet = new Texture("ContactSheet", w, h);
        for (int i = 0; i < sheet.Pixels.Length; i += 4) { sheet.Pixels[i] = 24; sheet.Pixels[i + 1] = 24; sheet.Pixels[i + 2] = 28; sheet.Pixels[i + 3] = 255; }
        for (int k = 0; k < textures.Count; k++)
        {
            var t = textures[k];
            int ox = gap + k % columns * (cellWidth + gap), oy = gap + k / columns * (cellHeight + gap);
            for (int y = 0; y < cellHeight; y++)
            {
                for (int x = 0; x < cellWidth; x++)
                {
                    var c = t.GetPixel(x * t.Width / cellWidth, y * t.Height / cellHeight);
                    // Show alpha over the dark background the way the renderer would blend it.
                    int a = c.A;
                    sheet.SetPixel(ox + x, oy + y, new Color32(
                        (byte)((c.R * a + 24 * (255 - a)) / 255), (byte)((c.G * a + 24 * (255 - a)) / 255), (byte)((c.B * a + 28 * (255 - a)) / 255), 255));
                }
            }
        }
        return sheet;
    }
}
