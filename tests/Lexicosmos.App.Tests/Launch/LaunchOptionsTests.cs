/*
 * Checks how the command line becomes a LaunchRequest holding app options, host options and an
 * optional exit code. A null exit code lets the run go on; help and version end it with 0, and a
 * usage error ends it with LaunchOptions.UsageError and a message on the error writer. Output goes
 * to string writers, so nothing is printed and no window is needed.
 */
using Lexicosmos.App.Launch;

namespace Lexicosmos.App.Tests.Launch;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// Splits on single spaces, so a test cannot pass an argument containing one. The empty string
    /// is handled apart because Split would turn it into one empty argument instead of none.
    /// </summary>
    static (LaunchRequest Request, string Out, string Err) Parse(string args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var request = LaunchOptions.Parse(args.Length == 0 ? [] : args.Split(' '), output, error);
        return (request, output.ToString(), error.ToString());
    }

    [Fact]
    public void Every_option_is_read()
    {
        var (r, _, err) = Parse("--search king --word-service http://h:5080 --camera drag --scene skybox-demo --frames 30 " +
                                "--screenshot shots/a.png --report-labels out/r.json --settings-dir cfg --size 800x600 --no-msaa --verbose --fit --export-dir pics");
        Assert.Null(r.ExitCode);
        Assert.Equal("", err);
        Assert.Equal("king", r.App.Search);
        Assert.Equal("http://h:5080", r.App.WordServiceUrl);
        Assert.Equal("drag", r.App.Camera);
        Assert.Equal("skybox-demo", r.App.Scene);
        Assert.Equal(30, r.Host.Frames);
        // Host paths come back absolute, resolved against the current directory, whereas ExportDir
        // below is kept as it was typed.
        Assert.Equal(Path.GetFullPath("shots/a.png"), r.Host.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("out/r.json"), r.Host.ReportLabelsPath);
        Assert.Equal(Path.GetFullPath("cfg"), r.Host.SettingsDir);
        Assert.Equal((800, 600), (r.Host.Width, r.Host.Height));
        Assert.False(r.Host.Msaa);
        Assert.True(r.App.Verbose);
        Assert.True(r.App.Fit);
        Assert.Equal("pics", r.App.ExportDir);
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var (r, _, _) = Parse("");
        Assert.Null(r.ExitCode);
        // Two separate instances are compared, so this relies on the options types having value
        // equality.
        Assert.Equal(new AppOptions(), r.App);
        Assert.Equal(new Engine.Raylib.HostOptions(), r.Host);
    }

    /// <summary>
    /// The second value is what the message must name: the option when its value is missing or out
    /// of range, but the value itself for an unknown camera or scene.
    /// </summary>
    [Theory]
    [InlineData("--no-such-flag", "--no-such-flag")]
    [InlineData("--frames many", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--size 10x10", "--size")]
    [InlineData("--size big", "--size")]
    [InlineData("--camera helicopter", "helicopter")]
    [InlineData("--scene moon", "moon")]
    [InlineData("stray", "stray")]
    public void An_unknown_option_or_a_bad_value_ends_with_a_message_and_exit_code_2(string args, string named)
    {
        var (r, _, err) = Parse(args);
        Assert.Equal(LaunchOptions.UsageError, r.ExitCode);
        Assert.Contains(named, err);
        Assert.Contains("--help", err);
    }

    [Fact]
    public void Help_lists_every_option_and_ends_the_run_with_0()
    {
        var (r, output, _) = Parse("--help");
        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--search", "--word-service", "--camera", "--scene", "--frames", "--screenshot",
                     "--report-labels", "--settings-dir", "--size", "--no-msaa", "--verbose", "--export-dir" })
        {
            Assert.Contains(option, output);
        }
        Assert.Contains("touch-soft", output);
    }
}

/// <summary>
/// Checks that the version option prints the same text that AppVersion gives and that this agrees
/// with the assembly's version.
/// </summary>
public sealed class VersionOptionTests
{
    [Fact]
    public void Version_prints_the_builds_version_and_ends_the_run_with_0()
    {
        var output = new StringWriter();
        var r = LaunchOptions.Parse(["--version"], output, new StringWriter());
        Assert.Equal(0, r.ExitCode);
        Assert.Equal($"Lexicosmos {AppVersion.Text}", output.ToString().Trim());
        // The one version of the build, without the source revision the SDK may append.
        Assert.Matches(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$", AppVersion.Text);
        // Only the three numbers can be compared, since an assembly version has no pre-release
        // part: "1.2.3-beta" is cut to "1.2.3" first.
        Assert.Equal(typeof(AppVersion).Assembly.GetName().Version!.ToString(3), AppVersion.Text.Split('-')[0]);
    }
}
