using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lexicosmos.Engine.Raylib.Text;

/// <summary>The regular and bold faces of the app's font (DejaVu Sans, shipped in assets/fonts).</summary>
sealed class FontSet : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    public FontSet(SdfFont regular, SdfFont bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public SdfFont Regular { get; }
    public SdfFont Bold { get; }

    public SdfFont For(FontStyle style) => style == FontStyle.Bold ? Bold : Regular;

    /// <summary>Where both faces report the system fonts they draw missing characters from.</summary>
    public Action<string>? Log
    {
        set
        {
            Regular.Log = value;
            Bold.Log = value;
        }
    }

    /// <summary>Folders searched for the font files: next to the program first, then the system's copy.</summary>
    public static IEnumerable<string> SearchFolders()
    {
        yield return Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        yield return "/usr/share/fonts/truetype/dejavu";
    }

    public static string? Find(string file) =>
        SearchFolders().Select(d => Path.Combine(d, file)).FirstOrDefault(File.Exists);

    /// <summary>Loads both faces; throws <see cref="FileNotFoundException"/> naming the folders searched.</summary>
    public static FontSet Load(bool upload)
    {
        string regular = Find(RegularFile) ?? throw Missing(RegularFile);
        string boldPath = Find(BoldFile) ?? throw Missing(BoldFile);
        var r = SdfFont.Load(regular, upload);
        try { return new FontSet(r, SdfFont.Load(boldPath, upload, bold: true)); }
        catch { r.Dispose(); throw; }
    }

    /// <summary>
    /// Starts loading both faces on the thread pool, before any window exists; <see cref="UploadAtlases"/>
    /// then makes their textures on the window's thread. The task fails as <see cref="Load"/> throws.
    /// </summary>
    public static Task<FontSet> LoadInBackground() => Task.Run(() =>
    {
        string regular = Find(RegularFile) ?? throw Missing(RegularFile);
        string boldPath = Find(BoldFile) ?? throw Missing(BoldFile);
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            var faces = new[] { regular, boldPath }.AsParallel().AsOrdered()
                .Select((path, i) => SdfFont.Load(path, upload: false, bold: i == 1, keepAtlas: true)).ToArray();
            return new FontSet(faces[0], faces[1]);
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    });

    public void UploadAtlases()
    {
        Regular.UploadAtlas();
        Bold.UploadAtlas();
    }

    static FileNotFoundException Missing(string file) =>
        new($"The font {file} was not found in {string.Join(" or ", SearchFolders())}.", file);

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
