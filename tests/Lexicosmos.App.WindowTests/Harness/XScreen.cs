/*
 * Copies the top-left part of an X display's root window into a Picture. Each capture opens its
 * own connection, fetches one image, repacks its 32-bit pixels as RGB bytes, and releases image
 * and connection in nested finally blocks, so no state outlives a call.
 */
using System.Runtime.InteropServices;

namespace Lexicosmos.App.WindowTests.Harness;

/// <summary>Reads what an X display shows right now (XGetImage of the root window), at any moment of a run.</summary>
static unsafe class XScreen
{
    const string X11 = "libX11.so.6";
    const int ZPixmap = 2;

    [DllImport(X11)] static extern nint XOpenDisplay(byte* name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern XImage* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
    [DllImport(X11)] static extern int XFree(void* data);

    /// <summary>
    /// Mirrors the leading fields of Xlib's XImage, so their order and types must match the C
    /// struct. The masks are nuint because C declares them unsigned long.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public nuint RedMask, GreenMask, BlueMask;
    }

    public static Picture Capture(string display, int width, int height)
    {
        // Xlib expects a zero-terminated C string, and GetBytes adds no terminator itself.
        byte[] name = System.Text.Encoding.ASCII.GetBytes(display + "\0");
        nint d;
        fixed (byte* n = name) d = XOpenDisplay(n);
        if (d == 0) throw new InvalidOperationException($"Cannot open the X display {display}.");
        try
        {
            // The all-ones mask requests every bit plane.
            XImage* image = XGetImage(d, XDefaultRootWindow(d), 0, 0, (uint)width, (uint)height, ~(nuint)0, ZPixmap);
            if (image == null) throw new InvalidOperationException($"Cannot read the screen of {display}.");
            try
            {
                if (image->BitsPerPixel != 32) throw new NotSupportedException($"{image->BitsPerPixel} bits per pixel; the display must be 24-bit colour.");
                int rShift = Shift(image->RedMask), gShift = Shift(image->GreenMask), bShift = Shift(image->BlueMask);
                var rgb = new byte[width * height * 3];
                for (int y = 0; y < height; y++)
                {
                    // Rows are BytesPerLine apart, which may include padding, so width * 4 could
                    // skew the picture.
                    uint* row = (uint*)(image->Data + (long)y * image->BytesPerLine);
                    for (int x = 0; x < width; x++)
                    {
                        uint p = row[x];
                        int i = (y * width + x) * 3;
                        // The cast keeps the low eight bits: with mask 0xFF0000 the shift is 16,
                        // and 0x102030 gives 0x10.
                        rgb[i] = (byte)(p >> rShift);
                        rgb[i + 1] = (byte)(p >> gShift);
                        rgb[i + 2] = (byte)(p >> bShift);
                    }
                }
                return new Picture(width, height, rgb);
            }
            finally
            {
                // The pixels go first, because their pointer is read from the struct freed next.
                XFree(image->Data);
                XFree(image);
            }
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>
    /// The lowest set bit gives the shift: 0xFF00 yields 8.
    /// </summary>
    static int Shift(nuint mask) => mask == 0 ? 0 : System.Numerics.BitOperations.TrailingZeroCount((ulong)mask);
}
