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
    private const int Texture2D = 0x0DE1;
    private const int UnpackAlignment = 0x0CF5;
    private const int UnpackRowLength = 0x0CF2;

    private static readonly Entries? _gl = Entries.Load();

    /// <summary>Looks the entry points up now, on any thread, rather than at the first upload.</summary>
    public static bool Prepare() => _gl != null;

    /// <summary>
    /// Uploads only the given region of each level of <paramref name="image"/> (none for an empty one) into texture
    /// <paramref name="id"/>, whose other pixels stay; false when it cannot.
    /// </summary>
    public static bool Replace(uint id, Image image, PixelRegion[] regions)
    {
        if (_gl is not { } gl || image.Data == null || image.Format >= PixelFormat.CompressedDxt1Rgb)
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
        gl.PixelStore(UnpackAlignment, 1);
        gl.Bind(Texture2D, id);
        for (var level = 0; level < Math.Max(1, image.Mipmaps); level++)
        {
            var region = level < regions.Length ? regions[level] : default;
            if (!region.IsEmpty)
            {
                // Rows of the region are a level's width apart in the image.
                gl.PixelStore(UnpackRowLength, width);
                var start = pixels + ((((long)region.Y * width) + region.X) * pixelSize);
                gl.SubImage(Texture2D, level, region.X, region.Y, region.Width, region.Height, (int)format, (int)type, start);
            }

            pixels += RL.GetPixelDataSize(width, height, image.Format);
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        gl.PixelStore(UnpackRowLength, 0);
        gl.Bind(Texture2D, 0);
        return true;
    }

    private sealed class Entries
    {
        public delegate* unmanaged<int, uint, void> Bind;
        public delegate* unmanaged<int, int, void> PixelStore;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> SubImage;

        public static Entries? Load()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var library))
            {
                return null;
            }

            if (!NativeLibrary.TryGetExport(library, "glBindTexture", out var bind)
                || !NativeLibrary.TryGetExport(library, "glPixelStorei", out var pixelStore)
                || !NativeLibrary.TryGetExport(library, "glTexSubImage2D", out var subImage))
            {
                return null;
            }

            return new Entries
            {
                Bind = (delegate* unmanaged<int, uint, void>)bind,
                PixelStore = (delegate* unmanaged<int, int, void>)pixelStore,
                SubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)subImage,
            };
        }
    }
}
