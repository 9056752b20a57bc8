using System.Numerics;
using Lexicosmos.App.Help;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

public static partial class MainScene
{
    public const string HelpName = "Help";
    /// <summary>Above the main canvas and its panels, below the splash.</summary>
    public const int HelpSortOrder = 400;

    /// <summary>The help overlay: the controls table on a card over a dimmed screen.</summary>
    static void AttachHelp(MainSceneParts parts)
    {
        // A canvas of its own, so it covers the analogy explorer and the first-run card too.
        var overlay = parts.Scene.CreateObject(HelpName);
        overlay.AddComponent<Canvas>().SortOrder = HelpSortOrder;
        // The backdrop takes the click that closes the overlay, so nothing behind it reacts.
        var backdrop = overlay.CreateChild("Backdrop");
        backdrop.AddComponent<UIRect>().Stretch(Vector2.Zero, Vector2.One);
        backdrop.AddComponent<UIImage>().Color = new Color32(2, 4, 14, 150);

        const float rowHeight = 31f, cardWidth = 1180f, doWidth = 430f;
        float height = 92 + Controls.Table.Count * rowHeight + 20;
        var card = UiBuild.Child(backdrop, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cardWidth, height));
        card.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        UiBuild.Panel(card, UiBuild.PanelColor, 20f);
        UiBuild.Text(card, "Title", "Controls", new Vector2(32, 22), new Vector2(600, 40), 30f, style: FontStyle.Bold);
        UiBuild.Text(card, "Close Hint", "Escape or a click closes this", new Vector2(cardWidth - 380, 30), new Vector2(348, 30), 16f,
            UiBuild.SoftText, alignment: TextAnchor.UpperRight);
        for (int i = 0; i < Controls.Table.Count; i++)
        {
            var (doThis, toThat) = Controls.Table[i];
            float y = 80 + i * rowHeight;
            UiBuild.Text(card, $"Do {i}", doThis, new Vector2(32, y), new Vector2(doWidth, rowHeight), 16f, new Color32(150, 190, 255, 255));
            UiBuild.Text(card, $"To {i}", toThat, new Vector2(46 + doWidth, y), new Vector2(cardWidth - 78 - doWidth, rowHeight), 16f);
        }
        overlay.SetActive(false);

        var help = parts.Canvas.AddComponent<HelpOverlay>();
        help.overlay = overlay;
        help.cardSize = new Vector2(cardWidth, height);
        help.searchField = parts.SearchField;
        parts.Help = help;
    }
}
