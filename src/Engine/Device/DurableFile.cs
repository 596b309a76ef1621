using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Writes that survive a power cut: a file's bytes are forced to disk before it is renamed into place, and the rename
/// itself is forced to disk by syncing the folder that holds it. Without the folder's sync some file systems keep the
/// rename in memory only, and a power cut just after a save could leave neither the old file nor the new one.
/// </summary>
internal static class DurableFile
{
    /// <summary>
    /// Creates <paramref name="path"/> afresh with <paramref name="bytes"/> and forces them to disk. Whatever is at the
    /// name already (a leftover of an earlier write, or a link planted there) is removed first, and the file is then
    /// created only if the name is still free: a link at the name is never followed into the file it points at.
    /// </summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        File.Delete(path);
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,

            // Unbuffered: the file goes out in one write, and a buffer would be a fresh 64 KB array at every save.
            BufferSize = 0,
        };
        if (mode is { } unixMode && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = unixMode;
        }

        using var stream = new FileStream(path, options);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/>, then syncs their folder.</summary>
    public static void MoveOver(string source, string destination)
    {
        File.Move(source, destination, overwrite: true);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(destination))!);
    }

    /// <summary>
    /// Forces the folder's entries (the renames and links made in it) to disk, where the system offers that: on Linux,
    /// macOS and the BSDs. Elsewhere, and on a file system that refuses, nothing happens; the write is then as durable
    /// as the system makes a rename by itself.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return;
        }

        try
        {
            var descriptor = OperatingSystem.IsLinux() ? Linux.open(folder, ReadOnly) : Posix.open(folder, ReadOnly);
            if (descriptor < 0)
            {
                return;
            }

            if (OperatingSystem.IsLinux())
            {
                _ = Linux.fsync(descriptor);
                _ = Linux.close(descriptor);
            }
            else
            {
                _ = Posix.fsync(descriptor);
                _ = Posix.close(descriptor);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system library of another name: the rename stays as durable as the system makes it.
        }
    }

    // O_RDONLY is 0 everywhere; a folder opened for reading can be synced.
    private const int ReadOnly = 0;

#pragma warning disable SYSLIB1054 // The generated form needs unsafe code, and these three calls pass no buffers.
    private static class Linux
    {
        private const string Library = "libc.so.6";

        [DllImport(Library, SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport(Library, SetLastError = true)]
        public static extern int fsync(int descriptor);

        [DllImport(Library, SetLastError = true)]
        public static extern int close(int descriptor);
    }

    private static class Posix
    {
        private const string Library = "libc";

        [DllImport(Library, SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport(Library, SetLastError = true)]
        public static extern int fsync(int descriptor);

        [DllImport(Library, SetLastError = true)]
        public static extern int close(int descriptor);
    }
#pragma warning restore SYSLIB1054
}
