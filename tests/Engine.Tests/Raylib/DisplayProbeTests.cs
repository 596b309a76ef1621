/*
 * Points DISPLAY at nothing or at an unreachable display, then checks the problem that
 * DisplayProbe.Connect reports through its out parameter.
 */
using Engine.Raylib;

namespace Engine.Tests.Raylib;

/// <summary>The check made before the window opens, which must say why it cannot rather than let the process crash.</summary>
[Collection("Host")]
public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, "there is no display (DISPLAY is not set)")]
    [InlineData(":987", "the display ':987' cannot be reached")]
    public void A_display_that_cannot_be_reached_is_named_as_the_problem_and_its_connection_disposes(string? display, string problem)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The variable belongs to the whole process, so the finally block puts the earlier value
        // back for later tests.
        var before = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            var connection = DisplayProbe.Connect(out var found);
            connection.Dispose();
            // The second call checks that disposing twice does no harm.
            connection.Dispose();

            // A machine without the needed library reports that instead, which also passes.
            Assert.True(found == problem || found?.Contains("not installed", StringComparison.Ordinal) == true, found);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", before);
        }
    }
}
