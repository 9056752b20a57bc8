namespace Lexicosmos.App.WindowTests.Harness;

/// <summary>What a window test needs on the machine: Xvfb for the display and xdotool for real X input.</summary>
public static class WindowTools
{
    /// <summary>
    /// Skips the calling test, with the reason, when a tool is missing (test.sh installs both). On CI
    /// (CI set) the test fails instead: there the window tests must run.
    /// </summary>
    public static void SkipUnlessAvailable()
    {
        var missing = new[] { "Xvfb", "xdotool" }.Where(t => Find(t) is null).ToArray();
        if (missing.Length == 0) return;
        string reason = $"{string.Join(" and ", missing)} not installed, so the real window cannot be driven here (test.sh installs them as root).";
        if (Environment.GetEnvironmentVariable("CI") is { Length: > 0 }) Assert.Fail("CI must run the window tests: " + reason);
        Skip.If(true, reason);
    }

    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
