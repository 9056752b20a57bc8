namespace Lexicosmos.Engine.Raylib;

/// <summary>Opens the window and runs a scene's frame loop.</summary>
public static class RaylibHost
{
}
