/*
 * Checks that ElfSymbols.Find looks up function names in a library file, and gives an empty result
 * for files it cannot use. One test reads the real libraylib.so from the test output on Linux; the
 * other uses a text file and a missing path.
 */
using Engine.Raylib;

namespace Engine.Tests.Raylib;

public sealed class ElfSymbolsTests
{
    [Fact]
    public void TheShippedDrawingLibraryNamesTheWindowLibraryFunctionsTheClickHookNeeds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

        var found = ElfSymbols.Find(path, ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "NoSuchFunction"]);

        Assert.Equal(["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    [Fact]
    public void AFileThatIsNotAnElfLibraryNamesNothing()
    {
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "not a library");
            Assert.Empty(ElfSymbols.Find(path, ["InitWindow"]));
            Assert.Empty(ElfSymbols.Find(path + ".missing", ["InitWindow"]));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
