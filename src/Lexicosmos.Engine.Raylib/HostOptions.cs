namespace Lexicosmos.Engine.Raylib;

/// <summary>Options of the app host that every scene keeps.</summary>
public sealed record HostOptions
{
    /// <summary>Smallest and largest window side the host accepts, in pixels.</summary>
    public const int MinSide = 64, MaxSide = 16384;

    /// <summary>Save a PNG of the last frame here when the run ends (made absolute).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>End after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Where the settings store lives.</summary>
    public string? SettingsDir { get; init; }
    /// <summary>Write what is on screen (panels and word labels) as JSON here when the run ends (made absolute).</summary>
    public string? ReportLabelsPath { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>
    /// The smallest window, in pixels: every panel fits there with its text at 12 pixels or more. A smaller
    /// size asked for is raised to it, and the window cannot be made smaller.
    /// </summary>
    public int MinWidth { get; init; } = 800;
    public int MinHeight { get; init; } = 600;
    public string Title { get; init; } = "Lexicosmos";
    /// <summary>4× multisampling of the window (smooths mesh edges; spheres and text smooth themselves).</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>Called after every frame with its index and its duration in milliseconds (for benchmarks).</summary>
    public Action<int, double>? FrameTimeSink { get; init; }
    /// <summary>A line shown under the loading circle while the scene is made ready (read every frame); null shows none.</summary>
    public Func<string?>? LoadingStatus { get; init; }
    /// <summary>The log file of this run, named on screen when the start fails.</summary>
    public string? LogPath { get; init; }
}
