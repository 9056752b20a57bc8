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
    /// <summary>4× multisampling of the window (smooths mesh edges; spheres and text smooth themselves).</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>Called after every frame with its index and its duration in milliseconds (for benchmarks).</summary>
    public Action<int, double>? FrameTimeSink { get; init; }
    /// <summary>The log file of this run, named on screen when the start fails.</summary>
    public string? LogPath { get; init; }

    /// <summary>
    /// Reads --screenshot PATH, --frames N, --settings-dir DIR, --size WxH and --no-msaa; other arguments
    /// are left alone (the app reads its own).
    /// </summary>
    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--screenshot" when hasValue: o = o with { ScreenshotPath = Path.GetFullPath(args[++i]) }; break;
                case "--frames" when hasValue && int.TryParse(args[i + 1], out int n) && n > 0: o = o with { Frames = n }; i++; break;
                case "--settings-dir" when hasValue: o = o with { SettingsDir = Path.GetFullPath(args[++i]) }; break;
                case "--size" when hasValue && TryParseSize(args[i + 1], out int w, out int h): o = o with { Width = w, Height = h }; i++; break;
                case "--no-msaa": o = o with { Msaa = false }; break;
            }
        }
        return o;
    }

    static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var parts = s.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) &&
               w is >= 64 and <= 16384 && h is >= 64 and <= 16384;
    }
}
