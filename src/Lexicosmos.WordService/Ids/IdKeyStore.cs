using System.Security.Cryptography;

namespace Lexicosmos.WordService.Ids;

/// <summary>
/// Finds the key that signs client ids: the configured one, or else one generated on first
/// start and kept in the service's data folder with owner-only permissions, so restarts (and
/// replicas sharing the folder) keep accepting ids already handed out. The key is never logged.
/// </summary>
internal static class IdKeyStore
{
    public const string FileName = "id-key";
    private const int KeyBytes = 32;

    public static byte[] Resolve(string? configuredKey, string dataDirectory)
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
            {
                throw new InvalidOperationException($"WordService:IdKey must hold at least {KeyBytes} bytes.");
            }

            return key;
        }

        return LoadOrCreate(dataDirectory);
    }

    private static byte[] LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
        {
            return Read(path);
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dataDirectory);
        }
        else
        {
            Directory.CreateDirectory(dataDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        var temp = Path.Combine(dataDirectory, $"{FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(Convert.ToBase64String(key));
        }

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

    private static byte[] Read(string path)
    {
        try
        {
            var key = Convert.FromBase64String(File.ReadAllText(path).Trim());
            if (key.Length >= KeyBytes)
            {
                return key;
            }
        }
        catch (FormatException)
        {
        }

        throw new InvalidOperationException($"The id key file '{path}' is corrupt; delete it to have a new key made (ids already handed out will then be refused).");
    }
}
