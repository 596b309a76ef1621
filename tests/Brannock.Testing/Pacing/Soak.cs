/*
 * Runs the soak rounds in order, prints a table row as each finishes, then quits the game and
 * turns its logged errors into an exit code.
 */
using System.Diagnostics;
using System.Globalization;

namespace Brannock.Pacing;

/// <summary>The tool's soak mode: rounds of two simulated minutes, one table row per round, then the quit save's size.</summary>
public static class Soak
{
    private const float RoundSeconds = 120f;

    public static int Run(int minutes, Stopwatch watch)
    {
        // Rounds up to whole rounds and plays at least one: 5 minutes is 300 / 120 = 2.5, so 3.
        var rounds = Math.Max(1, (int)Math.Ceiling(minutes * 60 / RoundSeconds));
        using var run = new SoakRun(RoundSeconds);
        run.Start();
        Console.WriteLine(SoakRound.Header);
        for (var round = 0; round < rounds; round++)
        {
            Console.WriteLine(run.PlayRound(round));
        }

        var saved = run.Quit();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} rounds ({1} simulated minutes) in {2:0.0} s; after the quit save: {3}", rounds, rounds * RoundSeconds / 60, watch.Elapsed.TotalSeconds, saved.Files));
        // Read after the quit, so errors logged while quitting also count.
        var errors = run.LoggedErrors.Distinct().ToList();
        foreach (var error in errors.Take(10))
        {
            Console.WriteLine("logged: " + error);
        }

        return errors.Count == 0 ? 0 : 1;
    }
}
