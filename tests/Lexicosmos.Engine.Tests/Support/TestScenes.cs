/*
 * Shared helpers that build a scene with an in-memory log, step it at a fixed frame time and make
 * mouse input for one frame.
 */
using System.Numerics;

namespace Lexicosmos.Engine.Tests.Support;

public static class TestScenes
{
    public const float Dt = 0.1f;

    public static Scene New(MemoryLog? log = null) => new(new SceneOptions { Log = log ?? new MemoryLog() });

    /// <summary>
    /// The cast holds for scenes from New; a scene with another kind of log throws
    /// InvalidCastException here.
    /// </summary>
    public static MemoryLog LogOf(Scene scene) => (MemoryLog)scene.Log;

    /// <summary>Runs frames of <see cref="Dt"/> seconds with no input.</summary>
    public static void Steps(this Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++) scene.Step(Dt);
    }

    /// <summary>
    /// Keys are given as held, not as newly pressed.
    /// </summary>
    public static RawInput Mouse(float x, float y, bool left = false, bool right = false, float wheel = 0,
        params Key[] held) =>
        new()
        {
            MousePosition = new Vector2(x, y),
            LeftButton = left,
            RightButton = right,
            Wheel = wheel,
            KeysHeld = new HashSet<Key>(held),
        };
}
