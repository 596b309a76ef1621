using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;

// Renders the sounds of a content folder to 16-bit mono WAV files, to listen to them and to measure them:
//   SoundRender [--content DIR] [--out DIR] [ADDRESS-PREFIX ...]
// DIR defaults to the shipped content (src/Brannock/Content) and the current folder. Every sound asset of the folder's
// catalog whose address starts with one of the prefixes (all of them when none is given) is rendered the way the game
// renders it at load. One line per sound: its address, length, peak and RMS level, and the time its render took.
var content = Path.Combine("src", "Brannock", "Content");
var output = ".";
var prefixes = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length:
            content = args[++i];
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        case "--help" or "-h":
            Console.WriteLine("Usage: SoundRender [--content DIR] [--out DIR] [ADDRESS-PREFIX ...]");
            return 0;
        default:
            prefixes.Add(args[i]);
            break;
    }
}

var catalog = ContentCatalogData.Parse(File.ReadAllText(Path.Combine(content, "catalog.json")), content);
var sounds = catalog.Entries
    .Where(e => e.Type is "Engine.AudioClip" or "AudioClip")
    .Where(e => prefixes.Count == 0 || prefixes.Any(p => e.Address.StartsWith(p, StringComparison.OrdinalIgnoreCase)))
    .ToList();
if (sounds.Count == 0)
{
    Console.Error.WriteLine($"No sound in {content} matches {string.Join(", ", prefixes)}.");
    return 1;
}

Directory.CreateDirectory(output);
var factory = new SynthSoundFactory();
var total = Stopwatch.StartNew();
var failed = 0;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"sound",-28} {"length s",9} {"peak dBFS",10} {"RMS dBFS",9} {"render ms",10}"));
foreach (var entry in sounds)
{
    try
    {
        var text = File.ReadAllText(Path.Combine(content, entry.File ?? entry.Address + ".json"));
        var watch = Stopwatch.StartNew();
        var recipe = new SoundRecipe
        {
            Address = entry.Address,
            Name = Path.GetFileName(entry.Address),
            Generator = SynthRecipe.Generator,
            Source = text,
        };
        var clip = factory.CreateSound(recipe);
        watch.Stop();
        var samples = clip.Samples!;
        WriteWave(Path.Combine(output, entry.Address.Replace('/', '_') + ".wav"), samples, clip.SampleRate);
        var peak = samples.Max(s => Math.Abs((int)s)) / 32768.0;
        var rms = Math.Sqrt(samples.Average(s => s * (double)s)) / 32768.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{entry.Address,-28} {clip.Length,9:0.000} {Db(peak),10:0.0} {Db(rms),9:0.0} {watch.Elapsed.TotalMilliseconds,10:0.0}"));
    }
    catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{entry.Address}: {e.Message}");
        failed++;
    }
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sounds.Count - failed} sounds in {total.Elapsed.TotalMilliseconds:0} ms, one after another"));
return failed == 0 ? 0 : 1;

static double Db(double level) => level > 0 ? 20 * Math.Log10(level) : double.NegativeInfinity;

static void WriteWave(string path, short[] samples, int rate)
{
    using var stream = File.Create(path);
    using var writer = new BinaryWriter(stream, Encoding.ASCII);
    var bytes = samples.Length * 2;
    writer.Write("RIFF"u8);
    writer.Write(36 + bytes);
    writer.Write("WAVE"u8);
    writer.Write("fmt "u8);
    writer.Write(16);
    writer.Write((short)1);
    writer.Write((short)1);
    writer.Write(rate);
    writer.Write(rate * 2);
    writer.Write((short)2);
    writer.Write((short)16);
    writer.Write("data"u8);
    writer.Write(bytes);
    foreach (var sample in samples)
    {
        writer.Write(sample);
    }
}
