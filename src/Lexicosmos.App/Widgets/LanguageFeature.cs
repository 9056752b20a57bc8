/*
 * Builds the language dropdown and registers it as a panel; on the dropdown's object, a helper
 * fills the list from its flags, and a chooser relists it after each registration and passes the
 * user's pick to the controller.
 */
using System.Numerics;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Scenes;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Widgets;

/// <summary>The language list at the top left: the flags of the languages the word service serves.</summary>
public static class LanguageFeature
{
    public const string LanguageName = "Language";

    public static void Attach(MainSceneParts parts)
    {
        var languages = BuildLanguageList(parts);
        // A destroyed dropdown counts as closed, whatever its last state.
        parts.Panels.Register(new Panel
        {
            Key = languages,
            Title = "language list",
            Rect = PanelRegistry.RectOf(languages.SceneObject),
            Column = PanelColumn.Left,
            InHeader = true,
            Layer = PanelLayer.Dropdown,
            IsOpen = () => languages is { IsDestroyed: false, IsOpen: true },
            TakesKeyboard = true,
        });
    }

    static Dropdown BuildLanguageList(MainSceneParts parts)
    {
        var o = UiBuild.Child(parts.Canvas, LanguageName, Vector2.Zero, new Vector2(18, 76), new Vector2(170, 40));
        var dropdown = o.AddComponent<Dropdown>();
        dropdown.FontSize = 18f;
        var all = FlagTextures.All();
        // For "fr" the lookup gives "Français", which matches "3.Français" without its prefix; a
        // code with no entry gives null, so no flag matches.
        var helper = o.AddComponent<LocalizationHelper>();
        helper.dropDown = dropdown;
        // Only the flag of the language registered with, until the service says what it serves.
        helper.flags = all.Where(f => LocalizationHelper.OptionText(f.Name) == LanguageChooser.FlagNames.GetValueOrDefault(parts.GalaxyController.language)).ToArray();
        // These fields must be set before Start runs, since it returns without subscribing when
        // controller or dropDown is null.
        var chooser = o.AddComponent<LanguageChooser>();
        chooser.controller = parts.GalaxyController;
        chooser.helper = helper;
        chooser.dropDown = dropdown;
        chooser.allFlags = all;
        parts.Add(chooser);
        return dropdown;
    }
}
