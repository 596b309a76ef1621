using Engine.Raylib;
using Engine.Tests.Device;

namespace Engine.Tests.Raylib;

/// <summary>The load of the window's system libraries ahead of the window: only time may change, never the outcome.</summary>
[Collection("Host")]
public sealed class WindowLibrariesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Libraries_that_cannot_be_loaded_are_skipped_and_only_the_first_driver_found_is_tried()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var notALibrary = _folder.File("broken_dri.so");
        File.WriteAllText(notALibrary, "not a shared library");

        var loaded = WindowLibraries.Preload(
            ["libc.so.6", "libno-such-library.so.9"],
            [_folder.File("missing_dri.so"), notALibrary, "/lib/x86_64-linux-gnu/libc.so.6"]);

        Assert.Equal(1, loaded);
    }

    [Fact]
    public void The_driver_is_looked_for_where_Mesa_is_told_to_look_and_under_the_name_it_is_told_to_take()
    {
        var folders = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        var name = Environment.GetEnvironmentVariable("MESA_LOADER_DRIVER_OVERRIDE");
        try
        {
            Environment.SetEnvironmentVariable("LIBGL_DRIVERS_PATH", "/opt/a/dri::/opt/b/dri");
            Environment.SetEnvironmentVariable("MESA_LOADER_DRIVER_OVERRIDE", "zink");
            Assert.Equal(["/opt/a/dri/zink_dri.so", "/opt/b/dri/zink_dri.so"], WindowLibraries.DriverCandidates());

            Environment.SetEnvironmentVariable("LIBGL_DRIVERS_PATH", null);
            Environment.SetEnvironmentVariable("MESA_LOADER_DRIVER_OVERRIDE", null);
            var usual = WindowLibraries.DriverCandidates().ToList();
            Assert.Contains("/usr/lib/dri/swrast_dri.so", usual);
            Assert.All(usual, path => Assert.EndsWith("/dri/swrast_dri.so", path, StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable("LIBGL_DRIVERS_PATH", folders);
            Environment.SetEnvironmentVariable("MESA_LOADER_DRIVER_OVERRIDE", name);
        }
    }
}
