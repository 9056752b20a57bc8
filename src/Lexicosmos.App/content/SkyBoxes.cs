using Lexicosmos.Engine;

namespace Lexicosmos.App.Content;

/// <summary>
/// Sky boxes: the main scene's sky and the eleven of the sky-box demo, each generated on first use
/// and then shared. Each carries the "_Rotation" property (degrees) that sky rotation writes.
/// </summary>
public static class SkyBoxes
{
    public const int DemoCount = 11;
    public const int MainWidth = 2048, MainHeight = 1024;
    public const int DemoWidth = 1024, DemoHeight = 512;

    public static Material MainSky() => Sky(SkyStyles.Main, MainWidth, MainHeight);

    /// <summary>Sky box n of the demo, 1 to 11, named "Skybox2_" + n.</summary>
    public static Material Demo(int n)
    {
        if (n < 1 || n > DemoCount) throw new ArgumentOutOfRangeException(nameof(n), n, $"Expected 1 to {DemoCount}.");
        return Sky(SkyStyles.Demo[n - 1], DemoWidth, DemoHeight);
    }

    static Material Sky(SkyStyle style, int width, int height) =>
        ContentCache.Get("sky:" + style.Name, () =>
        {
            var m = new Material(style.Name, ShaderKind.Sky, SkyGenerator.Generate(style, width, height));
            m.SetFloat("_Rotation", 0f);
            return m;
        });
}
