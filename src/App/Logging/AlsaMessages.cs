using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CityFare.App.Logging;

/// <summary>
/// Linux's sound library prints some thirty lines of its own to the error stream when a machine has no sound
/// device, past the game's log. The game says it once itself ("no sound device available"), so the library's
/// messages are turned off before the window opens, where the library is installed at all.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
        }
    }

    // The library's handler takes a printf format and its arguments; the arguments after the format are ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
