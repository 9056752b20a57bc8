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
    /// <summary>Keep Debug log lines too (the ones that repeat every frame or pointer move).</summary>
    public bool Verbose { get; init; }

    /// <summary>Folder Ctrl+S saves into; null means the pictures folder's Lexicosmos subfolder.</summary>
    public string? ExportDir { get; init; }

    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions { Verbose = args.Contains("--verbose") };
        for (int i = 0; i < args.Length - 1; i++)
        {
            switch (args[i])
            {
                case "--scene": o = o with { Scene = args[++i] }; break;
                case "--search": o = o with { Search = args[++i] }; break;
                case "--word-service": o = o with { WordServiceUrl = args[++i] }; break;
                case "--camera": o = o with { Camera = args[++i] }; break;
                case "--export-dir": o = o with { ExportDir = args[++i] }; break;
            }
        }
        return o;
    }
}
