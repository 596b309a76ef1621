using Engine.Raylib;

namespace Engine.Tests.Raylib;

/// <summary>The window's work done ahead of the window: only time may change, never the outcome.</summary>
public sealed class WindowLibrariesTests
{
    [Fact]
    public void Libraries_that_cannot_be_loaded_are_skipped_and_the_rest_counted()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.Equal(1, WindowLibraries.Preload(["libno-such-library.so.9", "libc.so.6", "/not/a/folder/libX.so"]));
    }
}
