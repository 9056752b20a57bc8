/*
 * Puts a ViewExporter on the main object and hands it the scene's components, which must already
 * be in parts because the references are copied here.
 */
using Lexicosmos.App.Export;

namespace Lexicosmos.App.Scenes;

public static partial class MainScene
{
    /// <summary>Ctrl+S (view and galaxy to files) and Ctrl+C (the neighbours to the clipboard).</summary>
    static void AttachExport(MainSceneParts parts)
    {
        var exporter = parts.Main.AddComponent<ViewExporter>();
        exporter.controller = parts.GalaxyController;
        exporter.errorBanner = parts.Banner;
        exporter.searchField = parts.SearchField;
        exporter.dataPlotter = parts.DataPlotter;
        exporter.cosmicElementMaker = parts.CosmicElementMaker;
        // Null and empty both fall back to the default folder.
        exporter.exportDir = parts.Options.ExportDir is { Length: > 0 } dir ? dir : ExportFolder.Default();
        parts.ViewExporter = exporter;
    }
}
