using Lexicosmos.App.Scenes;

namespace Lexicosmos.App.Export;

/// <summary>Saving the view: the exporter's keys on "Main".</summary>
public static class ExportFeature
{
    /// <summary>Ctrl+S (view and galaxy to files) and Ctrl+C (the neighbours to the clipboard).</summary>
    public static void Attach(MainSceneParts parts)
    {
        var exporter = parts.Main.AddComponent<ViewExporter>();
        exporter.controller = parts.GalaxyController;
        exporter.errorBanner = parts.Banner;
        exporter.searchField = parts.SearchField;
        exporter.dataPlotter = parts.DataPlotter;
        exporter.cosmicElementMaker = parts.CosmicElementMaker;
        exporter.exportDir = parts.Options.ExportDir is { Length: > 0 } dir ? dir : ExportFolder.Default();
        parts.Add(exporter);
    }
}
