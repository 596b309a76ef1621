/*
 * Converts both ways a pitch is needed here: Parse turns a written note name into a MIDI number,
 * and Frequency turns a MIDI number into Hz.
 */
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>Note names ("C4" is middle C, "F#3", "Bb5") as MIDI numbers, and MIDI numbers as Hz.</summary>
internal static partial class Pitch
{
    /// <summary>
    /// Semitones above C, indexed from the letter A, so A is 9 and C is 0.
    /// </summary>
    private static readonly int[] _letters = [9, 11, 0, 2, 4, 5, 7];

    public static int Parse(string name, SynthRecipe.Node where)
    {
        var match = NoteName().Match(name.Trim());
        if (!match.Success)
        {
            throw where.Fault(string.Empty, $"'{name}' is not a note name such as C4, F#3 or Bb5");
        }

        var letter = _letters[char.ToUpperInvariant(match.Groups[1].Value[0]) - 'A'];
        var accidental = match.Groups[2].Value switch { "#" => 1, "b" => -1, _ => 0 };
        // Octave -1 starts at 0, hence the added one: C4 gives 5 * 12 = 60, and Bb5 gives 72 + 11
        // - 1 = 82.
        return ((int.Parse(match.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) + 1) * 12) + letter + accidental;
    }

    /// <summary>
    /// MIDI 69 is 440 Hz and each 12 above it doubles that.
    /// </summary>
    public static float Frequency(double midi) => (float)(440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0));

    [GeneratedRegex("^([A-Ga-g])(#|b)?(-?[0-9])$")]
    private static partial Regex NoteName();
}
