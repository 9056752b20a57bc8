using System.Runtime.InteropServices;

namespace Lexicosmos.Engine.Raylib.Rendering;

/// <summary>The few GL switches raylib's own layer does not offer.</summary>
internal static partial class GlCapabilities
{
    const uint SampleAlphaToCoverage = 0x809E;
    const uint SampleBuffers = 0x80A8;

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void Enable(uint capability);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void Disable(uint capability);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static unsafe partial void GetIntegerv(uint name, int* value);

    /// <summary>
    /// Whether the window's framebuffer has samples (the multisampling asked for was granted). False
    /// where the GL library cannot be called directly; the renderer then keeps to what raylib offers.
    /// </summary>
    public static unsafe bool Multisampled()
    {
        try
        {
            int buffers = 0;
            GetIntegerv(SampleBuffers, &buffers);
            return buffers > 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// With multisampling, a fragment's alpha decides how many of its samples it covers, instead of being
    /// blended: a soft edge then leaves the uncovered samples free for whatever is drawn there later.
    /// </summary>
    public static void AlphaToCoverage(bool on)
    {
        if (on) Enable(SampleAlphaToCoverage); else Disable(SampleAlphaToCoverage);
    }
}
