namespace Lexicosmos.App.WindowTests.Harness;

/// <summary>What a window test needs on the machine: Xvfb for the display and xdotool for real X input.</summary>
public static class WindowTools
{
    /// <summary>Skips the calling test, with the reason, when a tool is missing (test.sh installs both).</summary>
    public static void SkipUnlessAvailable()
    {
        var missing = new[] { "Xvfb", "xdotool" }.Where(t => Find(t) is null).ToArray();
        Skip.If(missing.Length > 0,
            $"{string.Join(" and ", missing)} not installed, so the real window cannot be driven here (test.sh installs them as root).");
    }

    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
