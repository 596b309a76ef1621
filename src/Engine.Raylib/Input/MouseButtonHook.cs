using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Hears the window library's mouse-button callback itself, ahead of the drawing library that installed it, so every
/// press and release lands in a <see cref="PointerEventQueue"/> as it happens. The drawing library keeps only the
/// button's state from one frame to the next, in which a press and release inside one event poll cancel out.
/// The window library is linked into the drawing library without exporting its functions; they are found by name in
/// the library file's symbol table. Where that is not possible the hook stays off and the button's state is all
/// there is (<see cref="Install"/> says which).
/// </summary>
internal static unsafe partial class MouseButtonHook
{
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Release = 0;

    private static delegate* unmanaged<nint, int, int, int, void> _chained;

    public static PointerEventQueue? Queue { get; private set; }

    /// <summary>
    /// Installs the hook on the window that is current on this thread (call after the window opened, on its thread);
    /// null when installed, else why not.
    /// </summary>
    public static string? Install()
    {
        if (Queue != null)
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            return "the window library's functions are looked up on Linux only";
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, "InitWindow");
            if (DlAddr(anchor, out var info) == 0 || info.FileName == 0)
            {
                return "the drawing library's file could not be found";
            }

            var path = Marshal.PtrToStringUTF8(info.FileName)!;
            var symbols = ElfSymbols.Find(path, ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"]);
            if (!symbols.TryGetValue("InitWindow", out var anchorValue)
                || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var setValue)
                || !symbols.TryGetValue("glfwGetCurrentContext", out var currentValue))
            {
                return $"'{path}' does not name the window library's functions";
            }

            var loadedAt = (nint)((ulong)anchor - anchorValue);
            var current = (delegate* unmanaged<nint>)(loadedAt + (nint)currentValue);
            var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(loadedAt + (nint)setValue);
            var window = current();
            if (window == 0)
            {
                return "no window is open on this thread";
            }

            Queue = new PointerEventQueue();
            _chained = setCallback(window, &OnMouseButton);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return e.Message;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
        {
            Queue?.Add(action == Press, RL.GetMousePosition());
        }

        if (_chained != null)
        {
            _chained(window, button, action, mods);
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int DlAddr(nint address, out DlInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
