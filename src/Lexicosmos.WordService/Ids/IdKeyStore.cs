using System.Security.Cryptography;

namespace Lexicosmos.WordService.Ids;

/// <summary>
/// Finds the key that signs client ids: the configured one, or else one generated on first
/// start and kept in the service's data folder with owner-only permissions, so restarts (and
/// replicas sharing the folder) keep accepting ids already handed out. The key is never logged.
/// A key file that others may read (copied in, restored from a backup) is made owner-only again,
/// with a warning, rather than used silently or refused: refusing would keep the service down
/// although the key still works, while the warning tells whoever runs it to replace the key if
/// someone else may have read it.
/// </summary>
static class IdKeyStore
{
    public const string FileName = "id-key";
    const int KeyBytes = 32;

    const UnixFileMode OthersMayAccess =
        UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    public static byte[] Resolve(string? configuredKey, string dataDirectory, ILogger? logger = null)
    {
        if (!string.IsNullOrWhiteSpace(configuredKey))
        {
            byte[] key;
            try
            {
                key = Convert.FromBase64String(configuredKey.Trim());
            }
            catch (FormatException)
            {
                throw new InvalidOperationException("WordService:IdKey is not valid base64.");
            }

            if (key.Length < KeyBytes)
                throw new InvalidOperationException($"WordService:IdKey must hold at least {KeyBytes} bytes.");

            return key;
        }

        return LoadOrCreate(dataDirectory, logger);
    }

    static byte[] LoadOrCreate(string dataDirectory, ILogger? logger)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
        {
            KeepPrivate(path, logger);
            return Read(path);
        }

        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dataDirectory);
        else Directory.CreateDirectory(dataDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        var temp = Path.Combine(dataDirectory, $"{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream)) writer.Write(Convert.ToBase64String(key));

        try
        {
            // No overwrite: when two processes start at once, the first key written wins and the
            // other process adopts it.
            File.Move(temp, path, overwrite: false);
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            File.Delete(temp);
            return Read(path);
        }
    }

    static void KeepPrivate(string path, ILogger? logger)
    {
        if (OperatingSystem.IsWindows()) return;

        var mode = File.GetUnixFileMode(path);
        if ((mode & OthersMayAccess) == 0) return;

        try
        {
            File.SetUnixFileMode(path, mode & ~OthersMayAccess);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"The id key file '{path}' can be read by other users and its permissions cannot be tightened ({e.Message}); make it readable by its owner only (chmod 600).");
        }

        logger?.LogWarning(
            "The id key file '{Path}' could be read by other users; it is now readable by its owner only. If anyone else may have read it, delete it to have a new key made (ids already handed out will then be refused).",
            path);
    }

    static byte[] Read(string path)
    {
        try
        {
            var key = Convert.FromBase64String(File.ReadAllText(path).Trim());
            if (key.Length >= KeyBytes) return key;
        }
        catch (FormatException)
        {
        }

        throw new InvalidOperationException($"The id key file '{path}' is corrupt; delete it to have a new key made (ids already handed out will then be refused).");
    }
}
