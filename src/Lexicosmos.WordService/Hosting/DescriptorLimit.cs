using System.Globalization;

namespace Lexicosmos.WordService.Hosting;

/// <summary>How many files and sockets the process may hold open, read once at start.</summary>
static class DescriptorLimit
{
    /// <summary>Bound for the default connection limit where the system gives none.</summary>
    public const int MaxDefaultConnections = 4096;

    /// <summary>The soft limit on open descriptors, or null where the system does not say (non-Linux).</summary>
    public static long? Read(string limitsFile = "/proc/self/limits")
    {
        try
        {
            if (!File.Exists(limitsFile)) return null;

            foreach (var line in File.ReadLines(limitsFile))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;

                var parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }

    /// <summary>
    /// The most connections that can safely be open at once: half the descriptors, so model
    /// files, logs, the runtime's own handles and connections being closed always have room.
    /// </summary>
    public static int SafeConnections(long? descriptors) =>
        descriptors is { } d ? (int)Math.Clamp(d / 2, 16, MaxDefaultConnections) : MaxDefaultConnections;
}
