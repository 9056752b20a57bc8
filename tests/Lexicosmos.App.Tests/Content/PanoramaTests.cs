using Lexicosmos.App.Content;
using Lexicosmos.App.Tests.Support;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Content;

/// <summary>
/// Equirectangular pictures (sky boxes and planet surfaces) must meet themselves at u = 0/1 and must
/// not pinch at the poles, where a whole row of pixels is one small circle on the sphere.
/// </summary>
public class PanoramaTests
{
    static readonly CosmicMaterials Materials = TestContent.Materials();

    public static TheoryData<string> Panoramas()
    {
        var data = new TheoryData<string> { "MainSky", "HomeEarth", "StarCore", "Asteroid" };
        for (int n = 1; n <= SkyBoxes.DemoCount; n++) data.Add($"Skybox2_{n}");
        for (int i = 0; i < 12; i++) { data.Add($"Planet_{(char)('A' + i)}"); data.Add($"Gas_Planet_{(char)('A' + i)}"); }
        return data;
    }

    static Texture Get(string name) => name switch
    {
        "MainSky" => TestContent.Skies.MainSky().MainTexture!,
        "HomeEarth" => Materials.HomePlanet().MainTexture!,
        "StarCore" => Materials.StarCore().MainTexture!,
        "Asteroid" => Materials.Asteroid().MainTexture!,
        _ when name.StartsWith("Skybox2_") => TestContent.Skies.Demo(int.Parse(name["Skybox2_".Length..])).MainTexture!,
        _ when name.StartsWith("Gas_Planet_") => Materials.GasPlanet(name[^1] - 'A').MainTexture!,
        _ => Materials.RockyPlanet(name[^1] - 'A').MainTexture!,
    };

    [Theory]
    [MemberData(nameof(Panoramas))]
    public void Left_and_right_edges_meet_like_any_two_neighbouring_columns(string name)
    {
        var t = Get(name);
        double seam = TextureProbe.ColumnDifference(t, 0, t.Width - 1);
        double typical = TextureProbe.TypicalNeighbourDifference(t);
        Assert.True(seam <= typical * 2.0 + 1.0, $"{name}: seam differs by {seam:F2}, neighbouring columns by {typical:F2}");
    }

    [Theory]
    [MemberData(nameof(Panoramas))]
    public void Along_the_rows_at_the_poles_the_picture_changes_slowly(string name)
    {
        // A pole row is a tiny circle on the sphere, so sampled by direction it varies smoothly from
        // pixel to pixel; a picture painted in (u, v) would change there as fast as at the equator.
        var t = Get(name);
        double equator = TextureProbe.RowStep(t, t.Height / 2);
        foreach (int row in new[] { 0, t.Height - 1 })
        {
            double pole = TextureProbe.RowStep(t, row);
            Assert.True(pole <= equator * 0.35 + 1.0, $"{name}: row {row} steps {pole:F2} per pixel, the equator {equator:F2}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(11)]
    public void Demo_sky_boxes_are_named_for_their_resource_and_turn_by_rotation(int n)
    {
        var sky = TestContent.Skies.Demo(n);
        Assert.Equal($"Skybox2_{n}", sky.Name);
        Assert.Equal(ShaderKind.Sky, sky.Shader);
        Assert.True(sky.HasFloat("_Rotation"));
        Assert.Equal(SkyBoxes.DemoWidth, sky.MainTexture!.Width);
        Assert.Equal(SkyBoxes.DemoHeight, sky.MainTexture.Height);
    }

    [Fact]
    public void The_eleven_demo_skies_and_the_main_sky_all_look_different()
    {
        var skies = Enumerable.Range(1, SkyBoxes.DemoCount).Select(TestContent.Skies.Demo).Append(TestContent.Skies.MainSky())
            .Select(m => (m.Name, thumb: TextureProbe.Thumbnail(m.MainTexture!, 16, 8))).ToList();
        var tooClose = new List<string>();
        for (int i = 0; i < skies.Count; i++)
        {
            for (int j = i + 1; j < skies.Count; j++)
            {
                if (TextureProbe.ThumbnailDistance(skies[i].thumb, skies[j].thumb) < 1.0)
                    tooClose.Add($"{skies[i].Name} ~ {skies[j].Name}");
            }
        }
        Assert.Empty(tooClose);
    }
}
