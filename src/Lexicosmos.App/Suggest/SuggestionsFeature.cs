/*
 * Builds the empty drop-down panel, puts a SuggestionList on the search field's object and wires
 * the two together, then registers the list as a panel whose state is read, and which is closed,
 * through delegates.
 */
using System.Numerics;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Suggest;

/// <summary>Suggestions while typing in the search field.</summary>
public static class SuggestionsFeature
{
    public const string SuggestionsName = "Suggestions";

    /// <summary>The list that drops under the search field while typing (drawn over the breadcrumb strip).</summary>
    public static void Attach(MainSceneParts parts)
    {
        var list = UiBuild.Child(parts.Canvas, SuggestionsName, new Vector2(0.5f, 0), new Vector2(0, 68), new Vector2(520, 0));
        // Pivots on the top edge, so the panel grows downwards when SuggestionList.Show sets its
        // height: 8 words at 34 give 272.
        list.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0);
        UiBuild.Panel(list, new Color32(16, 24, 54, 255), 8f);
        list.SetActive(false);

        var suggestions = parts.SearchField.SceneObject.AddComponent<SuggestionList>();
        suggestions.controller = parts.GalaxyController;
        suggestions.inputField = parts.SearchField;
        suggestions.list = list;
        parts.Add(suggestions);
        // TakeEscape closes the list at once, so IsOpen is already false later in that frame;
        // comparing EscapeFrame still tells that the key press was used here.
        parts.Panels.Register(new Panel
        {
            Key = suggestions,
            Title = "suggestion list",
            Rect = PanelRegistry.RectOf(list),
            Column = PanelColumn.Centre,
            Layer = PanelLayer.Dropped,
            IsOpen = () => suggestions is { IsDestroyed: false, IsShown: true },
            Close = suggestions.Dismiss,
            Modal = true,
            ClosedByEscapeNow = () => suggestions is { IsDestroyed: false } s && s.EscapeFrame == s.Scene.Time.FrameCount,
        });
    }
}
