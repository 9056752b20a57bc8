using System.Text.Json;

namespace Lexicosmos.Engine;

/// <summary>
/// Integers, and lists of short texts (recent words), by string key that persist across runs, in one JSON file. Every change is written at once,
/// atomically (a temporary file renamed over the old one), so a crash never leaves a half-written file.
/// A corrupt or unreadable file is logged and treated as empty; it is never a crash.
/// </summary>
public sealed class SettingsStore
{
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<string>> _lists = new(StringComparer.Ordinal);
    readonly string? _path;
    readonly Action<string>? _log;

    SettingsStore(string? path, Action<string>? log)
    {
        _path = path;
        _log = log;
        if (path != null) Load();
    }

    /// <summary>A store kept in memory only (tests, or when no folder can be written).</summary>
    public static SettingsStore InMemory() => new(null, null);

    /// <summary>The store in a folder (created when missing); the file is "settings.json" in it.</summary>
    public static SettingsStore InFolder(string folder, Action<string>? log = null) =>
        new(Path.Combine(Path.GetFullPath(folder), FileName), log);

    public const string FileName = "settings.json";

    /// <summary>The system's settings folder for the app (on Linux $XDG_CONFIG_HOME/lexicosmos, or ~/.config/lexicosmos); see <see cref="AppFolders"/>.</summary>
    public static string DefaultFolder() => AppFolders.Current.Settings;

    public string? FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key) || _lists.ContainsKey(key);

    /// <summary>The list of texts stored under the key, or an empty list.</summary>
    public IReadOnlyList<string> GetStrings(string key) => _lists.TryGetValue(key, out var v) ? v.ToArray() : [];

    public void SetStrings(string key, IEnumerable<string> values)
    {
        _lists[key] = values.ToList();
        Save();
    }

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key) | _lists.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        _lists.Clear();
        Save();
    }

    void Load()
    {
        try
        {
            if (!File.Exists(_path)) return;
            var text = File.ReadAllText(_path!);
            var doc = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text);
            if (doc is null) throw new JsonException("The file holds no object.");
            foreach (var (k, v) in doc)
            {
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) _values[k] = i;
                else if (v.ValueKind == JsonValueKind.Array)
                    _lists[k] = v.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToList();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            _lists.Clear();
            _log?.Invoke($"Settings file {_path} could not be read ({e.Message}); starting with empty settings.");
        }
    }

    void Save()
    {
        if (_path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            string tmp = _path + ".tmp";
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var all = new SortedDictionary<string, object>(StringComparer.Ordinal);
                foreach (var (k, v) in _values) all[k] = v;
                foreach (var (k, v) in _lists) all[k] = v;
                JsonSerializer.Serialize(stream, all, new JsonSerializerOptions { WriteIndented = true });
                // On disk before the rename, so a power cut leaves either the old file or the new one.
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"Settings could not be saved to {_path}: {e.Message}");
        }
    }
}
