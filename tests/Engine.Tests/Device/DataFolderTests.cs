/*
 * Checks how the data folder is chosen from the arguments and the environment, and that Open
 * creates it. Resolve takes the environment as a lookup function, so the tests feed it a
 * dictionary and leave the real variables of the process alone.
 */
namespace Engine.Tests.Device;

public sealed class DataFolderTests
{
    /// <summary>
    /// The columns are arguments, XDG_DATA_HOME, HOME and the expected folder. The last --data-dir
    /// wins, and a relative XDG_DATA_HOME counts as unset.
    /// </summary>
    public static TheoryData<string[], string?, string?, string> Cases => new()
    {
        { ["--data-dir", "/srv/brannock"], "/xdg", "/home/p", "/srv/brannock" },
        { ["--verbose", "--data-dir=/srv/b2"], "/xdg", "/home/p", "/srv/b2" },
        { ["--data-dir", "/first", "--data-dir", "/second"], null, "/home/p", "/second" },
        { [], "/xdg", "/home/p", "/xdg/Brannock" },
        { [], null, "/home/p", "/home/p/.local/share/Brannock" },
        { [], "", "/home/p", "/home/p/.local/share/Brannock" },
        { [], "relative/dir", "/home/p", "/home/p/.local/share/Brannock" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ArgumentWinsThenXdgDataHomeThenHome(string[] args, string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        Assert.Equal(expected, DataFolder.Resolve(args, name => env.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    public void DataDirWithoutAFolderIsRefusedRatherThanFallingBackToTheRealData(string arg)
    {
        // The lookup answers any name with a usable folder, so a silent fallback would succeed
        // here and the missing exception would give it away.
        var error = Assert.Throws<ArgumentException>(() => DataFolder.Resolve([arg], _ => "/home/p"));
        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OpenCreatesTheFolder()
    {
        using var temp = new TempFolder();
        var target = Path.Combine(temp.Path, "nested", "data");

        Assert.Equal(target, DataFolder.Open(["--data-dir", target]));
        Assert.True(Directory.Exists(target));
    }
}
