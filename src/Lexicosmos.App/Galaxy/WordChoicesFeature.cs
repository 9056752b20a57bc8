using System.Numerics;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Search;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Galaxy;

/// <summary>The rank panel's rows of nearest words, and the did-you-mean offers under the not-available panel.</summary>
public static class WordChoicesFeature
{
    public const string DidYouMeanName = "Did You Mean";

    /// <summary>Rows of the rank panel that show similarities and search on a click; did-you-mean buttons under the not-available panel.</summary>
    public static void Attach(MainSceneParts parts)
    {
        var rankTag = parts.DataPlotter.RankTag!;
        var area = UiBuild.Child(parts.RankPanel, "RankRows", Vector2.Zero, new Vector2(16, 40), new Vector2(222, 130));
        // The rows show what the plotter writes into the rank text, and more; the text itself stays unseen.
        rankTag.SceneObject.SetActive(false);
        var rows = parts.Main.AddComponent<RankRows>();
        rows.controller = parts.GalaxyController;
        rows.dataPlotter = parts.DataPlotter;
        rows.rowsArea = area;

        // Just below the panel, so the panel's own text keeps its place.
        var row = UiBuild.Child(parts.NotFoundPanel, DidYouMeanName, new Vector2(0, 1), new Vector2(24, 14), new Vector2(552, 70));
        row.GetComponent<UIRect>()!.Pivot = Vector2.Zero;
        UiBuild.Text(row, "Caption", DidYouMean.Title + "?", Vector2.Zero, new Vector2(552, 26), 17f,
            UiBuild.SoftText, alignment: TextAnchor.MiddleCenter);
        var offer = parts.Main.AddComponent<DidYouMean>();
        offer.controller = parts.GalaxyController;
        offer.row = row;
        offer.message = parts.NotFoundPanel.Find("Message")?.GetComponent<UIText>();

        parts.Add(rows);
        parts.Add(offer);
    }
}
