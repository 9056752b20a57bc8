using System.Numerics;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Search;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

public static partial class MainScene
{
    public const string SplashName = "Splash";
    /// <summary>Above the main canvas, below a shown advert.</summary>
    public const int SplashSortOrder = 500;

    /// <summary>The first-run card, the splash, and the rules every panel follows: Escape and the search field's keyboard.</summary>
    static void AttachPanels(MainSceneParts parts)
    {
        var scene = parts.Scene;
        FillInstructions(parts.Canvas, parts.Instructions, parts.Options.Camera);
        var instructions = parts.Instructions;
        parts.Panels.Register(new Panel
        {
            Key = instructions, Title = "first-run card", IsOpen = () => instructions is { IsDestroyed: false, ActiveInHierarchy: true }, TakesKeyboard = true,
        });
        BuildSplash(scene);

        var modal = parts.MainCameraObject.GetComponent<ModalOverlays>() ?? parts.MainCameraObject.AddComponent<ModalOverlays>();
        modal.panels = parts.Panels;
        modal.camera = parts.FlyingCamera;
        modal.controller = parts.GalaxyController;
        var focus = parts.Main.AddComponent<SearchFieldFocus>();
        focus.searchField = parts.SearchField;
        focus.panels = parts.Panels;
        // The drag camera's O and I are plain keys: the field takes the keyboard only when clicked.
        focus.onlyWhenClicked = Navigation.CameraChoiceFeature.IsDragCamera(parts.Options.Camera);
    }

    /// <summary>The card's line on quitting: Escape quits only over a galaxy flown with the touch camera.</summary>
    public static string QuitLine(string? camera) =>
        (camera ?? "touch").Trim().Equals("touch", StringComparison.OrdinalIgnoreCase)
            ? "Quit: Escape while you fly a galaxy, or close the window."
            : "Quit: close the window.";

    static void FillInstructions(SceneObject canvas, SceneObject panel, string? camera)
    {
        // Last child of the canvas, so the first-run card covers every other widget on it.
        panel.Transform.SetParent(null, keepWorld: false);
        panel.Transform.SetParent(canvas.Transform, keepWorld: false);

        // The backdrop takes the clicks, so nothing behind the card reacts until it is dismissed.
        panel.AddComponent<UIImage>().Color = new Color32(2, 4, 14, 120);

        var card = UiBuild.Child(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 470));
        card.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        UiBuild.Panel(card, UiBuild.PanelColor, 20f);

        UiBuild.Text(card, "Title", "Welcome to Lexicosmos", new Vector2(36, 28), new Vector2(648, 46), 34f, style: FontStyle.Bold);
        UiBuild.Text(card, "Intro", "Every word has neighbours. Here they are drawn as outer space.",
            new Vector2(36, 80), new Vector2(648, 30), 19f, UiBuild.SoftText);

        string[] lines =
        [
            "Search: type a word at the top and press Enter. Its nearest neighbours gather around it as a galaxy.",
            "Fly: drag to pan, mouse wheel to zoom, right-drag to pan as with two fingers, Shift + right-drag to roll.",
            "Pick: click any word label to search that word in turn.",
            "Analogies: man is to king as woman is to what? Press Analogies and ask.",
            QuitLine(camera),
        ];
        for (int i = 0; i < lines.Length; i++)
            UiBuild.Text(card, $"Line {i + 1}", lines[i], new Vector2(36, 128 + 52 * i), new Vector2(648, 50), 19f);

        var go = UiBuild.Button(card, "Continue", "Let's go", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(220, 50), 22f).Green();
        go.SceneObject.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 1);

        var script = panel.AddComponent<InstructionsScript>();
        script.continueButton = go;
        script.instructionsGameObject = panel;
    }

    static void BuildSplash(Scene scene)
    {
        var splash = scene.CreateObject(SplashName);
        splash.AddComponent<Canvas>().SortOrder = SplashSortOrder;
        var backdrop = splash.CreateChild("Backdrop");
        backdrop.AddComponent<UIRect>().Stretch(Vector2.Zero, Vector2.One);
        backdrop.AddComponent<UIImage>().Color = new Color32(3, 5, 16, 255);

        var title = UiBuild.Text(backdrop, "Title", "Lexicosmos", Vector2.Zero, new Vector2(900, 100), 76f,
            new Color32(225, 232, 255, 255), FontStyle.Bold, TextAnchor.MiddleCenter);
        title.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 100));
        var tagline = UiBuild.Text(backdrop, "Tagline", "Fly through the neighbourhood of every word", Vector2.Zero, new Vector2(900, 40), 24f,
            new Color32(150, 190, 255, 255), alignment: TextAnchor.MiddleCenter);
        tagline.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 40));

        splash.AddComponent<SplashHackDestroy>().splashHackGameObject = splash;
    }
}
