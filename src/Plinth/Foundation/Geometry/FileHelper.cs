namespace Plinth.Core;

/// <summary>Locations of files shipped inside the application package.</summary>
public static class FileHelper
{
    /// <summary>
    /// The JAR URL of <paramref name="fileName"/> in the package's assets folder; a rooted name stands for itself.
    /// The package is the folder the application runs from.
    /// </summary>
    public static string GetStreamingAssetsPath(string fileName) =>
        GetStreamingAssetsPath(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), fileName);

    internal static string GetStreamingAssetsPath(string dataPath, string fileName) =>
        Path.Combine("jar:file://" + dataPath + "!/assets/", fileName);
}
