using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Writes new pixels into regions of the levels of a texture that already exists, through the system's OpenGL
/// library. Giving an atlas a fresh texture makes the driver set aside (and clear) new storage for it and copy all of
/// it, which costs many times the copy of the few regions an extended atlas changed. Unavailable (no such library or
/// entry points), the caller makes a new texture.
/// </summary>
internal static unsafe class TextureUpload
{
    /// <summary>Looks the entry points up now, on any thread, rather than at the first upload.</summary>
    public static bool Prepare() => SystemGl.Gl != null;

    /// <summary>
    /// Uploads only the given region of each level of <paramref name="image"/> (none for an empty one) into texture
    /// <paramref name="id"/>, whose other pixels stay; false when it cannot.
    /// </summary>
    public static bool Replace(uint id, Image image, PixelRegion[] regions)
    {
        if (SystemGl.Gl is not { } gl || image.Data == null || image.Format >= PixelFormat.CompressedDxt1Rgb)
        {
            return false;
        }

        uint internalFormat, format, type;
        Rlgl.GetGlTextureFormats(image.Format, &internalFormat, &format, &type);
        if (format == 0)
        {
            return false;
        }

        var pixelSize = RL.GetPixelDataSize(1, 1, image.Format);
        var pixels = (byte*)image.Data;
        var width = image.Width;
        var height = image.Height;
        gl.PixelStore(SystemGl.UnpackAlignment, 1);
        gl.Bind(SystemGl.Texture2D, id);
        for (var level = 0; level < Math.Max(1, image.Mipmaps); level++)
        {
            var region = level < regions.Length ? regions[level] : default;
            if (!region.IsEmpty)
            {
                // Rows of the region are a level's width apart in the image.
                gl.PixelStore(SystemGl.UnpackRowLength, width);
                var start = pixels + ((((long)region.Y * width) + region.X) * pixelSize);
                gl.SubImage(SystemGl.Texture2D, level, region.X, region.Y, region.Width, region.Height, (int)format, (int)type, start);
            }

            pixels += RL.GetPixelDataSize(width, height, image.Format);
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        gl.PixelStore(SystemGl.UnpackRowLength, 0);
        gl.Bind(SystemGl.Texture2D, 0);
        return true;
    }
}
