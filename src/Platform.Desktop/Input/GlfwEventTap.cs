using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CityFare.Platform.Diagnostics;
using CityFare.Platform.Input;
using Raylib_cs;
using PlatformMouse = CityFare.Platform.Input.MouseButton;

namespace CityFare.Platform.Desktop.Input;

/// <summary>
/// The window's own key and mouse-button events, as GLFW reports them, queued into the input
/// model. Raylib samples the state once a frame, so a click whose press and release both fall
/// between two frames would be lost; GLFW inside Raylib's native library calls a callback for
/// each of them. Raylib's library does not export GLFW, so the setters are found in the
/// library's symbol table (Linux builds keep it) and our callbacks are chained in front of
/// Raylib's, which still run first (F12 excepted, see <see cref="OnKey"/>). Elsewhere, or when the
/// library is not the one expected, the tap stays off and input is sampled as before.
/// </summary>
internal static unsafe class GlfwEventTap
{
    private const int GlfwRelease = 0;
    private const int GlfwPress = 1;
    private const int GlfwKeyF12 = 301;

    private static InputState? _input;
    private static Dictionary<int, Key> _keys = [];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _raylibKey;

    /// <summary>Chains the callbacks onto Raylib's open window, feeding <paramref name="input"/>; false (with a log line saying why) when it cannot.</summary>
    public static bool TryAttach(InputState input, IReadOnlyDictionary<int, Key> keys, PlatformLog log)
    {
        var why = Attach(input, keys);
        if (why is null)
        {
            log.Info("Input: window events are queued, so no click between two frames is lost");
            return true;
        }
        log.Info("Input: sampled once a frame (" + why + ")");
        return false;
    }

    private static string? Attach(InputState input, IReadOnlyDictionary<int, Key> keys)
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window events are only tapped on Linux";
        }
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, nameof(Raylib.GetWindowHandle), out var exported))
        {
            return "Raylib's library was not found";
        }
        if (LoadedImage(exported) is not { } image)
        {
            return "Raylib's library is not mapped from a file";
        }
        var symbols = ElfSymbols.Read(image.Path, nameof(Raylib.GetWindowHandle), "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
        if (symbols is null || symbols.Count < 3)
        {
            return "Raylib's library keeps no GLFW symbols";
        }
        // The symbol table must describe the image that is loaded: its exported function must lie where the table says.
        if (image.Base + (nint)symbols[nameof(Raylib.GetWindowHandle)] != exported)
        {
            return "Raylib's symbol table does not match the loaded library";
        }
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            return "no window is open";
        }
        _input = input;
        _keys = new Dictionary<int, Key>(keys);
        var setMouse = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(image.Base + (nint)symbols["glfwSetMouseButtonCallback"]);
        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)(image.Base + (nint)symbols["glfwSetKeyCallback"]);
        _raylibMouseButton = setMouse(window, &OnMouseButton);
        _raylibKey = setKey(window, &OnKey);
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (_raylibMouseButton != null)
        {
            _raylibMouseButton(window, button, action, mods);
        }
        PlatformMouse? which = button switch
        {
            0 => PlatformMouse.Left,
            1 => PlatformMouse.Right,
            2 => PlatformMouse.Middle,
            _ => null,
        };
        if (which is { } b && action is GlfwPress or GlfwRelease)
        {
            // Raylib's cursor callback has already run for everything before this event.
            _input?.QueueMouseButtonEvent(b, action == GlfwPress, Raylib.GetMousePosition());
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // Raylib's library turns F12 into a screen capture written to the folder the game was
        // started from, with no switch to turn it off: Raylib never hears of F12.
        if (_raylibKey != null && key != GlfwKeyF12)
        {
            _raylibKey(window, key, scancode, action, mods);
        }
        // Repeats while held change nothing.
        if (action is GlfwPress or GlfwRelease && _keys.TryGetValue(key, out var k))
        {
            _input?.QueueKeyEvent(k, action == GlfwPress);
        }
    }

    /// <summary>The file and load address of the library image holding <paramref name="address"/>, from the process's memory map.</summary>
    private static (string Path, nint Base)? LoadedImage(nint address)
    {
        var target = (ulong)address;
        string? path = null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6)
            {
                continue;
            }
            var range = parts[0].Split('-');
            var start = ulong.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var end = ulong.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (target >= start && target < end)
            {
                path = parts[5].Trim();
                break;
            }
        }
        if (path is null || !path.StartsWith('/'))
        {
            return null;
        }
        // The image's base is its first mapping, the one at file offset 0.
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 6 && parts[5].Trim() == path && ulong.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) == 0)
            {
                return (path, (nint)ulong.Parse(parts[0].Split('-')[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
            }
        }
        return null;
    }
}
