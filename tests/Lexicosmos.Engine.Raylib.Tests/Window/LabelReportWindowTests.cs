using System.Text.Json;
using Xunit.Abstractions;

namespace Lexicosmos.Engine.Raylib.Tests.Window;

/// <summary>
/// Real searches in the real window, read back through --report-labels at frame 600: the camera where the
/// search left it (z −600 kept, or further out with --fit), every label with its element's kind, none on
/// another or under a panel, the searched word shown; with --fit every shown label whole in the window.
/// </summary>
public sealed class LabelReportWindowTests
{
    readonly ITestOutputHelper _output;

    public LabelReportWindowTests(ITestOutputHelper output) => _output = output;

    public sealed record Box(string Name, float X, float Y, float W, float H, bool Visible, bool Searched, string? Kind = null)
    {
        public bool Overlaps(Box o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
    }

    static readonly string[] Kinds = ["Asteroids", "Planet", "PlanetWithRing", "Star", "Galaxy"];

    [SkippableTheory]
    [InlineData("1280x720", false)]
    [InlineData("800x600", false)]
    [InlineData("1280x720", true)]
    public void Four_searches_end_with_readable_labels(string size, bool fit)
    {
        string? xvfb = AppProcess.Xvfb;
        Skip.If(xvfb is null, "xvfb-run is not installed, so the window cannot be opened here (test.sh installs it as root).");
        string[] words = ["king", "the", "ocean", "computer"];
        string dir = Directory.CreateTempSubdirectory("lexicosmos-labels-").FullName;
        try
        {
            // The four runs share the machine at once; each has its own settings and log folder.
            var runs = words.Select(word =>
            {
                string runDir = Directory.CreateDirectory(Path.Combine(dir, word)).FullName;
                string report = Path.Combine(runDir, "report.json");
                string[] args = ["--search", word, "--frames", "600", "--size", size,
                    "--report-labels", report, "--settings-dir", AppProcess.SeenSettings(runDir)];
                var p = AppProcess.Start(xvfb!, runDir, size, fit ? [.. args, "--fit"] : args);
                return (word, report, p);
            }).ToList();
            foreach (var (word, report, p) in runs)
            {
                var (exit, log) = AppProcess.Finish(p);
                p.Dispose();
                Assert.True(exit == 0, $"\"{word}\" ended with {exit}:\n{log}");
                AssertReadable(word, File.ReadAllText(report), fit);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    void AssertReadable(string word, string json, bool fit)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        float width = root.GetProperty("width").GetSingle(), height = root.GetProperty("height").GetSingle();
        // The camera was parked at z −600: a search keeps its z; --fit steps it back to frame the galaxy.
        float z = root.GetProperty("camera").GetProperty("z").GetSingle();
        if (fit) Assert.True(z < -600f, $"\"{word}\": with --fit the camera stayed at z {z}");
        else Assert.Equal(-600f, z);
        var panels = root.GetProperty("ui").EnumerateArray().Select(e => Read(e, "name")).ToList();
        var labels = root.GetProperty("labels").EnumerateArray().Select(e => Read(e, "word")).ToList();
        var shown = labels.Where(l => l.Visible).ToList();
        _output.WriteLine($"{word} at {width}x{height}: {shown.Count} of {labels.Count} labels shown; panels {string.Join(", ", panels.Select(p => p.Name))}");

        Assert.True(labels.Count >= 20, $"\"{word}\": only {labels.Count} labels in the report");
        Assert.True(shown.Count * 2 >= labels.Count, $"\"{word}\": only {shown.Count} of {labels.Count} labels shown");
        Assert.All(labels, l => Assert.Contains(l.Kind, Kinds));
        var searched = Assert.Single(labels, l => l.Searched);
        Assert.True(searched.Visible, $"\"{word}\": the searched word's label is not shown");
        foreach (var l in shown)
        {
            // Drawn where its 3-D text would be, a label may be cut by the window's edge, unless the view frames them all.
            Assert.True(l.X < width && l.Y < height && l.X + l.W > 0 && l.Y + l.H > 0, $"\"{word}\": \"{l.Name}\" is shown but off the window");
            if (fit) Assert.True(l.X >= 0 && l.Y >= 0 && l.X + l.W <= width && l.Y + l.H <= height, $"\"{word}\": \"{l.Name}\" is cut by the window edge");
            foreach (var p in panels)
                Assert.False(l.Overlaps(p), $"\"{word}\": \"{l.Name}\" lies under the panel {p.Name}");
        }
        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].Overlaps(shown[j]), $"\"{word}\": \"{shown[i].Name}\" overlaps \"{shown[j].Name}\"");
        }
        // The panels do not overlap each other either (the layout adapts to the window); the header band
        // is no widget but the strip the top row's widgets sit in.
        var widgets = panels.Where(p => p.Name != UISystem.HeaderPanelName).ToList();
        Assert.Contains(panels, p => p.Name == UISystem.HeaderPanelName && p.Y == 0 && p.W == width);
        for (int i = 0; i < widgets.Count; i++)
        {
            for (int j = i + 1; j < widgets.Count; j++)
                Assert.False(widgets[i].Overlaps(widgets[j]), $"at {width}x{height} the panel {widgets[i].Name} overlaps {widgets[j].Name}");
        }
    }

    static Box Read(JsonElement e, string nameKey) => new(
        e.GetProperty(nameKey).GetString() ?? "",
        e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("w").GetSingle(), e.GetProperty("h").GetSingle(),
        !e.TryGetProperty("visible", out var v) || v.GetBoolean(),
        e.TryGetProperty("searched", out var s) && s.GetBoolean(),
        e.TryGetProperty("kind", out var k) ? k.GetString() : null);
}
