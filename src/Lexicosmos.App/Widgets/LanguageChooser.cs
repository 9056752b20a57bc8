using Lexicosmos.App.Search;
using Lexicosmos.App.Service;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Widgets;

/// <summary>
/// Makes the language list true: it lists the languages the word service says it serves (an older
/// service, which does not say, is taken to serve the one the app registered with), each with its flag
/// where the app has one, and choosing one registers again with that language and clears the galaxy.
/// </summary>
public class LanguageChooser : ScriptComponent
{
    /// <summary>Which flag picture (by its option text) stands for which language code.</summary>
    public static readonly IReadOnlyDictionary<string, string> FlagNames = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English",
        ["es"] = "Español",
        ["fr"] = "Français",
        ["de"] = "Deutsch",
        ["it"] = "Italiano",
    };

    public GalaxyController? controller;
    public LocalizationHelper? helper;
    public Dropdown? dropDown;
    /// <summary>Every flag the app has; those of the languages served are given to the helper.</summary>
    public Texture[] allFlags = [];

    readonly List<(string Code, string Name)> served = new();

    /// <summary>The languages listed, in the service's order.</summary>
    public IReadOnlyList<(string Code, string Name)> Served => served;

    protected override void Start()
    {
        if (controller is null || dropDown is null) return;
        controller.Registered += OnRegistered;
        dropDown.OnValueChanged.AddListener(OnChosen);
        // Until the service answers, the list holds the language the app registers with.
        List(controller.language, [(controller.language, NameOf(controller.language, null))]);
    }

    protected override void OnDestroy()
    {
        if (controller != null) controller.Registered -= OnRegistered;
    }

    void OnRegistered(InitializeInfo info)
    {
        string current = controller!.language;
        var languages = (info.languages ?? [])
            .Where(l => !string.IsNullOrWhiteSpace(l.code))
            .Select(l => (l.code!, NameOf(l.code!, l.name)))
            .DistinctBy(l => l.Item1)
            .ToList();
        if (languages.Count == 0) languages.Add((current, NameOf(current, null)));
        List(current, languages);
    }

    void List(string current, List<(string Code, string Name)> languages)
    {
        served.Clear();
        served.AddRange(languages);
        var flags = languages.Select(l => FlagFor(l.Code)).ToList();
        // The helper names each option after its flag; a language without one is named by the service.
        if (helper != null) helper.flags = flags.OfType<Texture>().ToArray();
        dropDown!.ClearOptions();
        dropDown.AddOptions(languages.Select((l, i) => new DropdownOption(
            flags[i] is { } f ? LocalizationHelper.OptionText(f.Name) : l.Name, flags[i])));
        int index = languages.FindIndex(l => l.Code == current);
        // Shown as chosen without counting as a choice.
        dropDown.Value = Math.Max(0, index);
    }

    void OnChosen(int index)
    {
        if (index < 0 || index >= served.Count || controller is null) return;
        controller.ChangeLanguage(served[index].Code);
    }

    Texture? FlagFor(string code) =>
        FlagNames.TryGetValue(code, out var name) ? allFlags.FirstOrDefault(f => LocalizationHelper.OptionText(f.Name) == name) : null;

    static string NameOf(string code, string? given) =>
        !string.IsNullOrWhiteSpace(given) ? given : FlagNames.TryGetValue(code, out var name) ? name : code;
}
