/*
 * Tests Launcher.SeedStartupProfile, which prepares the start-up record in the data folder, on
 * real files. Each test works in a temporary folder of its own with a program and a data folder
 * below it, and Dispose removes all of it. Neither subfolder exists until a test creates it, which
 * lets one test leave the data folder out on purpose.
 */
using Brannock.Desktop.Hosting;

namespace Brannock.Tests;

/// <summary>Which record of start-up methods a start begins with: its own, else the one shipped with the program.</summary>
public sealed class StartupProfileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brannock-profile-").FullName;

    private string Program => Path.Combine(_folder, "program");

    private string Data => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The differing file contents tell which record won: with both present "own" must survive, and
    /// with neither the expected null means that no file appears.
    /// </summary>
    [Theory]
    [InlineData(true, false, "shipped")]
    [InlineData(true, true, "own")]
    [InlineData(false, true, "own")]
    [InlineData(false, false, null)]
    public void A_start_begins_with_its_own_record_and_else_with_the_shipped_one(bool shipped, bool own, string? expected)
    {
        Directory.CreateDirectory(Program);
        Directory.CreateDirectory(Data);
        if (shipped)
        {
            File.WriteAllText(Path.Combine(Program, Launcher.StartupProfileFile), "shipped");
        }

        if (own)
        {
            File.WriteAllText(Path.Combine(Data, Launcher.StartupProfileFile), "own");
        }

        Launcher.SeedStartupProfile(Data, Program);

        var path = Path.Combine(Data, Launcher.StartupProfileFile);
        Assert.Equal(expected, File.Exists(path) ? File.ReadAllText(path) : null);
        if (shipped)
        {
            // The shipped record must still be there with its content, so seeding has to copy it
            // rather than move it.
            Assert.Equal("shipped", File.ReadAllText(Path.Combine(Program, Launcher.StartupProfileFile)));
        }
    }

    [Fact]
    public void A_record_that_cannot_be_copied_leaves_the_start_without_one()
    {
        Directory.CreateDirectory(Program);
        File.WriteAllText(Path.Combine(Program, Launcher.StartupProfileFile), "shipped");

        // The data folder is missing: the copy fails and the start goes on without a record.
        Launcher.SeedStartupProfile(Data, Program);

        // The call has to return without throwing, and it must not create the data folder either.
        Assert.False(Directory.Exists(Data));
    }
}
