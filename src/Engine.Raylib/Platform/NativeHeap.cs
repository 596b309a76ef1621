using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The C library's allocator, where it is the GNU one (Linux). It keeps what native code frees for that code's next
/// allocation, and gives back to the system only what lies at the top of each of its heaps: a burst of work on a
/// thread (the graphics driver compiling a shader, the service answering a call, the database reading a page) leaves
/// its freed pages resident for the rest of the run, and each thread that allocates may add a heap of its own.
/// <see cref="Trim"/> hands every whole free page back. Elsewhere, or with another allocator, nothing is done.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Gives the free pages of every heap back to the system; false when this allocator cannot.</summary>
    public static bool Trim()
    {
        if (Volatile.Read(ref _unavailable))
        {
            return false;
        }

        try
        {
            MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref _unavailable, true);
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
