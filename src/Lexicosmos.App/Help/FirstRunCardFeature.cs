/*
 * Fills the instructions panel with a welcome card and registers that panel, so the panel registry
 * can tell whether the card is open. Attach builds the content first, through FillInstructions,
 * and an InstructionsScript receives the button and the panel it belongs to. The camera option
 * affects just the last line of text, through QuitLine, where a missing option counts as touch.
 */
using System.Numerics;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Search;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Help;

/// <summary>The first-run card: how to search, fly and pick, until it is dismissed once.</summary>
public static class FirstRunCardFeature
{
    public static void Attach(MainSceneParts parts)
    {
        FillInstructions(parts.Instructions, parts.Options.Camera);
        var instructions = parts.Instructions;
        // IsOpen looks at the object itself, so hiding or destroying the panel is enough to report
        // it closed; no separate flag has to be kept in step.
        parts.Panels.Register(new Panel
        {
            Key = instructions,
            Title = "first-run card",
            Widget = () => instructions,
            Layer = PanelLayer.Card,
            IsOpen = () => instructions is { IsDestroyed: false, ActiveInHierarchy: true },
            TakesKeyboard = true,
        });
    }

    /// <summary>The card's line on quitting: Escape quits only over a galaxy flown with the touch camera.</summary>
    public static string QuitLine(string? camera) =>
        (camera ?? "touch").Trim().Equals("touch", StringComparison.OrdinalIgnoreCase)
            ? "Quit: Escape while you fly a galaxy, or close the window."
            : "Quit: close the window.";

    static void FillInstructions(SceneObject panel, string? camera)
    {
        // The backdrop takes the clicks, so nothing behind the card reacts until it is dismissed.
        panel.AddComponent<UIImage>().Color = new Color32(2, 4, 14, 120);

        var card = UiBuild.Child(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 470));
        card.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        UiBuild.Panel(card, UiBuild.PanelColor, 20f);

        UiBuild.Text(card, "Title", "Welcome to Lexicosmos", new Vector2(36, 28), new Vector2(648, 46), 34f, style: FontStyle.Bold);
        UiBuild.Text(card, "Intro", "Every word has neighbours. Here they are drawn as outer space.",
            new Vector2(36, 80), new Vector2(648, 30), 19f, UiBuild.SoftText);

        // Five lines are what the card holds: the last starts at 128 + 52 × 4 = 336 and ends at
        // 386, while the button's top is at 470 - 26 - 50 = 394. A sixth would run into the button
        // unless the card grows.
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

        // Anchor and pivot are both at the bottom centre, so the button stays 26 px above the
        // card's lower edge if the card's height changes.
        var go = UiBuild.Button(card, "Continue", "Let's go", new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(220, 50), 22f).Green();
        go.SceneObject.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 1);

        var script = panel.AddComponent<InstructionsScript>();
        script.continueButton = go;
        script.instructionsGameObject = panel;
    }
}
