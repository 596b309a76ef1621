/*
 * Hands the arguments to Launcher.Start, leaving development null, and returns its exit code.
 */
using Brannock.Desktop.Hosting;

namespace Brannock.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Launcher.Start(args, development: null, LaunchOptions.Usage);
}
