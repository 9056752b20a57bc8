using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Sky boxes: the main scene's sky and the eleven of the sky-box demo. Each call makes a new material
/// (the caller keeps it as the scene's sky or registers it); its picture is generated once per content
/// library. Each carries the "_Rotation" property (degrees) that sky rotation writes.
/// </summary>
public sealed class SkyBoxes(ContentLibrary library)
{
    public const int DemoCount = 11;
    public const int MainWidth = 2048, MainHeight = 1024;
    public const int DemoWidth = 1024, DemoHeight = 512;

    public Material MainSky() => Sky(SkyStyles.Main, MainWidth, MainHeight);

    /// <summary>Sky box n of the demo, 1 to 11, named "Skybox2_" + n.</summary>
    public Material Demo(int n)
    {
        if (n < 1 || n > DemoCount) throw new ArgumentOutOfRangeException(nameof(n), n, $"Expected 1 to {DemoCount}.");
        return Sky(SkyStyles.Demo[n - 1], DemoWidth, DemoHeight);
    }

    Material Sky(SkyStyle style, int width, int height) =>
        WithRotation(new Material(style.Name, ShaderKind.Sky, library.Texture("sky:" + style.Name, () => SkyGenerator.Generate(style, width, height))));

    static Material WithRotation(Material m)
    {
        m.SetFloat("_Rotation", 0f);
        return m;
    }
}
