using System.Runtime.InteropServices;
using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>rlgl functions the Raylib-cs binding declares wrongly or not at all, bound to the same native library.</summary>
internal static unsafe partial class RlglNative
{
    private const int Texture2D = 0x0DE1;
    private const int DepthComponent16 = 0x81A5;
    private const int DepthComponent = 0x1902;
    private const int UnsignedShort = 0x1403;

    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D;
    private static bool _resolved;

    /// <summary>
    /// Copies a rectangle from the bound read framebuffer to the bound draw framebuffer (the binding's own
    /// declaration takes no arguments). rlgl passes the numbers straight to glBlitFramebuffer, so they are
    /// corners, first included, second not, whatever its header calls them.
    /// </summary>
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>
    /// Whether <see cref="TextureParameter"/> and <see cref="DepthStorage16"/> can reach the GL: raylib keeps
    /// its loaded GL entry points in exported pointers, glTexParameteri and glTexImage2D among them; a build
    /// that does not export them cannot. Asked after the window (and the GL) is up.
    /// </summary>
    public static bool CanSetTextureParameters
    {
        get
        {
            if (!_resolved)
            {
                _resolved = true;
                if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)
                    && NativeLibrary.TryGetExport(library, "glad_glTexParameteri", out var parameter)
                    && NativeLibrary.TryGetExport(library, "glad_glTexImage2D", out var image))
                {
                    _texParameteri = (delegate* unmanaged<int, int, int, void>)*(nint*)parameter;
                    _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)*(nint*)image;
                }
            }
            return _texParameteri != null && _texImage2D != null;
        }
    }

    /// <summary>Gives a depth texture new, empty storage of 16 bits a texel (rlgl picks 24, stored in 32); see <see cref="CanSetTextureParameters"/>.</summary>
    public static void DepthStorage16(uint texture, int size)
    {
        if (!CanSetTextureParameters)
        {
            return;
        }
        Rlgl.EnableTexture(texture);
        _texImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        Rlgl.DisableTexture();
    }

    /// <summary>Sets a parameter rlgl's own call leaves out (a depth texture's comparison) on a 2D texture; see <see cref="CanSetTextureParameters"/>.</summary>
    public static void TextureParameter(uint texture, int name, int value)
    {
        if (!CanSetTextureParameters)
        {
            return;
        }
        Rlgl.EnableTexture(texture);
        _texParameteri(Texture2D, name, value);
        Rlgl.DisableTexture();
    }
}
