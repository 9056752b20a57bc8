using System.Numerics;
using Lexicosmos.Engine.Raylib.UI;

namespace Lexicosmos.Engine.Raylib;

/// <summary>
/// Failures of the window layer, written once to the log and shown for a while at the bottom of the
/// screen; a failure that repeats every frame is reported only the first time.
/// </summary>
sealed class ErrorOverlay
{
    public const float ShowSeconds = 10f;
    const int MaxShown = 3;

    readonly ILog _log;
    readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    readonly List<(string Text, double Until)> _shown = new();
    double _now;

    public ErrorOverlay(ILog log) => _log = log;

    public IReadOnlyCollection<string> Reported => _seen;

    public void Report(string message)
    {
        if (!_seen.Add(message)) return;
        _log.Write(message);
        _shown.Add((message, _now + ShowSeconds));
        if (_shown.Count > MaxShown) _shown.RemoveAt(0);
    }

    public void Draw(UiPainter paint, double now, int screenHeight)
    {
        _now = now;
        _shown.RemoveAll(s => s.Until < now);
        float y = screenHeight - 12;
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            y -= 24;
            float w = paint.Measure(_shown[i].Text, 16) + 20;
            paint.Box(new ScreenRect(10, y - 3, w, 22), new Color32(60, 6, 10, 220), 5);
            paint.Line(_shown[i].Text, new Vector2(20, y), 16, new Color32(255, 150, 150, 255));
        }
    }
}
