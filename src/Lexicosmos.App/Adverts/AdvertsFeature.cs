using Lexicosmos.App.Panels;
using Lexicosmos.App.Scenes;

namespace Lexicosmos.App.Adverts;

/// <summary>The scene's advert layer, and a shown house advert as a modal panel.</summary>
public static class AdvertsFeature
{
    public static void Attach(MainSceneParts parts)
    {
        var scene = parts.Scene;
        // No advertising SDK ships with the app: its own house adverts fill the layer unless one is set.
        scene.Adverts ??= new HouseAdvertSdk(scene);

        if (scene.Adverts is HouseAdvertSdk house)
        {
            parts.Panels.Register(new Panel
            {
                Key = house,
                Title = "advert",
                Widget = () => house.Overlay,
                IsOpen = () => house.IsShowing,
                Close = house.CloseShown,
                Modal = true,
                TakesKeyboard = true,
                EscapeRank = 1,
            });
        }
    }
}
