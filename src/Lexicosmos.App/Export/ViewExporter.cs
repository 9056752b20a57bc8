using Lexicosmos.App.Galaxy;
using Lexicosmos.App.Search;
using Lexicosmos.App.Service;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Export;

/// <summary>
/// Keeps what the user found: Ctrl+S saves the view as a PNG and the galaxy as a CSV
/// (word, rank, similarity, x, y, kind) into the export folder, named from the searched word and the
/// time, and says where for a few seconds; Ctrl+C copies the neighbours, one per line, unless a field
/// other than the search field has the keyboard (the search field has it whenever nothing else does, and
/// has no selection of its own to copy). A folder that cannot be written is said on the banner, and nothing else changes.
/// </summary>
public class ViewExporter : ScriptComponent
{
    public GalaxyController? controller;
    public DataPlotter? dataPlotter;
    public CosmicElementMaker? cosmicElementMaker;
    /// <summary>Where saves, copies and failures are shown; set where the scene is built.</summary>
    public Lexicosmos.App.Search.ErrorBanner? errorBanner;
    /// <summary>The search field, which does not keep Ctrl+C from copying the neighbours.</summary>
    public InputField? searchField;
    /// <summary>Folder the files go to; created when missing.</summary>
    public string exportDir = ExportFolder.Default();
    /// <summary>The clock that names the files (UTC).</summary>
    public Func<DateTime> utcNow = () => DateTime.UtcNow;

    NeighboursInfo? lastReply;
    bool saveAfterAdvert;

    bool AdvertShowing => Scene.Adverts is Adverts.HouseAdvertSdk { IsShowing: true };

    /// <summary>Paths of the last export once its picture is written (the CSV is null when there was no galaxy).</summary>
    public (string Png, string? Csv)? LastSaved { get; private set; }

    protected override void Start()
    {
        if (controller != null) controller.ReplyShown += OnReply;
    }

    protected override void OnDestroy()
    {
        if (controller != null) controller.ReplyShown -= OnReply;
    }

    void OnReply(NeighboursInfo reply) => lastReply = reply;

    protected override void Update()
    {
        // A save asked for while an advert covered the window is made on the first frame without it.
        if (saveAfterAdvert && !AdvertShowing)
        {
            saveAfterAdvert = false;
            Save();
        }
        if (!Input.ControlHeld) return;
        if (Input.GetShortcutDown(Key.S)) SaveOrWait();
        // In another text field (the analogy explorer's) Ctrl+C belongs to the field.
        else if (Input.GetShortcutDown(Key.C) && (!Input.KeyboardCaptured || Scene.UI.FocusedField == searchField)) CopyNeighbours();
    }

    /// <summary>The words around the searched one in the galaxy on screen, in the reply's order.</summary>
    public IReadOnlyList<string> NeighbourWords()
    {
        var labels = CurrentMessage()?.word_labels;
        return labels is { Count: > 1 } ? labels.Skip(1).ToList() : [];
    }

    public void CopyNeighbours()
    {
        var words = NeighbourWords();
        if (words.Count == 0) return;
        Scene.Clipboard.SetText(string.Join("\n", words));
        Log.Write($"Copied {words.Count} neighbours.");
        errorBanner?.ShowMessage($"Copied {words.Count} neighbours of \"{controller?.word}\".", 4f, isNotice: true);
    }

    /// <summary>The galaxy on screen as rows: the plotted elements, with rank and similarity from the reply.</summary>
    public IReadOnlyList<GalaxyRow> Rows()
    {
        var m = CurrentMessage();
        if (m?.word_labels is not { } labels || m.wordRanks is not { } ranks || dataPlotter is null) return [];
        bool withSimilarity = m.similarities is { } sims && sims.Count == labels.Count;
        var used = new bool[labels.Count];
        var rows = new List<GalaxyRow>();
        foreach (var point in dataPlotter.AllPoints)
        {
            if (point.IsDestroyed) continue;
            int i = Enumerable.Range(0, labels.Count).FirstOrDefault(k => !used[k] && labels[k] == point.Name, -1);
            if (i < 0 || i >= ranks.Count) continue;
            used[i] = true;
            var p = point.Transform.Position;
            rows.Add(new GalaxyRow(labels[i], ranks[i], withSimilarity ? m.similarities![i] : float.NaN, p.X, p.Y,
                cosmicElementMaker?.KindOf(ranks[i]) ?? ""));
        }
        return rows;
    }

    // The reply whose galaxy is on screen: none once a newer search has cleared it.
    Service.Neighbours? CurrentMessage()
    {
        var m = lastReply?.message;
        if (m is null || m.word == Service.Neighbours.DoesNotExist || dataPlotter is null || dataPlotter.AllPoints.Count == 0) return null;
        return m;
    }

    /// <summary>
    /// Saves the view, or, while an advert covers it, waits until the advert is closed: the picture is
    /// of the galaxy, never of the advert.
    /// </summary>
    public void SaveOrWait()
    {
        if (!AdvertShowing)
        {
            Save();
            return;
        }
        if (saveAfterAdvert) return;
        saveAfterAdvert = true;
        Log.Write("An advert covers the view: it is saved once the advert is closed.");
    }

    public void Save()
    {
        string folder;
        string name;
        string? csvPath = null;
        try
        {
            folder = Path.GetFullPath(exportDir);
            Directory.CreateDirectory(folder);
            name = ExportNames.FreeBaseName(folder, ExportNames.BaseName(controller?.word, utcNow()));
            var rows = Rows();
            if (rows.Count > 0)
            {
                csvPath = Path.Combine(folder, name + ".csv");
                string tmp = csvPath + ".tmp";
                File.WriteAllText(tmp, GalaxyCsv.Write(rows));
                File.Move(tmp, csvPath, overwrite: false);
                Log.Write($"Saved the galaxy to {csvPath}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(e.Message);
            return;
        }

        string pngPath = Path.Combine(folder, name + ".png");
        Scene.Capture.Request(pngPath, (ok, error) =>
        {
            if (!ok)
            {
                Fail(error ?? "the picture was not written");
                return;
            }
            LastSaved = (pngPath, csvPath);
            Log.Write($"Saved the view to {pngPath}");
            string what = csvPath is null ? pngPath : $"{pngPath} and {Path.GetFileName(csvPath)}";
            errorBanner?.ShowMessage($"Saved to {what}", 4f, isNotice: true);
        });
    }

    void Fail(string why)
    {
        string message = $"Could not save the view to {exportDir}: {why}";
        Log.Write(message);
        errorBanner?.ShowMessage(message);
    }
}
