using Lexicosmos.App.Navigation;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Widgets;

#pragma warning disable CS8981 // the demo's component keeps its established lower-case name
/// <summary>
/// The sky-box demo view: a column of buttons switching among eleven sky boxes, and a slider turning
/// the sky. The main camera gets mouse look so the sky can be looked around. Under the demo's own hint
/// a second line says how mouse look works here (right-drag).
/// </summary>
public class examplescene : ScriptComponent
#pragma warning restore CS8981
{
    public const int SkyBoxCount = 11;

    /// <summary>The hint shown at the bottom left.</summary>
    public const string Hint = "Double-click and drag to rotate view";
    /// <summary>The line under the hint: what turns the view on the desktop.</summary>
    public const string DesktopHint = "Right-drag to look around · the slider turns the sky";

    Material? current;
    float rotation = 0f;

    /// <summary>The sky-box material in use (none when its resource is missing).</summary>
    public Material? Current => current;
    public float Rotation => rotation;

    /// <summary>Resource path of sky box n: "Skybox2_n/Skybox2_n".</summary>
    public static string ResourcePath(int n) => $"Skybox2_{n}/Skybox2_{n}";

    protected override void Start()
    {
        Switch(1);
        if (Scene.Find("Main Camera") is { } camera) camera.AddComponent<SmoothMouseLook>();
        else Log.Write("The sky-box demo found no \"Main Camera\" to give mouse look.");
    }

    protected override void Update()
    {
        current?.SetFloat("_Rotation", rotation);
    }

    protected override void OnGui(IGui gui)
    {
        for (int n = 1; n <= SkyBoxCount; n++)
        {
            if (gui.Button(new ScreenRect(50, 10 + 40 * n, 300, 30), "Skybox " + n))
                Switch(n);
        }
        gui.Label(new ScreenRect(50, gui.ScreenHeight - 50, 300, 30), Hint);
        gui.Label(new ScreenRect(50, gui.ScreenHeight - 20, 600, 20), DesktopHint);
        gui.Label(new ScreenRect(50, gui.ScreenHeight - 130, 150, 40), "Rotation:");
        rotation = gui.HorizontalSlider(new ScreenRect(200, gui.ScreenHeight - 130, 600, 40), rotation, 0f, 360f);
    }

    void Switch(int n)
    {
        current = Scene.Resources.Load<Material>(ResourcePath(n));
        if (current is null) Log.Write($"Sky box \"{ResourcePath(n)}\" is missing.");
        Scene.Sky = current;
    }
}
