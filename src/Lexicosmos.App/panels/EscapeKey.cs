using Lexicosmos.Engine;

namespace Lexicosmos.App.Panels;

/// <summary>
/// Escape, on every view and whatever has the keyboard: closes the topmost panel (advert, analogy
/// explorer, language list), and when none is open ends the app, as the first-run card says.
/// </summary>
public class EscapeKey : ScriptComponent
{
    public OpenPanels? panels;

    protected override void Update()
    {
        if (!Input.GetShortcutDown(Key.Escape)) return;
        if (panels?.CloseTopmost() is { } closed)
        {
            Log.Write($"Escape pressed: closed the {closed}.");
            return;
        }
        Log.Write("Escape pressed: quitting.");
        Scene.Quit();
    }
}
