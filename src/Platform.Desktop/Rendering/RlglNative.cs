using System.Runtime.InteropServices;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>rlgl functions the Raylib-cs binding declares wrongly or not at all, bound to the same native library.</summary>
internal static partial class RlglNative
{
    /// <summary>
    /// Copies a rectangle from the bound read framebuffer to the bound draw framebuffer (the binding's own
    /// declaration takes no arguments). rlgl passes the numbers straight to glBlitFramebuffer, so they are
    /// corners, first included, second not, whatever its header calls them.
    /// </summary>
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
