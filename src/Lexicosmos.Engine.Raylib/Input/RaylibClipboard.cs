using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.Input;

/// <summary>The desktop clipboard through raylib (GLFW): what Ctrl+V pastes into input fields.</summary>
sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        try { return RL.GetClipboardText_(); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return null; }
    }

    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}
