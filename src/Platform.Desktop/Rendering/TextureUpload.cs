using Raylib_cs;

namespace CityFare.Platform.Desktop.Rendering;

/// <summary>Puts a texture's pixels on the GPU with the sampling its <c>Smooth</c> flag asks for.</summary>
internal static unsafe class TextureUpload
{
    public static Texture2D Upload(Platform.Rendering.Texture texture, Raylib_cs.TextureWrap wrap)
    {
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (texture.Smooth)
            {
                // Mipmaps are made on the processor: the GL's own generation costs a software
                // renderer about 0.13 s the first time (it builds its blit programs), which delayed the
                // first picture. ImageMipmaps reallocates, so it works on a copy Raylib owns.
                var copy = Raylib.ImageCopy(image);
                Raylib.ImageMipmaps(&copy);
                gpu = Raylib.LoadTextureFromImage(copy);
                Raylib.UnloadImage(copy);
            }
            else
            {
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, wrap);
        return gpu;
    }
}
