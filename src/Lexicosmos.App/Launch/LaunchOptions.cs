/*
 * Turns the command line into a LaunchRequest that either carries settings for the host and the
 * app or an exit code that ends the run. The options are static fields; Command gathers them under
 * a root command, and Parse reads the arguments against it. Values with a format of their own go
 * through ParsePositive, ParseSize or ParseLanguage, which add an error to the parse result when
 * they refuse a text. Parse looks at those errors before it reads a value, so the settings are
 * filled in only from a command line that parsed without errors. A new option needs its field, a
 * place in Command's list and a line in Parse that reads it.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Lexicosmos.App.Scenes;
using Lexicosmos.Engine.Raylib;

namespace Lexicosmos.App.Launch;

/// <summary>What the command line asked for: the host's and the app's options, or an exit code to end with.</summary>
public sealed record LaunchRequest(HostOptions Host, AppOptions App, int? ExitCode);

/// <summary>
/// The app's command line. Every option is declared once here, so --help lists them all, and an unknown
/// option or a bad value ends the run with a message and exit code 2 instead of being ignored.
/// </summary>
public static class LaunchOptions
{
    /// <summary>Exit code of a command line that could not be understood.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// The names --scene accepts; the static constructor hands them to the option, so a scene
    /// missing here is refused as a usage error. "main" is also the option's default and must stay
    /// in the list.
    /// </summary>
    public static readonly IReadOnlyList<string> Scenes = ["main", "skybox-demo", "demo"];

    static readonly Option<string?> Search = new("--search") { Description = "Search WORD as soon as the app allows (scripted runs, screenshots).", HelpName = "WORD" };
    /// <summary>
    /// Passed on as typed and not checked here. When it is null or blank, MainStartUp falls back to
    /// the environment variable; an address that is not http or https is reported there, on the
    /// error banner, and does not end the run with a usage error.
    /// </summary>
    static readonly Option<string?> WordService = new("--word-service") { Description = $"Use a remote word service at URL instead of the embedded one (also {Program.WordServiceVariable}).", HelpName = "URL" };
    static readonly Option<string> CameraOption = new("--camera") { Description = "Camera controller: the touch camera, the gliding touch camera, pinch-zoom-drag, or mouse drag with O/I steps.", DefaultValueFactory = _ => "touch" };
    static readonly Option<string> SceneOption = new("--scene") { Description = "The app, the sky-box demo view, or the renderer's showcase.", DefaultValueFactory = _ => "main" };
    static readonly Option<int?> Frames = new("--frames") { Description = "End after N frames (fixed 1/60 s steps, each after the replies under way, so runs repeat).", HelpName = "N", CustomParser = ParsePositive };
    static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save a PNG of the last frame to PATH.", HelpName = "PATH" };
    static readonly Option<string?> ReportLabels = new("--report-labels") { Description = "At the end of the run write JSON of the panels and word labels on screen to FILE.", HelpName = "FILE" };
    static readonly Option<string?> SettingsDir = new("--settings-dir") { Description = "Folder of the settings file (default ~/.config/lexicosmos); a fresh folder shows the first-run instructions again.", HelpName = "DIR" };
    /// <summary>
    /// Nullable, so that leaving the option out can be told from giving a size: Parse then keeps
    /// the width and height HostOptions starts with.
    /// </summary>
    static readonly Option<(int W, int H)?> Size = new("--size") { Description = "Window size in pixels, for example 800x600 (the window can be resized later).", HelpName = "WxH", CustomParser = ParseSize };
    static readonly Option<bool> NoMsaa = new("--no-msaa") { Description = "No multisampling of the window." };
    static readonly Option<string?> ExportDir = new("--export-dir") { Description = "Folder Ctrl+S saves the view and the galaxy into (default: the pictures folder's Lexicosmos subfolder).", HelpName = "DIR" };
    /// <summary>
    /// Only the path is resolved here; the file is opened later, in MainStartUp, which ignores it
    /// with a warning when a remote word service is in use.
    /// </summary>
    static readonly Option<string?> Model = new("--model") { Description = "Explore your own vectors: a GloVe, word2vec (text or binary) or fastText file, gzipped or not, imported once into the cache folder.", HelpName = "FILE" };
    static readonly Option<string?> Language = new("--language") { Description = "The language code the --model file is explored as (default: one from its file name, else xx).", HelpName = "CODE", CustomParser = ParseLanguage };
    static readonly Option<bool> Fit = new("--fit") { Description = "After each search, step the camera back until the whole galaxy and its labels fit the window (as Home does)." };
    static readonly Option<string?> WriteIcons = new("--write-icons") { Description = "Write the app's icon (PNG at 48, 128 and 256 pixels, in 48x48/… folders) into DIR and end (packaging).", HelpName = "DIR" };
    static readonly Option<bool> UniverseOption = new("--universe") { Description = "Open in the universe view, every word a star (with --search WORD, fly to that word)." };
    static readonly Option<bool> Verbose = new("--verbose") { Description = "Keep Debug log lines too (the ones that repeat every frame or pointer move)." };

    /// <summary>
    /// Runs after the field initializers, so the options and Scenes already exist. A value outside
    /// either list becomes a parse error, which Parse turns into UsageError.
    /// </summary>
    static LaunchOptions()
    {
        CameraOption.AcceptOnlyFromAmong([.. Navigation.CameraChoiceFeature.CameraControllers]);
        SceneOption.AcceptOnlyFromAmong([.. Scenes]);
    }

    /// <summary>
    /// Builds a new root on each call over the same static option objects. An option declared above
    /// but left out of this list would be rejected as unknown and be missing from --help. The root
    /// command brings the help and version options itself.
    /// </summary>
    static RootCommand Command()
    {
        var root = new RootCommand("Lexicosmos: type a word and fly through its nearest neighbours, drawn as outer space.")
        {
            Search, WordService, CameraOption, SceneOption, Frames, Screenshot, ReportLabels, SettingsDir, Size, NoMsaa, ExportDir, Model, Language, Fit, WriteIcons, UniverseOption, Verbose,
        };
        return root;
    }

    /// <summary>
    /// Reads the command line. Help goes to <paramref name="output"/> and ends the run with 0; errors go to
    /// <paramref name="error"/> with a pointer to --help and end it with <see cref="UsageError"/>.
    /// </summary>
    public static LaunchRequest Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var root = Command();
        // Refusals by the custom parsers and the accepted-value lists are collected in the
        // result's Errors, not thrown. The checks that follow run in order and the first that
        // applies returns: errors, --version, --write-icons, then help.
        var result = root.Parse(args);
        var host = new HostOptions();
        var app = new AppOptions();
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run with --help to see every option.");
            return new LaunchRequest(host, app, UsageError);
        }
        // --version prints the build's version (the library's own would print the assembly's, with a build suffix).
        if (root.Options.OfType<VersionOption>().FirstOrDefault() is { } version && result.GetResult(version) is not null)
        {
            output.WriteLine(AppVersion.Line);
            return new LaunchRequest(host, app, 0);
        }
        if (result.GetValue(WriteIcons) is { Length: > 0 } icons)
        {
            try
            {
                // The paths go to the output one by one, so a failure midway can follow paths
                // already printed.
                foreach (var path in Content.AppIcon.WriteAll(Path.GetFullPath(icons))) output.WriteLine(path);
                return new LaunchRequest(host, app, 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Exit code 1, not UsageError: the command line was understood but the disk
                // refused the work. Other kinds of exception pass through to the caller.
                error.WriteLine($"Cannot write the icons into {icons}: {e.Message}");
                return new LaunchRequest(host, app, 1);
            }
        }
        if (result.Action is HelpAction)
        {
            // The library's help action would write to the console by default; the configuration
            // sends its text to the writers the caller passed in.
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return new LaunchRequest(host, app, 0);
        }

        host = host with
        {
            Frames = result.GetValue(Frames),
            ScreenshotPath = Absolute(result.GetValue(Screenshot)),
            ReportLabelsPath = Absolute(result.GetValue(ReportLabels)),
            SettingsDir = Absolute(result.GetValue(SettingsDir)),
            Msaa = !result.GetValue(NoMsaa),
        };
        // Width and height are replaced together or not at all: 800x600 sets 800 and 600.
        if (result.GetValue(Size) is { } size) host = host with { Width = size.W, Height = size.H };
        app = app with
        {
            Scene = result.GetValue(SceneOption) ?? "main",
            Search = result.GetValue(Search),
            WordServiceUrl = result.GetValue(WordService),
            Camera = result.GetValue(CameraOption) ?? "touch",
            Verbose = result.GetValue(Verbose),
            Fit = result.GetValue(Fit),
            Universe = result.GetValue(UniverseOption),
            ExportDir = result.GetValue(ExportDir),
            ModelPath = Absolute(result.GetValue(Model)),
            ModelLanguage = result.GetValue(Language),
        };
        // A null exit code tells the caller to go on and start the app, unlike 0, which ends the
        // run as a success.
        return new LaunchRequest(host, app, null);
    }

    /// <summary>
    /// Resolves against the folder the process is in now, so a later change of the working folder
    /// cannot move the file. A missing or blank path gives null, meaning the option was not set.
    /// </summary>
    static string? Absolute(string? path) => string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);

    static int? ParsePositive(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // NumberStyles.None allows digits only, so "-5", "+5", "1,000" and "1.5" are refused, as
        // are "0" and numbers too large for an int.
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0)
            return n;
        r.AddError($"--frames takes a whole number of frames above 0, not \"{text}\".");
        // This null is not mistaken for "no frame limit", because the error just added makes Parse
        // return first.
        return null;
    }

    static (int, int)? ParseSize(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // "800x600" and "800X600" both split into two parts; "800" gives one and "800x600x2"
        // three, so both are refused. Each side must lie within MinSide and MaxSide, both limits
        // included.
        var parts = text.Split('x', 'X');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length == 2 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, inv, out int w) &&
            int.TryParse(parts[1], System.Globalization.NumberStyles.None, inv, out int h) &&
            w is >= HostOptions.MinSide and <= HostOptions.MaxSide && h is >= HostOptions.MinSide and <= HostOptions.MaxSide)
        {
            return (w, h);
        }
        r.AddError($"--size takes WIDTHxHEIGHT in pixels, each from {HostOptions.MinSide} to {HostOptions.MaxSide}, not \"{text}\".");
        return null;
    }

    static string? ParseLanguage(ArgumentResult r)
    {
        // Trimmed before the checks and lowercased on success, so " PT-BR " becomes "pt-br". "e"
        // is too short, "1a" does not start with a letter and "pt_br" holds a character outside
        // letters, digits and hyphens.
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value.Trim() : "";
        // A language code such as fr, pt-br or xx: it names the language to the word service and in the list.
        if (text.Length is >= 2 and <= 16 && char.IsAsciiLetter(text[0]) && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
            return text.ToLowerInvariant();
        r.AddError($"--language takes a language code such as fr or pt-br, not \"{text}\".");
        return null;
    }
}
