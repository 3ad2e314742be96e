using System.Runtime.InteropServices;

namespace Longhaul.Engine.Storage;

/// <summary>What a path names once links are followed.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A named pipe, a socket or a device: opening one to read can block or never end.</summary>
    Special,
}

/// <summary>
/// The few file-system questions .NET cannot answer by itself on Linux: whether a path is a regular file before it
/// is opened (opening a named pipe blocks until someone writes to it), and flushing a folder so that a rename in it
/// survives a power cut. Elsewhere, or where the C library lacks a call, they fall back to what .NET can tell.
/// </summary>
internal static class FileChecks
{
    const int AtCurrentFolder = -100;
    const uint StatxType = 0x1;
    const int StatxModeOffset = 28;
    const int StatxSize = 256;
    const int TypeMask = 0xF000;
    const int RegularType = 0x8000;
    const int DirectoryType = 0x4000;
    // O_RDONLY | O_CLOEXEC: the same value on every Linux architecture .NET runs on (O_DIRECTORY is not, and a
    // read-only open of a folder needs no flag of its own).
    const int OpenReadOnly = 0x80000;

    static bool s_statxMissing;

    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && !s_statxMissing)
        {
            try
            {
                // statx's record has one layout on every architecture, unlike stat's.
                var record = new byte[StatxSize];
                if (statx(AtCurrentFolder, path, 0, StatxType, record) != 0)
                {
                    return Marshal.GetLastPInvokeError() == 2 /* ENOENT */ ? FileKind.Missing : FallbackKindOf(path);
                }
                int type = BitConverter.ToUInt16(record, StatxModeOffset) & TypeMask;
                return type switch
                {
                    RegularType => FileKind.Regular,
                    DirectoryType => FileKind.Directory,
                    _ => FileKind.Special,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                s_statxMissing = true;
            }
        }
        return FallbackKindOf(path);
    }

    /// <summary>Makes the folder's entries (a file just renamed into it) durable. Best effort: a failure only costs durability.</summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int descriptor = open(folder, OpenReadOnly);
            if (descriptor < 0) return;
            _ = fsync(descriptor);
            _ = close(descriptor);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    static FileKind FallbackKindOf(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int descriptor);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int descriptor);
}
