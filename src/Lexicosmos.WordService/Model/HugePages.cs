using System.Runtime.InteropServices;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// Asks Linux to back a large, pinned array with 2 MB pages. Every query reads the whole sketch and
/// some float rows, and between requests they have left the caches: each 4 KB page is then a page-table
/// walk and a stop for the hardware prefetcher, which does not cross pages. Measured here on the bundled
/// model, a search after other work has evicted the caches took 0.89–0.91 of the time with 2 MB pages
/// (two copies of the model in one process, queries alternating). Only a hint: where the kernel or the
/// system does not offer it, nothing changes, and the contents never do.
/// </summary>
internal static partial class HugePages
{
    private const nint PageBytes = 2 * 1024 * 1024;
    private const int AdviseHugePages = 14; // MADV_HUGEPAGE: fault this range in as 2 MB pages
    private const int AdviseCollapse = 25; // MADV_COLLAPSE: turn the pages already there into 2 MB ones now

    private static bool _unavailable;

    /// <summary>Off only for a benchmark that holds a model with huge pages against one without.</summary>
    internal static bool Enabled { get; set; } = true;

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(nint address, nuint length, int advice);

    /// <summary>An array of <paramref name="length"/> elements that never moves, so its pages can be advised.</summary>
    public static T[] PinnedArray<T>(long length) where T : unmanaged => GC.AllocateArray<T>(checked((int)length), pinned: true);

    /// <summary>
    /// A pinned byte array with room for <paramref name="length"/> bytes from <paramref name="start"/> on,
    /// where start is a 2 MB boundary when the data spans at least one such page (the array is then up to
    /// 4 MB longer than the data; the room around it is never touched): so every page of the data can be
    /// a huge one, not only those that happen to lie whole inside the array.
    /// </summary>
    public static byte[] PinnedAlignedBytes(long length, out int start)
    {
        if (length < PageBytes)
        {
            start = 0;
            return PinnedArray<byte>(length);
        }

        var array = GC.AllocateUninitializedArray<byte>(checked((int)(length + 2 * PageBytes)), pinned: true);
        start = (int)(PageStart(array, 0) - Address(array));
        array.AsSpan(start, checked((int)length)).Clear();
        return array;
    }

    /// <summary>
    /// Backs the 2 MB pages that <paramref name="length"/> elements of <paramref name="pinned"/> from
    /// <paramref name="start"/> on lie in with huge pages, as far as they lie inside the array (the array
    /// must come from <see cref="PinnedArray{T}"/> or <see cref="PinnedAlignedBytes"/>); call it once the
    /// array holds its data.
    /// </summary>
    public static unsafe void Back<T>(T[] pinned, long start = 0, long length = -1) where T : unmanaged
    {
        if (length < 0)
        {
            length = pinned.Length - start;
        }

        if (_unavailable || !Enabled || !OperatingSystem.IsLinux() || length <= 0)
        {
            return;
        }

        var arrayStart = Address(pinned);
        var arrayEnd = arrayStart + (nint)((long)pinned.Length * sizeof(T));
        var first = PageStart(pinned, start * sizeof(T));
        // The last page may run past the data into the array's spare room, never past the array.
        var end = Math.Min((arrayStart + (nint)((start + length) * sizeof(T)) + PageBytes - 1) & ~(PageBytes - 1), arrayEnd & ~(PageBytes - 1));
        if (end <= first)
        {
            return;
        }

        try
        {
            // A refusal (an older kernel, huge pages turned off) leaves the pages as they are.
            if (Madvise(first, (nuint)(end - first), AdviseHugePages) == 0)
            {
                Madvise(first, (nuint)(end - first), AdviseCollapse);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    private static unsafe nint Address<T>(T[] pinned) where T : unmanaged
    {
        fixed (T* p = pinned)
        {
            return (nint)p;
        }
    }

    /// <summary>The first 2 MB boundary at or after byte <paramref name="offset"/> of the array.</summary>
    private static nint PageStart<T>(T[] pinned, long offset) where T : unmanaged =>
        (Address(pinned) + (nint)offset + PageBytes - 1) & ~(PageBytes - 1);
}
