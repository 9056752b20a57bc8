namespace Lexicosmos.Engine;

/// <summary>Time as the frame loop stamps it at the start of each frame.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds since the scene started, stamped at the start of the frame.</summary>
    public float TimeSinceStart { get; internal set; }

    public int FrameCount { get; internal set; }
}
