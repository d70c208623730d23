using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CityFare.Platform.Diagnostics;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Hosting;

/// <summary>
/// The window library's own messages (warnings and errors; "WARNING: AUDIO: Failed to initialize playback device")
/// go to the platform log like every other line, instead of straight to the terminal past it. They come as a printf
/// format and its argument list, which the C library's vsnprintf formats; where it cannot be found the library
/// keeps printing them itself.
/// </summary>
internal static unsafe class RaylibTrace
{
    private const int BufferLength = 1024;
    private static readonly string[] CLibraries = ["libc.so.6", "libc.dylib", "msvcrt.dll"];
    private static PlatformLog? _log;
    private static delegate* unmanaged[Cdecl]<sbyte*, nuint, sbyte*, sbyte*, int> _format;

    public static void Install(PlatformLog log)
    {
        foreach (var name in CLibraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "vsnprintf", out var vsnprintf))
            {
                _format = (delegate* unmanaged[Cdecl]<sbyte*, nuint, sbyte*, sbyte*, int>)vsnprintf;
                _log = log;
                Raylib.SetTraceLogCallback(&Write);
                return;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* arguments)
    {
        var buffer = stackalloc sbyte[BufferLength];
        var length = _format(buffer, BufferLength, format, arguments);
        var text = length < 0 ? new string(format) : new string(buffer, 0, Math.Min(length, BufferLength - 1));
        var (word, channel) = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => ("WARNING", LogChannel.Error),
            TraceLogLevel.Error or TraceLogLevel.Fatal => ("ERROR", LogChannel.Error),
            _ => ("INFO", LogChannel.Info),
        };
        _log?.Write(channel, $"{word}: {text}");
    }
}
