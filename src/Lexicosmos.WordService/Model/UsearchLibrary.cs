using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lexicosmos.WordService.Model;

/// <summary>
/// The USearch library's C interface (usearch.h), called directly: its .NET wrapper offers no
/// way to reserve room for many vectors before adding them from several threads (its add grows
/// the index one vector at a time, through a check that is not safe to run on several threads at
/// once), and the C interface's reserve needs the index handle, which the wrapper keeps to
/// itself. The native library is the one the Cloud.Unum.USearch package ships. Every call
/// reports failure through its last argument, a message or null.
/// </summary>
static partial class UsearchLibrary
{
    const string Library = "libusearch_c";

    /// <summary>usearch_init_options_t, field for field.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct InitOptions
    {
        public uint MetricKind;
        public nint Metric;
        public uint Quantization;
        public nuint Dimensions;
        public nuint Connectivity;
        public nuint ExpansionAdd;
        public nuint ExpansionSearch;
        public byte Multi;
    }

    // usearch_metric_kind_t and usearch_scalar_kind_t values.
    public const uint MetricCos = 1;
    public const uint ScalarFloat32 = 1;
    public const uint ScalarFloat16 = 3;

    /// <summary>An index the library made; freed with it.</summary>
    public sealed class IndexHandle() : SafeHandleZeroOrMinusOneIsInvalid(ownsHandle: true)
    {
        protected override bool ReleaseHandle()
        {
            usearch_free(handle, out _);
            return true;
        }
    }

    public static IndexHandle Init(in InitOptions options)
    {
        var copy = options;
        var index = usearch_init(ref copy, out var error);
        var handle = new IndexHandle();
        Marshal.InitHandle(handle, index);
        if (error != 0)
        {
            handle.Dispose();
            throw Fail(error);
        }

        return handle;
    }

    public static void Reserve(IndexHandle index, long capacity)
    {
        usearch_reserve(index, (nuint)capacity, out var error);
        Check(0, error);
    }

    public static unsafe void Add(IndexHandle index, ulong key, ReadOnlySpan<float> vector)
    {
        fixed (float* v = vector)
        {
            usearch_add(index, key, v, ScalarFloat32, out var error);
            Check(0, error);
        }
    }

    /// <summary>Up to keys.Length nearest keys to the query, nearest first; returns how many were found.</summary>
    public static unsafe int Search(IndexHandle index, ReadOnlySpan<float> query, Span<ulong> keys, Span<float> distances)
    {
        fixed (float* q = query)
        fixed (ulong* k = keys)
        fixed (float* d = distances)
        {
            var found = usearch_search(index, q, ScalarFloat32, (nuint)Math.Min(keys.Length, distances.Length), k, d, out var error);
            return (int)Check(found, error);
        }
    }

    public static void Save(IndexHandle index, string path)
    {
        usearch_save(index, path, out var error);
        Check(0, error);
    }

    /// <summary>Opens a saved index memory-mapped, without reading it into memory.</summary>
    public static void View(IndexHandle index, string path)
    {
        usearch_view(index, path, out var error);
        Check(0, error);
    }

    public static long Size(IndexHandle index) => (long)Check(usearch_size(index, out var e), e);

    public static long Capacity(IndexHandle index) => (long)Check(usearch_capacity(index, out var e), e);

    public static long Dimensions(IndexHandle index) => (long)Check(usearch_dimensions(index, out var e), e);

    public static long Connectivity(IndexHandle index) => (long)Check(usearch_connectivity(index, out var e), e);

    static nuint Check(nuint value, nint error) => error == 0 ? value : throw Fail(error);

    static UsearchException Fail(nint error) => new(Marshal.PtrToStringUTF8(error) ?? "The USearch library reported an error.");

    [LibraryImport(Library)]
    private static partial nint usearch_init(ref InitOptions options, out nint error);

    [LibraryImport(Library)]
    private static partial void usearch_free(nint index, out nint error);

    [LibraryImport(Library)]
    private static partial void usearch_reserve(IndexHandle index, nuint capacity, out nint error);

    [LibraryImport(Library)]
    private static unsafe partial void usearch_add(IndexHandle index, ulong key, float* vector, uint vectorKind, out nint error);

    [LibraryImport(Library)]
    private static unsafe partial nuint usearch_search(IndexHandle index, float* query, uint queryKind, nuint count, ulong* keys, float* distances, out nint error);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void usearch_save(IndexHandle index, string path, out nint error);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial void usearch_view(IndexHandle index, string path, out nint error);

    [LibraryImport(Library)]
    private static partial nuint usearch_size(IndexHandle index, out nint error);

    [LibraryImport(Library)]
    private static partial nuint usearch_capacity(IndexHandle index, out nint error);

    [LibraryImport(Library)]
    private static partial nuint usearch_dimensions(IndexHandle index, out nint error);

    [LibraryImport(Library)]
    private static partial nuint usearch_connectivity(IndexHandle index, out nint error);
}

/// <summary>A failure the USearch library reported, with its message.</summary>
sealed class UsearchException(string message) : IOException(message);
