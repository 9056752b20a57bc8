using System.Runtime.InteropServices;

namespace Lexicosmos.WordService.Import;

/// <summary>
/// What a path names, following links: the device and inode that make a file itself (so two names of one
/// file, through a symbolic or a hard link, compare equal), and whether it is a regular file. The runtime
/// has no call for either, so on Linux this asks the C library's stat; elsewhere the device and inode are
/// approximated by the path with its links resolved, and every existing non-folder counts as a regular file.
/// </summary>
readonly record struct FileIdentity(ulong Device, ulong Inode, string FallbackPath, bool IsRegularFile, bool IsFolder)
{
    const uint TypeMask = 0xF000; // S_IFMT
    const uint RegularType = 0x8000; // S_IFREG
    const uint FolderType = 0x4000; // S_IFDIR

    /// <summary>The identity of what <paramref name="path"/> names; null when nothing exists there.</summary>
    public static FileIdentity? Of(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64)
            return OfLinux(full);

        if (Directory.Exists(full)) return new FileIdentity(0, 0, Resolve(full), IsRegularFile: false, IsFolder: true);

        return File.Exists(full) ? new FileIdentity(0, 0, Resolve(full), IsRegularFile: true, IsFolder: false) : null;
    }

    /// <summary>Whether both name the same file.</summary>
    public bool IsSameFileAs(FileIdentity other) =>
        OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64
            ? Device == other.Device && Inode == other.Inode
            : string.Equals(FallbackPath, other.FallbackPath, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    static string Resolve(string full)
    {
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            return full;
        }
    }

    static unsafe FileIdentity? OfLinux(string full)
    {
        // struct stat: st_dev and st_ino lead on both; st_mode follows st_nlink (8 bytes) on x86-64,
        // and comes before a 4-byte st_nlink on arm64. 256 bytes cover either layout (144 and 128).
        var buffer = stackalloc byte[256];
        if (Stat(full, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            const int noEntry = 2, notFolder = 20;
            if (errno is noEntry or notFolder) return null;

            throw new IOException($"Cannot look at '{full}': {Marshal.GetPInvokeErrorMessage(errno)}.");
        }

        var device = *(ulong*)buffer;
        var inode = *(ulong*)(buffer + 8);
        var mode = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? *(uint*)(buffer + 24) : *(uint*)(buffer + 16);
        var type = mode & TypeMask;
        return new FileIdentity(device, inode, full, type == RegularType, type == FolderType);
    }

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    static unsafe extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* buffer);
}
