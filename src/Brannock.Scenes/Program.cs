/*
 * Splits the scene flags from the command line and starts the desktop launcher with the rest, or
 * prints the mistake and usage and returns 2.
 */
using Brannock.Desktop.Hosting;

namespace Brannock.Scenes;

internal static class Program
{
    private static int Main(string[] args)
    {
        var scene = SceneOptions.Take(args, out var rest, out var error);
        if (scene == null)
        {
            Console.Error.WriteLine($"Brannock.Scenes: {error}");
            Console.Error.WriteLine(SceneOptions.Usage);
            return 2;
        }

        return Launcher.Start(rest, scene, SceneOptions.Usage);
    }
}
