/*
 * Starts and ends at once, returning exit code 0 for success.
 */
namespace Brannock;

internal static class Program
{
    private static int Main()
    {
        return 0;
    }
}
