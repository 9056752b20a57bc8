using System.Runtime.InteropServices;

namespace Lexicosmos.Engine.Raylib.Rendering;

/// <summary>
/// The few GL switches raylib's own layer does not offer. Where the GL library cannot be called directly,
/// they do nothing and the renderer keeps to what raylib offers.
/// </summary>
static partial class GlCapabilities
{
    const uint SampleAlphaToCoverage = 0x809E;
    const uint SampleBuffers = 0x80A8;
    const uint MultisampleRasterization = 0x809D;

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void Enable(uint capability);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void Disable(uint capability);

    const uint ProgramPointSizeCapability = 0x8642;
    const int PointsMode = 0x0000;

    [LibraryImport("libGL.so.1", EntryPoint = "glDrawArrays")]
    private static partial void GlDrawArrays(int mode, int first, int count);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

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
    public static void AlphaToCoverage(bool on) => Switch(SampleAlphaToCoverage, on);

    /// <summary>
    /// Turns multisampled rasterization on or off (on is the GL's default). Off, a pixel is covered as a
    /// whole or not at all, but each of its samples is still depth-tested and written: right for what has
    /// no geometric edge of its own to smooth, such as distance-field text, whose edges its shader softens,
    /// or the sky, whose only edges are the bodies' (already in the samples). Under software GL that saves
    /// working out four coverages per pixel.
    /// </summary>
    public static void Multisample(bool on) => Switch(MultisampleRasterization, on);

    /// <summary>
    /// Hands the GL what has been drawn so far without waiting for it. A software GL collects a frame's
    /// draws and fills pixels only when it is told to (or decides to, and then waits for it there): told
    /// after the bodies, its rasterizer threads fill them while this thread goes on with the sky, the
    /// labels and the panels.
    /// </summary>
    public static void Flush()
    {
        if (_unavailable) return;
        try { GlFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }

    // Set once the GL library turns out not to be callable directly: the switches then do nothing.
    static bool _unavailable;

    static void Switch(uint capability, bool on)
    {
        if (_unavailable) return;
        try
        {
            if (on) Enable(capability); else Disable(capability);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }

    /// <summary>
    /// Draws vertices [first, first + count) of the bound vertex array as points, each as large as its
    /// vertex program says (gl_PointSize). False, having drawn nothing, where the GL library cannot be
    /// called directly: the caller then draws its points another way.
    /// </summary>
    public static bool DrawPoints(int first, int count)
    {
        if (_unavailable) return false;
        try
        {
            Enable(ProgramPointSizeCapability);
            GlDrawArrays(PointsMode, first, count);
            Disable(ProgramPointSizeCapability);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }
}
