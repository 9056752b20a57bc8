namespace Lexicosmos.App;

/// <summary>Command-line options of the app itself (the host's own are in HostOptions).</summary>
public sealed record AppOptions
{
    /// <summary>"main" (default), "skybox-demo" or "demo".</summary>
    public string Scene { get; init; } = "main";
    /// <summary>Submit this word through the search field as soon as the throttle allows.</summary>
    public string? Search { get; init; }
    /// <summary>Base URL of a remote word service; empty means the embedded one.</summary>
    public string? WordServiceUrl { get; init; }
    /// <summary>Camera controller of the main camera: touch, touch-soft, pinch, drag.</summary>
    public string Camera { get; init; } = "touch";
    /// <summary>Frame the whole galaxy after each search (as Home does) instead of keeping the camera's distance.</summary>
    public bool Fit { get; init; }
    /// <summary>Open in the universe view (with <see cref="Search"/>, fly to that word).</summary>
    public bool Universe { get; init; }
    /// <summary>Keep Debug log lines too (the ones that repeat every frame or pointer move).</summary>
    public bool Verbose { get; init; }

    /// <summary>Folder Ctrl+S saves into; null means the pictures folder's Lexicosmos subfolder.</summary>
    public string? ExportDir { get; init; }

    /// <summary>A vector file of the user's own (GloVe, word2vec, fastText; gzipped or not) to explore instead of the bundled model.</summary>
    public string? ModelPath { get; init; }
    /// <summary>The language code that file is explored as; null takes one from its name, else "xx".</summary>
    public string? ModelLanguage { get; init; }
    /// <summary>Where imported models are kept; null is the XDG cache folder's lexicosmos/models.</summary>
    public string? ModelCacheDir { get; init; }
}
