/*
 * Adds the analogy explorer to the main scene. Attach builds the panel and its launch button,
 * registers both with the panel registry, then gives the panel's script the shared error banner
 * and the word service's URL. Last, it lays clickable answer rows over the answer text, which
 * needs the finished panel.
 */
using System.Numerics;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Analogy;

/// <summary>The analogy explorer: its panel, the button that opens it, and the answer rows that search a word.</summary>
public static class AnalogyFeature
{
    public static void Attach(MainSceneParts parts)
    {
        var (analogyPanel, launcher) = AnalogyExplorerPanel.Build(parts.Canvas, parts.GalaxyController.BaseURL);
        parts.Panels.Register(new Panel
        {
            Key = analogyPanel,
            Title = "analogy explorer",
            Rect = PanelRegistry.RectOf(analogyPanel),
            Column = PanelColumn.Floating,
            Layer = PanelLayer.Floating,
            IsOpen = () => analogyPanel is { IsDestroyed: false, ActiveInHierarchy: true },
            TakesKeyboard = true,
        });
        parts.Panels.Register(new Panel { Key = launcher, Title = "analogies button", Rect = PanelRegistry.RectOf(launcher.SceneObject), Column = PanelColumn.Left, InHeader = true });
        var explorer = parts.Add(analogyPanel.GetComponent<WordAnalogyExplorerScript>()!);
        explorer.errorBanner = parts.Banner;
        // Build took the controller's URL only once; this callback lets the panel follow a URL
        // announced later.
        parts.OnWordService(url => explorer.BaseURL = url);
        AttachAnalogyAnswers(parts, analogyPanel);
    }

    /// <summary>Answer rows over the analogy explorer's list: a click closes the panel and searches the word.</summary>
    static void AttachAnalogyAnswers(MainSceneParts parts, SceneObject panel)
    {
        var explorer = panel.GetComponent<WordAnalogyExplorerScript>()!;
        var textRect = explorer.analogyRank!.SceneObject.GetComponent<UIRect>()!;
        // A sibling of the answer text with the same position and size, not its child:
        // AnalogyAnswers deactivates the text's object while rows are on show, which would hide
        // rows placed under it.
        var area = UiBuild.Child(panel, "Answers", Vector2.Zero, textRect.AnchoredPosition, textRect.SizeDelta);
        var answers = panel.AddComponent<AnalogyAnswers>();
        answers.explorer = explorer;
        answers.controller = parts.GalaxyController;
        answers.rowsArea = area;
        parts.Add(answers);
    }
}
