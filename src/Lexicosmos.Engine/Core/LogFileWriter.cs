using System.Collections.Concurrent;
using System.Text;

namespace Lexicosmos.Engine;

/// <summary>
/// Appends log lines to a file on a background thread. The file belongs to one running instance: it is held
/// with an exclusive lock, and a second instance takes the next free name ("lexicosmos-2.log", ...), so two
/// instances never interleave or rotate each other's lines. When a line would take the file past its size
/// limit, the file becomes "NAME.1", the old "NAME.1" becomes "NAME.2" (the older one is dropped) and a
/// fresh file is started.
/// </summary>
public sealed class LogFileWriter : IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;
    public const int KeptOldFiles = 2;
    const int MaxInstances = 9;

    readonly BlockingCollection<string> _queue = new(new ConcurrentQueue<string>());
    readonly Thread _thread;
    readonly long _maxBytes;
    readonly ManualResetEventSlim _idle = new(true);
    FileStream _stream;
    StreamWriter _writer;
    long _size;

    LogFileWriter(string path, int instance, FileStream stream, long maxBytes)
    {
        Path = path;
        Instance = instance;
        _maxBytes = maxBytes;
        _stream = stream;
        _writer = NewWriter(stream);
        _size = stream.Length;
        _thread = new Thread(Run) { IsBackground = true, Name = "Log file writer" };
        _thread.Start();
    }

    /// <summary>The file being written now.</summary>
    public string Path { get; }

    /// <summary>Which instance's file this is: 1 for the path itself, N for "name-N.log".</summary>
    public int Instance { get; }

    /// <summary>
    /// Opens the first free instance file for the path; null (and a message) when none can be opened. A file
    /// held by another running instance is no error: the next name is tried, and the message stays null.
    /// </summary>
    public static LogFileWriter? Open(string path, long maxBytes, out string? error)
    {
        error = null;
        string full = System.IO.Path.GetFullPath(path);
        try { Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Cannot open the log file {path}: {e.Message}";
            return null;
        }
        for (int n = 1; n <= MaxInstances; n++)
        {
            string candidate = InstancePath(full, n);
            try { return new LogFileWriter(candidate, n, OpenExclusive(candidate), maxBytes); }
            catch (IOException) when (n < MaxInstances) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"Cannot open the log file {path}: {e.Message}";
                return null;
            }
        }
        return null;
    }

    /// <summary>"dir/name.log" for the first instance, "dir/name-N.log" for the N-th.</summary>
    public static string InstancePath(string path, int n)
    {
        if (n <= 1) return path;
        string dir = System.IO.Path.GetDirectoryName(path) ?? "";
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        return System.IO.Path.Combine(dir, $"{name}-{n}{System.IO.Path.GetExtension(path)}");
    }

    // No sharing: on Linux this takes an exclusive advisory lock that other instances see, while tools
    // that only read (tail, less) still can; the open file can still be renamed by its owner.
    static FileStream OpenExclusive(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.None);

    static StreamWriter NewWriter(FileStream s) => new(s, new UTF8Encoding(false)) { AutoFlush = false };

    /// <summary>Queues a line; it reaches the file shortly after, in order.</summary>
    public void Enqueue(string line)
    {
        if (_queue.IsAddingCompleted) return;
        _idle.Reset();
        try { _queue.Add(line); }
        catch (InvalidOperationException) { }
    }

    /// <summary>Waits until every line queued so far is in the file (for tests and before quitting).</summary>
    public void Flush(TimeSpan timeout)
    {
        if (_queue.Count == 0 && _idle.IsSet) return;
        _idle.Wait(timeout);
    }

    void Run()
    {
        foreach (string line in _queue.GetConsumingEnumerable())
        {
            WriteLine(line);
            if (_queue.Count == 0)
            {
                try { _writer.Flush(); }
                catch (IOException) { }
                if (_queue.Count == 0) _idle.Set();
            }
        }
        try { _writer.Flush(); }
        catch (IOException) { }
        _idle.Set();
    }

    void WriteLine(string line)
    {
        long bytes = Encoding.UTF8.GetByteCount(line) + 1;
        if (_size > 0 && _size + bytes > _maxBytes) Rotate();
        try
        {
            _writer.Write(line);
            _writer.Write('\n');
            _size += bytes;
        }
        catch (IOException) { }
    }

    /// <summary>
    /// Renames the open file (the lock stays with it), so no other instance can take the name between the
    /// rename and the opening of the fresh file.
    /// </summary>
    void Rotate()
    {
        try
        {
            _writer.Flush();
            for (int k = KeptOldFiles; k >= 1; k--)
            {
                string from = k == 1 ? Path : $"{Path}.{k - 1}";
                if (File.Exists(from)) File.Move(from, $"{Path}.{k}", overwrite: true);
            }
            var fresh = OpenExclusive(Path);
            _writer.Dispose();
            _stream = fresh;
            _writer = NewWriter(fresh);
            _size = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep writing where we are; the next line tries again.
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
        _writer.Dispose();
        _stream.Dispose();
        _queue.Dispose();
        _idle.Dispose();
    }
}
