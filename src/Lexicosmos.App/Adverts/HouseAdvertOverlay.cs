/*
 * Builds the object tree of a house advert: a canvas, a backdrop over the whole screen, and a
 * centred card with texts and two buttons. Build only creates and returns the root; taking it down
 * is left to the close callback, which both buttons call. Positions on the card are fixed numbers,
 * so a change to its size or to one text box has to be checked against the rest.
 */
using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Adverts;

/// <summary>Builds the full-screen canvas of a house advert, above every other canvas.</summary>
public static class HouseAdvertOverlay
{
    public const string ObjectName = "Interstitial Advert";
    public const int SortOrder = 1000;

    public static SceneObject Build(Scene scene, HouseAdvertCreative creative, Action close)
    {
        var root = scene.CreateObject(ObjectName);
        root.AddComponent<Canvas>().SortOrder = SortOrder;

        // The backdrop takes every click, so the galaxy underneath cannot be touched while the advert is up.
        var backdrop = root.CreateChild("Backdrop");
        backdrop.AddComponent<UIRect>().Stretch(Vector2.Zero, Vector2.One);
        backdrop.AddComponent<UIImage>().Color = new Color32(2, 4, 14, 245);

        var card = backdrop.CreateChild("Card");
        // The 760 width leaves 680 for text between margins of 40. Downwards, the title ends at
        // 126, the body at 240 and the hint at 300, while the lower button starts at 346 (420 − 24
        // − 50).
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 420));
        var cardImage = card.AddComponent<UIImage>();
        cardImage.Color = new Color32(18, 26, 58, 255);
        // The accent band's side insets of 18 repeat this radius, so the two must change together.
        cardImage.CornerRadius = 18f;

        var band = card.CreateChild("Accent");
        // Inset by the card's corner radius so the band does not poke out of the rounded corners.
        band.AddComponent<UIRect>().Stretch(new Vector2(0, 0), new Vector2(1, 0), 18, 0, 18, -8);
        band.AddComponent<UIImage>().Color = creative.Accent;

        Text(card, "Sponsored", "Lexicosmos", 16, new Color32(170, 180, 215, 255), new Vector2(40, 30), new Vector2(400, 24), FontStyle.Normal);
        Text(card, "Title", creative.Title, 40, creative.Accent, new Vector2(40, 70), new Vector2(680, 56), FontStyle.Bold);
        Text(card, "Body", creative.Body, 24, Color32.White, new Vector2(40, 150), new Vector2(680, 90), FontStyle.Normal);
        Text(card, "Hint", creative.Hint, 18, new Color32(190, 200, 230, 255), new Vector2(40, 250), new Vector2(680, 50), FontStyle.Normal);

        var closeObject = card.CreateChild("Close");
        // Tied to the card's top right corner, 20 in from both edges, so it stays there if the
        // card's width changes.
        closeObject.AddComponent<UIRect>().Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 20), new Vector2(110, 44));
        var button = closeObject.AddComponent<Button>();
        button.Label = "Close";
        button.NormalColor = new Color32(60, 70, 110, 240);
        button.OnClick.AddListener(close);

        var go = card.CreateChild("Continue");
        go.AddComponent<UIRect>().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(260, 50));
        var goButton = go.AddComponent<Button>();
        goButton.Label = "Back to space";
        // The accent at 60 % brightness, fractions cut off: (70, 200, 120) becomes (42, 120, 72).
        // Alpha is set to 255 whatever the accent's own.
        goButton.NormalColor = new Color32(
            (byte)(creative.Accent.R * 0.6f), (byte)(creative.Accent.G * 0.6f), (byte)(creative.Accent.B * 0.6f), 255);
        goButton.OnClick.AddListener(close);
        return root;
    }

    /// <summary>
    /// Adds one text box whose position is measured from the parent's top left corner, with y
    /// growing downwards.
    /// </summary>
    static void Text(SceneObject parent, string name, string text, float size, Color32 color, Vector2 topLeft, Vector2 extent, FontStyle style)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, topLeft, extent);
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Style = style;
    }
}
