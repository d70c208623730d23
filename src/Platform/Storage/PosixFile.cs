using System.Runtime.InteropServices;
using System.Text;

namespace CityFare.Platform.Storage;

/// <summary>
/// A file on Linux replaced whole through a temporary file beside it, written straight through libc: a
/// FileStream and its handle are objects made for every write, and the game saves its preferences during
/// play. The temporary file is created readable by its owner only in the same call that makes it, then
/// flushed to disk and renamed over the file, so a crash leaves the old file or the new one. macOS has other
/// flag values and passes the variadic mode argument of <c>open</c> on the stack on arm64, so it is left to
/// FileStream.
/// </summary>
internal sealed partial class PosixFile
{
    // Linux's values, the same on every architecture .NET runs on there.
    private const int O_WRONLY = 0x1;
    private const int O_CREAT = 0x40;
    private const int O_TRUNC = 0x200;
    private const int O_CLOEXEC = 0x80000;
    private const int EINTR = 4;
    private const int OwnerReadWrite = 0x180; // 0600

    // Null-terminated UTF-8, made once, so a write marshals nothing.
    private readonly byte[] _path;
    private readonly byte[] _tempPath;

    public PosixFile(string path, string tempPath)
    {
        _path = NativePath(path);
        _tempPath = NativePath(tempPath);
        BindCalls();
    }

    public static bool IsSupported => OperatingSystem.IsLinux();

    /// <summary>Writes <paramref name="contents"/> to the temporary file, flushes it to disk and renames it over the file.</summary>
    /// <exception cref="IOException">A call failed; the message names the call, the file and the system's reason.</exception>
    public unsafe void Replace(ReadOnlySpan<byte> contents)
    {
        fixed (byte* temp = _tempPath)
        fixed (byte* path = _path)
        {
            int fd;
            while ((fd = Open(temp, O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC, OwnerReadWrite)) < 0)
            {
                ThrowUnlessInterrupted("open", _tempPath);
            }
            try
            {
                WriteAll(fd, contents);
                while (Fsync(fd) != 0)
                {
                    ThrowUnlessInterrupted("fsync", _tempPath);
                }
            }
            finally
            {
                // Once fsync has returned the bytes are on disk, so a failing close loses nothing (FileStream
                // ignores it too). Linux releases the descriptor even then, so it is never closed twice, not on EINTR either.
                _ = Close(fd);
            }
            if (Rename(temp, path) != 0)
            {
                Throw("rename", _tempPath);
            }
        }
    }

    /// <summary>
    /// Each call is bound to libc at its first use, which allocates (about 200 bytes); made here, at start, with
    /// arguments every one of them refuses (an empty path, no descriptor), that is not part of the first save.
    /// </summary>
    private static unsafe void BindCalls()
    {
        byte empty = 0;
        _ = Open(&empty, O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC, OwnerReadWrite);
        _ = Write(-1, &empty, 0);
        _ = Fsync(-1);
        _ = Close(-1);
        _ = Rename(&empty, &empty);
    }

    private unsafe void WriteAll(int fd, ReadOnlySpan<byte> contents)
    {
        fixed (byte* start = contents)
        {
            var done = 0;
            while (done < contents.Length)
            {
                var written = Write(fd, start + done, contents.Length - done);
                if (written > 0)
                {
                    done += (int)written;
                }
                else if (written == 0)
                {
                    // Not for a regular file; looping on it would hang the game.
                    throw new IOException($"write of {Text(_tempPath)} wrote nothing");
                }
                else
                {
                    ThrowUnlessInterrupted("write", _tempPath);
                }
            }
        }
    }

    private static void ThrowUnlessInterrupted(string call, byte[] path)
    {
        if (Marshal.GetLastPInvokeError() != EINTR)
        {
            Throw(call, path);
        }
    }

    private static void Throw(string call, byte[] path)
    {
        var reason = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        throw new IOException($"{call} of {Text(path)} failed: {reason}");
    }

    private static string Text(byte[] path) => Encoding.UTF8.GetString(path.AsSpan(0, path.Length - 1));

    private static byte[] NativePath(string path)
    {
        // A NUL would end the path early, at another file; .NET's own file calls refuse it the same way.
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            throw new ArgumentException($"The path {path} holds a NUL character.", nameof(path));
        }
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static unsafe partial int Open(byte* path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static unsafe partial int Rename(byte* from, byte* to);
}
