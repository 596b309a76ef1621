using System.Globalization;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// How many threads Mesa's software rasteriser (llvmpipe, what virtual displays draw with) starts, unless the user
/// has chosen. Left to itself it starts one a core. The game's window is a few hundred tiles a frame: past a few
/// threads, waking them and sharing the frame out among them costs more processor time (on every thread, the main
/// one included) than they save, and the frame is not done sooner. Other drivers never read the setting.
/// </summary>
internal static partial class SoftwareRasteriser
{
    /// <summary>The rasteriser's threads at most, by default.</summary>
    public const int Threads = 4;

    private const string Setting = "LP_NUM_THREADS";

    /// <summary>Sets the default for this process; it counts only when done before the graphics driver is first set up.</summary>
    public static void ApplyDefault()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Setting) != null)
        {
            return;
        }

        try
        {
            // The driver reads the process's own environment, which setting .NET's copy would not change.
            _ = SetEnv(Setting, Math.Min(Threads, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The driver keeps its own default.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
