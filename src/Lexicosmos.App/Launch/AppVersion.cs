using System.Reflection;

namespace Lexicosmos.App.Launch;

/// <summary>The product's version, as the build stamped it (Directory.Build.props, or publish.sh's VERSION).</summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } v
            ? v.Split('+')[0]
            : typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>What --version prints and the log's first line says.</summary>
    public static string Line => $"Lexicosmos {Text}";
}
