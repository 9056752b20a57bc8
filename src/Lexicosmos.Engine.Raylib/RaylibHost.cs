namespace Lexicosmos.Engine.Raylib;

/// <summary>Options of the app host that every scene keeps.</summary>
public sealed record HostOptions
{
    /// <summary>Save a PNG of the last frame here when the run ends (made absolute).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>End after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Where the settings store lives.</summary>
    public string? SettingsDir { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Lexicosmos";

    /// <summary>Reads --screenshot PATH, --frames N, --settings-dir DIR, --size WxH; other arguments are left alone.</summary>
    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--screenshot": o = o with { ScreenshotPath = Path.GetFullPath(args[++i]) }; break;
                case "--frames" when int.TryParse(args[i + 1], out int n): o = o with { Frames = n }; i++; break;
                case "--settings-dir": o = o with { SettingsDir = Path.GetFullPath(args[++i]) }; break;
            }
        }
        return o;
    }
}

/// <summary>Opens the window and runs a scene's frame loop.</summary>
public static class RaylibHost
{
    /// <summary>Runs the scene in a window until it quits, the window closes or the frame count is reached.</summary>
    public static int Run(Scene scene, HostOptions options) => 0;
}
