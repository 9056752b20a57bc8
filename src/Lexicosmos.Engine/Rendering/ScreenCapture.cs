namespace Lexicosmos.Engine;

/// <summary>One picture of the window that a behaviour asked for, and whom to tell when it is written.</summary>
public sealed record ScreenCaptureRequest(string Path, Action<bool, string?> Done);

/// <summary>
/// Pictures of the window asked for by behaviours. The window host serves them once the frame they
/// were asked in has been drawn, and tells each asker whether its file was written; without a window
/// (headless runs) they wait until a test serves them.
/// </summary>
public sealed class ScreenCapture
{
    readonly Queue<ScreenCaptureRequest> _pending = new();

    /// <summary>Asks for a PNG of the next drawn frame at <paramref name="path"/>; <paramref name="done"/> hears (written, error).</summary>
    public void Request(string path, Action<bool, string?> done) => _pending.Enqueue(new ScreenCaptureRequest(path, done));

    public int PendingCount => _pending.Count;

    /// <summary>The oldest request not yet served, taken off the queue.</summary>
    public bool TryTake(out ScreenCaptureRequest request) => _pending.TryDequeue(out request!);
}
