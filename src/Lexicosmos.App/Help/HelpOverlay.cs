using Lexicosmos.Engine;

namespace Lexicosmos.App.Help;

/// <summary>
/// The controls at a glance: F1, or ? typed where it cannot be part of a word, shows an overlay of the
/// controls table; a click anywhere or F1 again closes it, and so does Escape (through the modal
/// overlays, which keep the camera controller off while it is open).
/// </summary>
public class HelpOverlay : ScriptComponent
{
    /// <summary>The overlay (backdrop and card), inactive while closed.</summary>
    public SceneObject? overlay;
    public InputField? searchField;
    /// <summary>The card's size at the reference height; the overlay's scale keeps it inside the window.</summary>
    public System.Numerics.Vector2 cardSize;
    /// <summary>Space kept around the card, in pixels.</summary>
    public float margin = 24f;

    public bool IsOpen => overlay is { IsDestroyed: false, ActiveSelf: true };

    protected override void Update()
    {
        if (overlay is null) return;
        if (IsOpen)
        {
            FitToWindow();
            if (Input.GetMouseButtonDown(0) || Input.GetShortcutDown(Key.F1)) Close();
            return;
        }
        if (Input.GetShortcutDown(Key.F1) || QuestionMarkTyped()) Open();
    }

    // "?" is never part of a word: typed outside a field, or as the whole text of the search field
    // (which it then leaves), it asks for help.
    bool QuestionMarkTyped()
    {
        if (!Input.KeyboardCaptured) return Input.TypedText.Contains('?');
        if (searchField is { IsFocused: true, Text: "?" })
        {
            searchField.ReplaceText("");
            return true;
        }
        return false;
    }

    public void Open()
    {
        if (overlay is null || IsOpen) return;
        overlay.SetActive(true);
        FitToWindow();
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug("Controls shown.");
    }

    // The canvas scales with the window's height only; a narrow or short window would cut the card, so
    // the overlay's own reference height grows until the card fits both ways.
    void FitToWindow()
    {
        if (overlay?.GetComponent<Canvas>() is not { } canvas || cardSize.X <= 0 || cardSize.Y <= 0) return;
        float w = Scene.ScreenWidth, h = Scene.ScreenHeight;
        if (w <= 2 * margin || h <= 2 * margin) return;
        canvas.ReferenceHeight = MathF.Max(720f, MathF.Max(cardSize.X * h / (w - 2 * margin), cardSize.Y * h / (h - 2 * margin)));
    }

    public void Close()
    {
        if (IsOpen) overlay!.SetActive(false);
    }
}
