/*
 * Lays out a form of three word fields, a button that sends them, a busy spinner and an answer
 * text, plus a separate button that opens the form. The widgets are made first and then handed to
 * a WordAnalogyExplorerScript, which attaches its click and edit handlers in Start and sends the
 * requests. The panel is hidden once wired, and LaunchExplorer shows it again on a click.
 */
using System.Numerics;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Analogy;

/// <summary>Builds the analogy explorer's panel and its launch button on a canvas, wired as the scene gives them.</summary>
public static class AnalogyExplorerPanel
{
    public const string PanelName = "Word Analogy Explorer";
    public const string LaunchName = "Launch Explorer";
    /// <summary>
    /// Caps both the answers requested and the lines listed. Five answer rows of 34 units take 170
    /// of the answer area's 190; six would need 204, so a larger amount needs a taller area.
    /// </summary>
    public const int DefaultAmount = 5;

    /// <summary>The panel (inactive, with its script) and the button that opens it.</summary>
    public static (SceneObject panel, LaunchExplorer launcher) Build(SceneObject canvas, string baseUrl, int amount = DefaultAmount)
    {
        var panel = UiBuild.Child(canvas, PanelName, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(600, 450));
        panel.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        UiBuild.Panel(panel, UiBuild.PanelColor, 18f);

        UiBuild.Text(panel, "Title", "Analogy explorer", new Vector2(28, 20), new Vector2(440, 40), 30f, style: FontStyle.Bold);
        UiBuild.Text(panel, "Question", "A is to B as C is to what?", new Vector2(28, 62), new Vector2(540, 28), 20f, UiBuild.SoftText);

        // Fields and labels share one row with gaps of 2: A spans 28 to 178, "is to" 180 to 230, B
        // 232 to 382, "as" 384 to 420, C 422 to 572. That leaves 28 at the right of the 600 wide
        // panel, as at the left.
        var a = UiBuild.Field(panel, "Word A", "man", new Vector2(28, 108), new Vector2(150, 46));
        UiBuild.Text(panel, "Is To", "is to", new Vector2(180, 118), new Vector2(50, 30), 17f, UiBuild.SoftText, alignment: TextAnchor.MiddleCenter);
        var b = UiBuild.Field(panel, "Word B", "king", new Vector2(232, 108), new Vector2(150, 46));
        UiBuild.Text(panel, "As", "as", new Vector2(384, 118), new Vector2(36, 30), 17f, UiBuild.SoftText, alignment: TextAnchor.MiddleCenter);
        var c = UiBuild.Field(panel, "Word C", "woman", new Vector2(422, 108), new Vector2(150, 46));

        var run = UiBuild.Button(panel, "Run", "Find the answer", Vector2.Zero, new Vector2(28, 174), new Vector2(240, 48), 21f).Green();

        var spinner = UiBuild.Child(panel, "Loading Circle", Vector2.Zero, new Vector2(284, 178), new Vector2(40, 40));
        // The scene's own picture; a panel built outside any scene draws one for itself.
        spinner.AddComponent<UIImage>().Image = canvas.Scene is { } scene ? LoadingCircleImage.For(scene.Resources) : LoadingCircleImage.Draw(64);
        spinner.GetComponent<UIImage>()!.RaycastTarget = false;
        spinner.AddComponent<LoadingCircle>();
        spinner.SetActive(false);

        var rank = UiBuild.Text(panel, "Analogy Rank", "Type three words, then press the green button.",
            new Vector2(28, 240), new Vector2(544, 190), 22f);

        // Tab walks the three words (Shift+Tab back); Enter in the last one asks, as the green button does.
        a.NextField = b; b.NextField = c; c.NextField = a;
        a.PreviousField = c; b.PreviousField = a; c.PreviousField = b;
        c.OnSubmit.AddListener(_ => run.Click());

        var close = UiBuild.Button(panel, "Close", "Close", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(96, 40), 18f);

        // The script skips null references without a message, so one forgotten here shows up as a
        // dead button or a missing answer, not as an error.
        var script = panel.AddComponent<WordAnalogyExplorerScript>();
        script.closeButton = close;
        script.runButton = run;
        script.wordAnalogyExplorerGameObject = panel;
        script.wordA = a;
        script.wordB = b;
        script.wordC = c;
        script.analogyRank = rank;
        script.amount = amount;
        script.loadingCircle = spinner;
        script.BaseURL = baseUrl;
        panel.SetActive(false);

        // Placed on the canvas, since a button inside the hidden panel would be hidden with it.
        var launch = UiBuild.Button(canvas, LaunchName, "Analogies", Vector2.Zero, new Vector2(18, 18), new Vector2(170, 48), 21f);
        var launcher = launch.SceneObject.AddComponent<LaunchExplorer>();
        launcher.launchExplorerButton = launch;
        launcher.explorerGameObject = panel;
        return (panel, launcher);
    }
}
