/*
 * Builds the scene's panels at start-up: the analogy explorer with its clickable answers, the
 * language list, the first-run card and the splash. AttachPanels drives the rest and passes
 * everything through the shared MainSceneParts, which it both reads (canvas, controller, banner,
 * search field) and fills (explorer, answers, language chooser). The panels that can be open are
 * gathered in a single OpenPanels object, which the modal overlay script and the search field
 * focus script both hold. The canvas parts are built in a fixed order, because the first-run card
 * has to end up on top; the splash has a canvas of its own.
 */
using System.Numerics;
using Lexicosmos.App.Adverts;
using Lexicosmos.App.Analogy;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Search;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

public static partial class MainScene
{
    public const string SplashName = "Splash";
    /// <summary>
    /// AttachLayout looks the list up on the canvas by this name, for the left column and the
    /// header row. A name it does not find is skipped without an error, so the list must be built
    /// before the layout is attached.
    /// </summary>
    public const string LanguageName = "Language";
    /// <summary>Above the main canvas, below a shown advert.</summary>
    public const int SplashSortOrder = 500;

    /// <summary>
    /// Help and Suggestions are read from parts once, when OpenPanels is filled, so they must be
    /// set before this runs: a later assignment to parts would not reach the panels object.
    /// </summary>
    static partial void AttachPanels(MainSceneParts parts)
    {
        var scene = parts.Scene;
        // No advertising SDK ships with the app: its own house adverts fill the layer unless one is set.
        scene.Adverts ??= new HouseAdvertSdk(scene);

        var (analogyPanel, _) = AnalogyExplorerPanel.Build(parts.Canvas, parts.GalaxyController.BaseURL);
        parts.AnalogyExplorer = analogyPanel.GetComponent<WordAnalogyExplorerScript>();
        parts.AnalogyExplorer!.errorBanner = parts.Banner;
        AttachAnalogyAnswers(parts, analogyPanel);
        var languages = BuildLanguageList(parts);
        // Comes after the analogy panel and the language list, since it moves the card to the end
        // of the canvas's children. A widget added to the canvas later would follow the card and
        // no longer be covered by it.
        FillInstructions(parts.Canvas, parts.Instructions, parts.Options.Camera);
        BuildSplash(scene);

        var panels = new OpenPanels
        {
            Scene = scene, AnalogyExplorer = analogyPanel, LanguageList = languages, Instructions = parts.Instructions, Help = parts.Help,
            Suggestions = parts.Suggestions,
        };
        // An existing ModalOverlays on the camera is reused, so a second one is not added beside
        // it.
        var modal = parts.MainCameraObject.GetComponent<ModalOverlays>() ?? parts.MainCameraObject.AddComponent<ModalOverlays>();
        modal.panels = panels;
        modal.controller = parts.GalaxyController;
        var focus = parts.Main.AddComponent<SearchFieldFocus>();
        focus.searchField = parts.SearchField;
        focus.panels = panels;
        // The drag camera's O and I are plain keys: the field takes the keyboard only when clicked.
        focus.onlyWhenClicked = IsDragCamera(parts.Options.Camera);
    }

    /// <summary>Answer rows over the analogy explorer's list: a click closes the panel and searches the word.</summary>
    static void AttachAnalogyAnswers(MainSceneParts parts, SceneObject panel)
    {
        // The explorer script and its analogyRank text must already be in place from
        // AnalogyExplorerPanel.Build; if either is null, building the scene throws here.
        var explorer = panel.GetComponent<WordAnalogyExplorerScript>()!;
        var textRect = explorer.analogyRank!.SceneObject.GetComponent<UIRect>()!;
        // The row area takes the rank text's position and size as they are now. They are copied
        // values, so moving or resizing the text later leaves the rows where they were.
        var area = UiBuild.Child(panel, "Answers", Vector2.Zero, textRect.AnchoredPosition, textRect.SizeDelta);
        var answers = panel.AddComponent<AnalogyAnswers>();
        answers.explorer = explorer;
        answers.controller = parts.GalaxyController;
        answers.rowsArea = area;
        parts.AnalogyAnswers = answers;
    }

    static Dropdown BuildLanguageList(MainSceneParts parts)
    {
        var o = UiBuild.Child(parts.Canvas, LanguageName, Vector2.Zero, new Vector2(18, 76), new Vector2(170, 40));
        var dropdown = o.AddComponent<Dropdown>();
        dropdown.FontSize = 18f;
        // One list serves twice: filtered to a single language for the helper's first options, and
        // whole for the chooser, which can then offer more.
        var all = FlagTextures.All();
        var helper = o.AddComponent<LocalizationHelper>();
        helper.dropDown = dropdown;
        // Only the flag of the language registered with, until the service says what it serves.
        helper.flags = all.Where(f => LocalizationHelper.OptionText(f.Name) == LanguageChooser.FlagNames.GetValueOrDefault(parts.GalaxyController.language)).ToArray();
        var chooser = o.AddComponent<LanguageChooser>();
        chooser.controller = parts.GalaxyController;
        chooser.helper = helper;
        chooser.dropDown = dropdown;
        chooser.allFlags = all;
        parts.LanguageChooser = chooser;
        return dropdown;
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
        // Detaching and attaching again is what changes the order: the panel rejoins the canvas
        // behind its existing children. With keepWorld false its local placement is kept.
        panel.Transform.SetParent(canvas.Transform, keepWorld: false);

        // The backdrop takes the clicks, so nothing behind the card reacts until it is dismissed.
        panel.AddComponent<UIImage>().Color = new Color32(2, 4, 14, 120);

        var card = UiBuild.Child(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 470));
        // With anchor and pivot both at the middle, the zero offset centres the card whatever the
        // window size.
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
        // Rows are 52 apart from 128, so the five lines start at 128 to 336 and the last ends at
        // 386. The button's top is at 470 - 26 - 50 = 394; a sixth line would start at 388 and run
        // into it, so the card must grow with the list.
        for (int i = 0; i < lines.Length; i++)
            UiBuild.Text(card, $"Line {i + 1}", lines[i], new Vector2(36, 128 + 52 * i), new Vector2(648, 50), 19f);

        var go = UiBuild.Button(card, "Continue", "Let's go", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(220, 50), 22f).Green();
        // The pivot sits on the button's bottom edge, so the offset of -26 is the space left below
        // it.
        go.SceneObject.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 1);

        var script = panel.AddComponent<InstructionsScript>();
        script.continueButton = go;
        script.instructionsGameObject = panel;
    }

    static void BuildSplash(Scene scene)
    {
        // A root object rather than a child of the main canvas, so its own sort order puts it over
        // the help overlay (500 against 400).
        var splash = scene.CreateObject(SplashName);
        splash.AddComponent<Canvas>().SortOrder = SplashSortOrder;
        var backdrop = splash.CreateChild("Backdrop");
        backdrop.AddComponent<UIRect>().Stretch(Vector2.Zero, Vector2.One);
        backdrop.AddComponent<UIImage>().Color = new Color32(3, 5, 16, 255);

        var title = UiBuild.Text(backdrop, "Title", "Lexicosmos", Vector2.Zero, new Vector2(900, 100), 76f,
            new Color32(225, 232, 255, 255), FontStyle.Bold, TextAnchor.MiddleCenter);
        // Replaces the zero position given to UiBuild.Text: the title goes 40 above the screen's
        // centre and the tagline 40 below, as y grows downwards.
        title.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 100));
        var tagline = UiBuild.Text(backdrop, "Tagline", "Fly through the neighbourhood of every word", Vector2.Zero, new Vector2(900, 40), 24f,
            new Color32(150, 190, 255, 255), alignment: TextAnchor.MiddleCenter);
        tagline.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 40));

        // The script is handed the root of the splash, so it acts on the canvas, backdrop and
        // texts together.
        splash.AddComponent<SplashHackDestroy>().splashHackGameObject = splash;
    }
}
