using System.Numerics;
using Lexicosmos.App.Panels;
using Lexicosmos.App.Search;
using Lexicosmos.App.Widgets;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Scenes;

/// <summary>The main screen's own widgets, built with the scene: what the controller and the features are handed.</summary>
sealed record Hud(
    SceneObject Canvas,
    InputField SearchField,
    SceneObject Rank,
    UIText RankTag,
    SceneObject NotFound,
    SceneObject Loading,
    SceneObject Instructions,
    SceneObject ErrorBanner);

/// <summary>
/// Builds the main canvas with the widgets the controller works with (the search field, the rank panel,
/// the not-available panel, the loading indicator, the first-run panel) and the notices' canvas with the
/// error banner.
/// </summary>
public static class MainHud
{
    public const string NoticesName = "Notices";
    /// <summary>The notices' canvas: above the main canvas and its panels, below the splash and adverts.</summary>
    public const int NoticesSortOrder = 400;

    static readonly Color32 PanelColor = new(10, 16, 38, 255);
    static readonly Color32 AccentColor = new(150, 190, 255, 255);

    internal static Hud Build(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas Spaceship");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceHeight = 720f;
        // The side panels and the field between them need this much width; a narrower canvas scales down.
        canvas.ReferenceWidth = 960f;

        // The search field: top centre, the first thing the eye meets.
        var searchObject = canvasObject.CreateChild("SearchField");
        searchObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(520, 48));
        var search = searchObject.AddComponent<InputField>();
        search.Placeholder = "Type a word and press Enter";
        search.FontSize = 22f;
        search.CornerRadius = 14f;
        search.CharacterLimit = 60;

        // The rank panel: the five nearest words, top right.
        var rank = canvasObject.CreateChild("Rank");
        rank.AddComponent<UIRect>().Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-18, 18), new Vector2(250, 176));
        rank.AddComponent<UIImage>().Set(PanelColor, 14f, raycastTarget: false);
        var title = rank.CreateChild("RankTitle");
        title.AddComponent<UIRect>().Stretch(new Vector2(0, 0), new Vector2(1, 0), 16, 12, 16, -40);
        title.AddComponent<UIText>().Set("Nearest words", 16f, AccentColor, TextAnchor.UpperLeft, FontStyle.Bold);
        var rankTagObject = rank.CreateChild("RankTag");
        rankTagObject.AddComponent<UIRect>().Stretch(new Vector2(0, 0), new Vector2(1, 1), 16, 40, 12, 10);
        var rankTag = rankTagObject.AddComponent<UIText>().Set("", 21f, Color32.White, TextAnchor.UpperLeft);

        // Shown instead of a galaxy when the service says the word is too rare.
        var notFound = canvasObject.CreateChild("NotAvailable");
        notFound.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(600, 170));
        notFound.AddComponent<UIImage>().Set(PanelColor, 18f, raycastTarget: false);
        var notFoundTitle = notFound.CreateChild("Message");
        notFoundTitle.AddComponent<UIRect>().Stretch(new Vector2(0, 0), new Vector2(1, 0), 24, 26, 24, -90);
        notFoundTitle.AddComponent<UIText>().Set(DidYouMean.TooRareText, 24f,
            Color32.White, TextAnchor.UpperCenter, FontStyle.Bold);
        var notFoundHint = notFound.CreateChild("Hint");
        notFoundHint.AddComponent<UIRect>().Stretch(new Vector2(0, 1), new Vector2(1, 1), 24, -62, 24, 18);
        notFoundHint.AddComponent<UIText>().Set("Try another word: type it above and press Enter.", 18f,
            AccentColor, TextAnchor.UpperCenter);

        // The loading indicator, in the middle where the galaxy is about to appear.
        var loading = canvasObject.CreateChild("LoadingCircle");
        loading.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var spinner = loading.AddComponent<UIImage>();
        spinner.Image = LoadingCircleImage.For(scene.Resources);
        spinner.RaycastTarget = false;
        loading.AddComponent<LoadingCircle>();
        loading.SetActive(false);

        // Filled by the first-run instructions.
        var instructions = canvasObject.CreateChild("Instructions");
        instructions.AddComponent<UIRect>().Stretch(Vector2.Zero, Vector2.One);
        instructions.SetActive(false);

        // Failures of the word service and notices, bottom centre, fading by themselves: on a canvas of
        // their own above every panel, and above the row of the Home and Pause buttons.
        var notices = scene.CreateObject(NoticesName);
        var noticesCanvas = notices.AddComponent<Canvas>();
        noticesCanvas.SortOrder = NoticesSortOrder;
        noticesCanvas.ReferenceHeight = canvas.ReferenceHeight;
        noticesCanvas.ReferenceWidth = canvas.ReferenceWidth;
        var bannerObject = notices.CreateChild("ErrorBanner");
        bannerObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(920, 52));
        var bannerImage = bannerObject.AddComponent<UIImage>().Set(new Color32(120, 24, 36, 0), 12f, raycastTarget: false);
        var bannerTextObject = bannerObject.CreateChild("ErrorText");
        bannerTextObject.AddComponent<UIRect>().Stretch(Vector2.Zero, Vector2.One, 18, 6, 18, 6);
        var bannerText = bannerTextObject.AddComponent<UIText>().Set("", 17f, new Color32(255, 236, 236, 0), TextAnchor.MiddleCenter);
        var banner = bannerObject.AddComponent<ErrorBanner>();
        banner.text = bannerText;
        banner.background = bannerImage;

        return new Hud(canvasObject, search, rank, rankTag, notFound, loading, instructions, bannerObject);
    }

    /// <summary>Registers the widgets built here as the screen's panels (the first-run panel is its feature's).</summary>
    internal static void Register(Hud hud, PanelRegistry panels)
    {
        panels.Register(new Panel { Key = hud.SearchField, Title = "search field", Rect = PanelRegistry.RectOf(hud.SearchField.SceneObject), Column = PanelColumn.Centre, InHeader = true });
        panels.Register(new Panel { Key = hud.Rank, Title = "rank panel", Rect = PanelRegistry.RectOf(hud.Rank), Column = PanelColumn.Right });
        // Not moved by the layout: they stand over the middle, and over the bottom on a canvas of their own.
        panels.Register(new Panel { Key = hud.NotFound, Title = "not-available panel", Widget = () => hud.NotFound });
        panels.Register(new Panel { Key = hud.Loading, Title = "loading indicator", Widget = () => hud.Loading });
        panels.Register(new Panel { Key = hud.ErrorBanner, Title = "error banner", Widget = () => hud.ErrorBanner });
    }

    static UIImage Set(this UIImage image, Color32 color, float cornerRadius, bool raycastTarget)
    {
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    static UIText Set(this UIText text, string value, float size, Color32 color, TextAnchor alignment, FontStyle style = FontStyle.Normal)
    {
        text.Text = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Style = style;
        return text;
    }
}
