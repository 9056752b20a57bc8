using Lexicosmos.Engine;

namespace Lexicosmos.App.Widgets;

/// <summary>
/// Fills the language dropdown with one option per flag image, named after the image. The choice is
/// only shown: the language sent to the word service is the controller's own setting.
/// </summary>
public class LocalizationHelper : ScriptComponent
{
    public Dropdown? dropDown;
    public Texture[] flags = Array.Empty<Texture>();

    protected override void Start()
    {
        if (dropDown is null)
        {
            Log.Write("LocalizationHelper has no dropdown to fill.");
            return;
        }
        dropDown.ClearOptions();
        var options = new List<DropdownOption>(flags.Length);
        foreach (var flag in flags)
            options.Add(new DropdownOption(OptionText(flag.Name), flag));
        dropDown.AddOptions(options);
    }

    /// <summary>
    /// Image names carry a sort prefix ("1.English"); the text is what follows the first full stop,
    /// or the whole name when there is none.
    /// </summary>
    public static string OptionText(string imageName)
    {
        int dot = imageName.IndexOf('.');
        return dot < 0 ? imageName : imageName[(dot + 1)..];
    }
}
