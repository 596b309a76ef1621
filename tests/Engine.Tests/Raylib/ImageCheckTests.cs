/*
 * Feeds ImageCheck.FindProblem image files and checks its answer: null for a good image, otherwise
 * a text naming the problem. The images are generated in memory and exported as PNG into a
 * temporary folder, which is deleted after each test.
 */
using Engine.Raylib;
using Engine.Tests.Device;
using Raylib_cs;

namespace Engine.Tests.Raylib;

/// <summary>The smoke check run on screenshots; image files are made and read without a window.</summary>
public sealed class ImageCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no two tests share a folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AFlatImageIsReportedAndADrawnOnePasses()
    {
        var flat = Write("flat.png", Raylib_cs.Raylib.GenImageColor(16, 16, new Raylib_cs.Color(10, 20, 40, 255)));
        var drawn = Write("drawn.png", Raylib_cs.Raylib.GenImageChecked(16, 16, 4, 4, new Raylib_cs.Color(10, 20, 40, 255), new Raylib_cs.Color(250, 200, 90, 255)));

        Assert.Contains("single colour", ImageCheck.FindProblem(flat));
        Assert.Null(ImageCheck.FindProblem(drawn));
    }

    [Fact]
    public void MissingAndUnreadableFilesAreProblems()
    {
        // The name ends in .png but the content does not match, so the failure must come from
        // reading the file.
        File.WriteAllText(_folder.File("broken.png"), "not a png");

        Assert.Contains("does not exist", ImageCheck.FindProblem(_folder.File("missing.png")));
        Assert.Contains("not a readable image", ImageCheck.FindProblem(_folder.File("broken.png")));
    }

    private string Write(string name, Image image)
    {
        var path = _folder.File(name);
        try
        {
            Assert.True(Raylib_cs.Raylib.ExportImage(image, path));
        }
        finally
        {
            // The image's pixels are native memory that the garbage collector does not free, so
            // they are released even when the export fails.
            Raylib_cs.Raylib.UnloadImage(image);
        }

        return path;
    }
}
