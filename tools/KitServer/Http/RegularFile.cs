using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CityFare.KitServer.Http;

/// <summary>
/// Reads a file only when it is a regular one. Opening a named pipe the usual way waits for a
/// writer, which would hang the request, so on Unix the file is opened without blocking and kept
/// only if it can seek, as regular files can and pipes cannot.
/// </summary>
internal static partial class RegularFile
{
    /// <summary>Larger data files are refused, so a device that never ends cannot fill the memory.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>The file's bytes; null when it is missing or not a regular file. Throws IOException when it cannot be read or is too large.</summary>
    public static byte[]? ReadAll(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        using var stream = Open(path);
        if (stream is null || !stream.CanSeek)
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
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        int nonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4; // O_NONBLOCK
        int closeOnExec = OperatingSystem.IsLinux() ? 0x80000 : 0x1000000; // O_CLOEXEC
        int descriptor = OpenFile(path, nonBlocking | closeOnExec); // O_RDONLY is 0
        if (descriptor < 0)
        {
            throw new IOException($"cannot open the file (error {Marshal.GetLastPInvokeError()})");
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);
}
