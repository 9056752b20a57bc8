using System.Numerics;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Scenes;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>The framing of each galaxy and its Home and Pause buttons.</summary>
public static class FramingFeature
{
    public const string ViewButtonsName = "View Buttons";

    /// <summary>The framing of each galaxy, and the small Home and Pause buttons at the bottom right.</summary>
    public static void Attach(MainSceneParts parts)
    {
        var row = UiBuild.Child(parts.Canvas, ViewButtonsName, new Vector2(1, 1), new Vector2(-18, -18), new Vector2(196, 38));
        row.GetComponent<UIRect>()!.Pivot = new Vector2(1, 1);
        var home = UiBuild.Button(row, "Home", "Home", Vector2.Zero, Vector2.Zero, new Vector2(94, 38), 17f);
        var pause = UiBuild.Button(row, "Pause", "Pause", Vector2.Zero, new Vector2(102, 0), new Vector2(94, 38), 17f);

        var framing = parts.MainCameraObject.AddComponent<GalaxyFraming>();
        framing.controller = parts.GalaxyController;
        framing.plotter = parts.DataPlotter;
        framing.pauseButton = pause;
        framing.buttons = row;
        framing.frameEachSearch = parts.Options.Fit;
        home.OnClick.AddListener(framing.ReturnHome);
        pause.OnClick.AddListener(framing.TogglePause);
        parts.Add(framing);
        parts.Panels.Register(new Panel { Key = row, Title = "Home and Pause buttons", Widget = () => row });
    }
}
