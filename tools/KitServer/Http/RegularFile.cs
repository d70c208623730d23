using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CityFare.KitServer.Http;

/// <summary>What a name in the data folder is, without following it when it is a link.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Folder,
    Link,
    NamedPipe,
    Device,
    Socket,
}

/// <summary>
/// Reads a file only when it is a regular one. A named pipe opened the usual way waits for a writer and a
/// device such as /dev/zero never ends, so on Unix the kind is asked of the system, and the file is opened
/// without blocking and without following a link, then asked again on the open file (the name may have been
/// swapped in between).
/// </summary>
internal static partial class RegularFile
{
    /// <summary>Larger data files are refused, so memory stays bounded whatever the folder holds.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    private const int NoSuchFile = 2; // ENOENT
    private const int NoDeviceOrAddress = 6; // ENXIO: a socket opened as a file
    private const int NotAFolder = 20; // ENOTDIR

    /// <summary>ELOOP: the name is a link, which O_NOFOLLOW refuses to open.</summary>
    private static int LinkRefused => OperatingSystem.IsLinux() ? 40 : 62;

    /// <summary>The kind of <paramref name="path"/>; a link is reported as a link, not followed.</summary>
    /// <exception cref="IOException">The system cannot tell (no permission on a folder on the way, for one).</exception>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return KindOnWindows(path);
        }
        Span<byte> status = stackalloc byte[StatusBufferBytes];
        int result = OperatingSystem.IsLinux()
            ? StatxPath(AtCurrentFolder, path, AtSymlinkNoFollow, StatxType, status)
            : Intel() ? LstatIntel(path, status) : Lstat(path, status);
        if (result == 0)
        {
            return KindOfMode(status);
        }
        int error = Marshal.GetLastPInvokeError();
        return error is NoSuchFile or NotAFolder ? FileKind.Missing : throw SystemError("cannot look at the file", error);
    }

    /// <summary>The file's bytes; null when it is missing or not a regular file. Throws IOException when it cannot be read or is too large.</summary>
    public static byte[]? ReadAll(string path)
    {
        using FileStream? stream = Open(path);
        if (stream is null)
        {
            return null;
        }
        if (stream.Length > MaxBytes)
        {
            throw new IOException($"the file is larger than {MaxBytes} bytes");
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static FileStream? Open(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return KindOnWindows(path) == FileKind.Regular ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0) : null;
        }
        int flags = OperatingSystem.IsLinux()
            ? 0x800 | 0x80000 | 0x20000 // O_NONBLOCK | O_CLOEXEC | O_NOFOLLOW
            : 0x4 | 0x1000000 | 0x100;
        int descriptor = OpenFile(path, flags); // O_RDONLY is 0
        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            // A link (ELOOP under O_NOFOLLOW), a socket or a name gone meanwhile: not a regular file.
            return error is NoSuchFile or NotAFolder or NoDeviceOrAddress || error == LinkRefused
                ? null
                : throw SystemError("cannot open the file", error);
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            if (KindOfOpen(descriptor) != FileKind.Regular)
            {
                handle.Dispose();
                return null;
            }
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static FileKind KindOfOpen(int descriptor)
    {
        Span<byte> status = stackalloc byte[StatusBufferBytes];
        int result = OperatingSystem.IsLinux()
            ? StatxPath(descriptor, "", AtEmptyPath, StatxType, status)
            : Intel() ? FstatIntel(descriptor, status) : Fstat(descriptor, status);
        return result == 0 ? KindOfMode(status) : throw SystemError("cannot look at the open file", Marshal.GetLastPInvokeError());
    }

    private static FileKind KindOnWindows(string path)
    {
        var info = new FileInfo(path);
        return !info.Exists && !Directory.Exists(path) ? FileKind.Missing
            : info.Attributes.HasFlag(FileAttributes.ReparsePoint) ? FileKind.Link
            : info.Attributes.HasFlag(FileAttributes.Directory) ? FileKind.Folder
            : FileKind.Regular;
    }

    // The file type bits of the mode: Linux's struct statx keeps the mode at byte 28, macOS's struct stat at byte 4.
    private static FileKind KindOfMode(ReadOnlySpan<byte> status) =>
        (MemoryMarshal.Read<ushort>(status[(OperatingSystem.IsLinux() ? 28 : 4)..]) & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.NamedPipe,
            0xC000 => FileKind.Socket,
            _ => FileKind.Device, // character and block devices
        };

    private static IOException SystemError(string what, int error) => new($"{what}: {Marshal.GetPInvokeErrorMessage(error)}");

    /// <summary>macOS on Intel keeps the 64-bit-inode calls under their own names.</summary>
    private static bool Intel() => RuntimeInformation.ProcessArchitecture == Architecture.X64;

    // Room for Linux's struct statx (256 bytes) and macOS's struct stat (144 bytes).
    private const int StatusBufferBytes = 256;
    private const int AtCurrentFolder = -100; // AT_FDCWD
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1; // STATX_TYPE

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatxPath(int folder, string path, int flags, uint mask, Span<byte> status);

    [LibraryImport("libc", EntryPoint = "lstat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Lstat(string path, Span<byte> status);

    [LibraryImport("libc", EntryPoint = "lstat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LstatIntel(string path, Span<byte> status);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int Fstat(int descriptor, Span<byte> status);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int FstatIntel(int descriptor, Span<byte> status);
}
