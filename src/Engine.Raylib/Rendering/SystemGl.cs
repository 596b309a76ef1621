using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// A few entry points of the system's OpenGL library, called directly where raylib's own calls do not do what the
/// window needs (regions of a texture, a texture stored in the window's byte order, a copy between framebuffers).
/// None where the library or an entry point is missing: callers then keep raylib's way.
/// </summary>
internal static unsafe class SystemGl
{
    public const int Texture2D = 0x0DE1;
    public const int UnpackAlignment = 0x0CF5;
    public const int UnpackRowLength = 0x0CF2;
    public const int Rgba = 0x1908;
    public const int Bgra = 0x80E1;
    public const int UnsignedByte = 0x1401;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x4000;
    public const int Nearest = 0x2600;
    public const int NoError = 0;

    private static readonly Lazy<Entries?> _entries = new(Load);

    /// <summary>The entry points, looked up on first use (on any thread); none when unavailable.</summary>
    public static Entries? Gl => _entries.Value;

    private static Entries? Load()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var library))
        {
            return null;
        }

        if (!NativeLibrary.TryGetExport(library, "glBindTexture", out var bind)
            || !NativeLibrary.TryGetExport(library, "glPixelStorei", out var pixelStore)
            || !NativeLibrary.TryGetExport(library, "glTexSubImage2D", out var subImage)
            || !NativeLibrary.TryGetExport(library, "glTexImage2D", out var image)
            || !NativeLibrary.TryGetExport(library, "glGetError", out var error))
        {
            return null;
        }

        // Entry points past OpenGL 1.2 are the current driver's: asked for by name, resolved once a context exists.
        nint blit = 0;
        if (NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var lookup))
        {
            fixed (byte* name = "glBlitFramebuffer"u8)
            {
                blit = ((delegate* unmanaged<byte*, nint>)lookup)(name);
            }
        }

        return new Entries
        {
            Bind = (delegate* unmanaged<int, uint, void>)bind,
            PixelStore = (delegate* unmanaged<int, int, void>)pixelStore,
            SubImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)subImage,
            Image = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image,
            Error = (delegate* unmanaged<int>)error,
            Blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blit,
        };
    }

    internal sealed class Entries
    {
        public delegate* unmanaged<int, uint, void> Bind;
        public delegate* unmanaged<int, int, void> PixelStore;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> SubImage;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> Image;
        public delegate* unmanaged<int> Error;

        /// <summary>glBlitFramebuffer; null when the library does not give it.</summary>
        public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> Blit;
    }
}
