using System.Numerics;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Help;

/// <summary>The controls overlay (F1): its card, built from the controls table, and its panel.</summary>
public static class HelpFeature
{
    public const string HelpName = "Help";
    /// <summary>Above the main canvas and its panels, below the splash.</summary>
    public const int HelpSortOrder = 400;

    /// <summary>The help overlay: the controls table on a card over a dimmed screen.</summary>
    public static void Attach(MainSceneParts parts)
    {
        // A canvas of its own, so it covers the analogy explorer and the first-run card too.
        var overlay = parts.Scene.CreateObject(HelpName);
        overlay.AddComponent<Canvas>().SortOrder = HelpSortOrder;
        // The backdrop takes the click that closes the overlay, so nothing behind it reacts.
        var backdrop = overlay.CreateChild("Backdrop");
        backdrop.AddComponent<UIRect>().Stretch(Vector2.Zero, Vector2.One);
        backdrop.AddComponent<UIImage>().Color = new Color32(2, 4, 14, 150);

        // Narrow enough that at the smallest window (800 px wide) the card's 16 px text is drawn at 12 px
        // or more; each row is as tall as its longer side's lines, so a wrapped line never runs into the next.
        const float cardWidth = 1000f, doWidth = 360f, fontSize = 16f, lineHeight = 19f, rowPadding = 4f;
        const float toWidth = cardWidth - 78 - doWidth;
        var rowHeights = Controls.Table.Select(c =>
            MathF.Max(Lines(c.Do, doWidth, fontSize), Lines(c.To, toWidth, fontSize)) * lineHeight + rowPadding).ToList();
        float height = 80 + rowHeights.Sum() + 20;
        var card = UiBuild.Child(backdrop, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cardWidth, height));
        card.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        UiBuild.Panel(card, UiBuild.PanelColor, 20f);
        UiBuild.Text(card, "Title", "Controls", new Vector2(32, 22), new Vector2(600, 40), 30f, style: FontStyle.Bold);
        UiBuild.Text(card, "Version", Launch.AppVersion.Line, new Vector2(240, 30), new Vector2(300, 30), 16f, UiBuild.SoftText);
        UiBuild.Text(card, "Close Hint", "Escape or a click closes this", new Vector2(cardWidth - 380, 30), new Vector2(348, 30), 16f,
            UiBuild.SoftText, alignment: TextAnchor.UpperRight);
        float y = 80;
        for (int i = 0; i < Controls.Table.Count; i++)
        {
            var (doThis, toThat) = Controls.Table[i];
            float rowHeight = rowHeights[i];
            UiBuild.Text(card, $"Do {i}", doThis, new Vector2(32, y), new Vector2(doWidth, rowHeight), fontSize, new Color32(150, 190, 255, 255));
            UiBuild.Text(card, $"To {i}", toThat, new Vector2(46 + doWidth, y), new Vector2(toWidth, rowHeight), fontSize);
            y += rowHeight;
        }
        overlay.SetActive(false);

        var help = parts.Canvas.AddComponent<HelpOverlay>();
        help.overlay = overlay;
        help.cardSize = new Vector2(cardWidth, height);
        help.searchField = parts.SearchField;
        parts.Add(help);
        parts.Panels.Register(new Panel
        {
            Key = help,
            Title = "controls",
            Widget = () => overlay,
            IsOpen = () => help is { IsDestroyed: false, IsOpen: true },
            Close = help.Close,
            Modal = true,
            TakesKeyboard = true,
            EscapeRank = 2,
        });
    }

    /// <summary>
    /// Lines the text wraps into at a width, word by word. The headless estimate of the text's width is
    /// wider than the window's real font, so the lines drawn are never more than these.
    /// </summary>
    static int Lines(string text, float width, float fontSize)
    {
        var measure = new EstimatedTextMeasurer();
        int lines = 1;
        string line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure.Measure(longer, fontSize, FontStyle.Normal).X > width)
            {
                lines++;
                line = word;
            }
            else
            {
                line = longer;
            }
        }
        return lines;
    }
}
