using System.Runtime.InteropServices;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>rlgl functions the Raylib-cs binding declares wrongly or not at all, bound to the same native library.</summary>
internal static partial class RlglNative
{
    /// <summary>Copies a rectangle from the bound read framebuffer to the bound draw framebuffer (the binding's own declaration takes no arguments).</summary>
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
