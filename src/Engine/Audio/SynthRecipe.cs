/*
 * Turns the JSON text of a sound into a checked SynthPiece, which Synthesizer.Render can then turn
 * into samples. Parse opens the document and wraps its root in a Node; Read walks down from there,
 * and each child Node carries its own path so that an error can say where it arose. Instruments
 * are read first, since notes and tracks look them up by name, and the length is settled after the
 * notes and the room, since it may depend on both. SynthSoundFactory also parses for a silent
 * clip, which takes its length from the piece.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads a sound asset of the "synth" generator into a <see cref="SynthPiece"/>. The file names its instruments and
/// either lists notes in seconds ("notes") or writes music for the step sequencer ("tempo", "key", "scale", "tracks",
/// "patterns", "sections", "arrangement"; see <see cref="StepSequencer"/>), or both. A piece that does not loop lasts
/// until its last note and its room have died away, unless "length" says otherwise; a loop lasts its arrangement.
/// Every mistake is a <see cref="FormatException"/> naming the file and the place in it.
/// </summary>
public static class SynthRecipe
{
    public const string Generator = "synth";

    /// <summary>The longest piece a file may ask for, in seconds.</summary>
    public const double MaxLength = 600;

    public static SynthPiece Parse(string text, string address)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The parser reports bad JSON through its error text, which becomes the exception's
        // message unchanged.
        if (!EngineJson.TryParse(text, address, out var document, out var error))
        {
            throw new FormatException(error);
        }

        // Nodes read from the document's memory, so all reading has to finish before it is
        // disposed. The piece that comes out holds only numbers, enums and its own objects, and
        // outlives it.
        using (document)
        {
            var root = new Node(document!.RootElement, address, string.Empty);
            if (root.Element.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"{address}: the text is not a JSON object.");
            }

            return Read(root);
        }
    }

    private static SynthPiece Read(Node root)
    {
        var rate = root.Int("sampleRate", 22050);
        if (rate is < 8000 or > 96000)
        {
            throw root.Fault("sampleRate", $"{rate} Hz is out of range (8000 to 96000)");
        }

        var loop = root.Bool("loop");
        // Names ignore case, so "Bass" and "bass" are one instrument; if a file defines both, the
        // later one replaces the earlier.
        var instruments = new Dictionary<string, SynthInstrument>(StringComparer.OrdinalIgnoreCase);
        if (root.Child("instruments") is { } instrumentNodes)
        {
            foreach (var (name, node) in instrumentNodes.Members())
            {
                instruments[name] = ReadInstrument(node);
            }
        }

        // The tempo goes along only so that an echo can be given in beats; without one it is 0 and
        // the echo's "time" is used.
        var space = ReadSpace(root, root.Float("tempo", 0f));
        var notes = new List<SynthNote>();
        if (root.Child("notes") is { } noteNodes)
        {
            foreach (var node in noteNodes.Items())
            {
                notes.Add(ReadNote(node, instruments));
            }
        }

        // Stays null without "tracks", which lets the length rules below tell a missing
        // arrangement from one that was written.
        double? arranged = null;
        if (root.Has("tracks"))
        {
            // The sequencer gets the same list that already holds the notes given in seconds, so
            // one file can use both forms.
            arranged = StepSequencer.Write(root, instruments, notes);
        }

        double length;
        if (loop)
        {
            // An arrangement decides a loop's length even if "length" is given too. Notes ringing
            // past it don't extend it, because a loop's tail sounds again at its start.
            length = arranged ?? root.Float("length", 0f);
            if (length <= 0)
            {
                throw root.Fault("loop", "a loop needs an arrangement (or a length) to last");
            }
        }
        else
        {
            // Starting from the arrangement's end keeps a silence that closes it. With an
            // arrangement of 2 s, a note at 1.5 s that sounds for 0.6 s moves the end to 2.1 s,
            // and the room's ring is added to that.
            var end = arranged ?? 0.0;
            foreach (var note in notes)
            {
                end = Math.Max(end, note.Time + Synthesizer.SoundingTime(note));
            }

            // A written length is taken as it stands, even if it cuts notes short, and no ring
            // time is added to it.
            length = root.Has("length") ? root.Float("length", 0f) : end + Synthesizer.RingTime(space);
        }

        if (length is <= 0 or > MaxLength)
        {
            throw root.Fault("length", $"{length:0.###} s is out of range (up to {MaxLength} s)");
        }

        var level = root.Child("level");
        // Null means that no RMS was asked for and the peak decides the level. The check below
        // lets null through, since comparing null with a number is false.
        float? rms = level != null && level.Has("rms") ? level.Float("rms", -20f) : null;
        var peak = level?.Float("peak", -3f) ?? -3f;
        if (peak > -1f || rms > -3f)
        {
            throw root.Fault("level", "the level must stay under -1 dBFS at its peak and -3 dBFS in RMS");
        }

        return new SynthPiece
        {
            SampleRate = rate,
            Length = length,
            Loop = loop,
            Notes = notes,
            Space = space,
            TargetPeak = peak,
            TargetRms = rms,
        };
    }

    private static SynthInstrument ReadInstrument(Node node)
    {
        var fm = node.Child("fm");
        var glide = node.Child("glide");
        var vibrato = node.Child("vibrato");
        // A missing "fm", "glide" or "vibrato" object gives zeros, but an object that is there may
        // have other defaults: a "vibrato" without "rate" runs at 5, none at all at 0. Attack and
        // release are raised to a small minimum, so an attack of 0 becomes 0.0005 s, and sustain
        // is clamped to 0 to 1.
        var instrument = new SynthInstrument
        {
            Wave = node.Choice("wave", SynthWave.Sine),
            FmRatio = fm?.Float("ratio", 0f) ?? 0f,
            FmIndex = fm?.Float("index", 0f) ?? 0f,
            FmDecay = fm?.Float("decay", 0f) ?? 0f,
            Detune = node.Float("detune", 0f),
            Sub = node.Float("sub", 0f),
            Noise = node.Float("noise", 0f),
            Attack = Math.Max(0.0005f, node.Float("attack", 0.005f)),
            Decay = node.Float("decay", 0.3f),
            Sustain = Math.Clamp(node.Float("sustain", 0f), 0f, 1f),
            Release = Math.Max(0.002f, node.Float("release", 0.1f)),
            Filter = node.Choice("filter", SynthFilter.None),
            Cutoff = node.Float("cutoff", 8000f),
            Resonance = node.Float("resonance", 0.707f),
            FilterEnvelope = node.Float("filterEnvelope", 0f),
            FilterDecay = node.Float("filterDecay", 0.2f),
            KeyTrack = node.Float("keyTrack", 0f),
            GlideFrom = glide?.Float("from", 0f) ?? 0f,
            GlideTo = glide?.Float("to", 0f) ?? 0f,
            GlideTime = glide?.Float("time", 0f) ?? 0f,
            VibratoRate = vibrato?.Float("rate", 5f) ?? 0f,
            VibratoDepth = vibrato?.Float("depth", 0f) ?? 0f,
            VibratoDelay = vibrato?.Float("delay", 0f) ?? 0f,
            Gain = node.Float("gain", 0f),
        };

        // A cutoff of 0 is refused as well, while a decay or ratio of 0 passes; a ratio of 0 means
        // no phase modulation.
        if (instrument.Decay < 0f || instrument.Cutoff <= 0f || instrument.FmRatio < 0f)
        {
            throw node.Fault(string.Empty, "decay, cutoff and the modulator's ratio must not be negative");
        }

        return instrument;
    }

    private static SynthSpace ReadSpace(Node root, float tempo)
    {
        var echo = root.Child("echo");
        var reverb = root.Child("reverb");
        var echoTime = 0f;
        if (echo != null)
        {
            // Beats become seconds as beats * 60 / tempo: 0.75 beats at 120 is 0.375 s. The limit
            // below applies to the result, so 8 beats at 100, which is 4.8 s, is refused.
            echoTime = echo.Has("beats") && tempo > 0f ? echo.Float("beats", 0f) * 60f / tempo : echo.Float("time", 0f);
            if (echoTime is < 0f or > 4f)
            {
                throw echo.Fault("time", "an echo comes back within 0 to 4 s");
            }
        }

        // Without an "echo" or "reverb" object its mix is 0; an empty object turns it on at the
        // default mix, 0.25 or 0.2.
        return new SynthSpace
        {
            EchoTime = echoTime,
            EchoFeedback = echo?.Float("feedback", 0.3f) ?? 0f,
            EchoMix = echo?.Float("mix", 0.25f) ?? 0f,
            EchoDamping = echo?.Float("damping", 0.3f) ?? 0.3f,
            ReverbSize = reverb?.Float("size", 0.5f) ?? 0.5f,
            ReverbDamping = reverb?.Float("damping", 0.5f) ?? 0.5f,
            ReverbMix = reverb?.Float("mix", 0.2f) ?? 0f,
        };
    }

    private static SynthNote ReadNote(Node node, IReadOnlyDictionary<string, SynthInstrument> instruments)
    {
        var pitch = node.Child("note") ?? throw node.Fault("note", "a note needs a pitch");
        // A JSON number is a frequency in Hz and used directly; a text is a pitch that Pitch
        // converts to one.
        var frequency = pitch.Element.ValueKind == JsonValueKind.Number
            ? pitch.Element.GetSingle()
            : Pitch.Frequency(Pitch.Parse(pitch.Element.GetString() ?? string.Empty, pitch));
        return new SynthNote(
            node.Float("at", 0f),
            frequency,
            node.Float("length", 0.1f),
            node.Float("velocity", 1f),
            Instrument(node, node.Text("instrument"), instruments));
    }

    /// <summary>
    /// Whether case matters here is up to the dictionary; the one Read builds ignores it. The error
    /// lists the known names, to help find a misspelt one.
    /// </summary>
    internal static SynthInstrument Instrument(Node node, string name, IReadOnlyDictionary<string, SynthInstrument> instruments) =>
        instruments.TryGetValue(name, out var instrument)
            ? instrument
            : throw node.Fault("instrument", $"'{name}' is not one of the instruments ({string.Join(", ", instruments.Keys)})");

    /// <summary>A place in the file, for reading with errors that say where.</summary>
    internal sealed class Node(JsonElement element, string address, string path)
    {
        public JsonElement Element { get; } = element;

        /// <summary>
        /// A member written as null still counts as present, here and in Child.
        /// </summary>
        public bool Has(string name) => TryGet(name, out _);

        public Node? Child(string name) => TryGet(name, out var value) ? new Node(value, address, Join(name)) : null;

        /// <summary>
        /// Runs lazily: the check for an object happens when the caller starts to enumerate, not at
        /// the call.
        /// </summary>
        public IEnumerable<(string Name, Node Node)> Members()
        {
            if (Element.ValueKind != JsonValueKind.Object)
            {
                throw Fault(string.Empty, "this must be an object");
            }

            foreach (var member in Element.EnumerateObject())
            {
                yield return (member.Name, new Node(member.Value, address, Join(member.Name)));
            }
        }

        public IEnumerable<Node> Items()
        {
            if (Element.ValueKind != JsonValueKind.Array)
            {
                throw Fault(string.Empty, "this must be a list");
            }

            var i = 0;
            foreach (var item in Element.EnumerateArray())
            {
                // The index goes into the path, so the third note is reported as "notes[2]".
                yield return new Node(item, address, $"{path}[{i++}]");
            }
        }

        public float Float(string name, float fallback)
        {
            if (!TryGet(name, out var value))
            {
                return fallback;
            }

            // A number too large for a float, such as 1e39, reads as infinity and is refused here.
            if (value.ValueKind != JsonValueKind.Number || !float.IsFinite(value.GetSingle()))
            {
                throw Fault(name, "this must be a number");
            }

            return value.GetSingle();
        }

        public int Int(string name, int fallback)
        {
            if (!TryGet(name, out var value))
            {
                return fallback;
            }

            // A fraction such as 22050.5, or a value beyond 32 bits, is refused rather than
            // rounded.
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) ? n : throw Fault(name, "this must be a whole number");
        }

        /// <summary>
        /// Only a literal true counts; any other value reads as false without an error.
        /// </summary>
        public bool Bool(string name) => TryGet(name, out var value) && value.ValueKind == JsonValueKind.True;

        public string Text(string name, string fallback = "")
        {
            if (!TryGet(name, out var value))
            {
                return fallback;
            }

            return value.ValueKind == JsonValueKind.String ? value.GetString() ?? fallback : throw Fault(name, "this must be a text");
        }

        public T Choice<T>(string name, T fallback)
            where T : struct, Enum
        {
            var text = Text(name);
            if (text.Length == 0)
            {
                return fallback;
            }

            // Enum.TryParse also accepts digits, so "9" would yield a filter that doesn't exist;
            // IsDefined rejects it.
            return Enum.TryParse<T>(text, ignoreCase: true, out var value) && Enum.IsDefined(value)
                ? value
                : throw Fault(name, $"'{text}' is not one of {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write it in a throw
        /// expression. An empty name blames this node itself; otherwise the member is joined on, as
        /// in "instruments.bass.cutoff".
        /// </summary>
        public FormatException Fault(string name, string message)
        {
            var where = name.Length == 0 ? path : Join(name);
            return new FormatException(where.Length == 0 ? $"The sound '{address}': {message}." : $"The sound '{address}' at '{where}': {message}.");
        }

        private string Join(string name) => path.Length == 0 ? name : $"{path}.{name}";

        /// <summary>
        /// Compares names without case, which JsonElement.TryGetProperty doesn't do, and takes the
        /// first match if a name is repeated. A node that isn't an object has no members, so reads
        /// from it give their fallbacks.
        /// </summary>
        private bool TryGet(string name, out JsonElement value)
        {
            if (Element.ValueKind == JsonValueKind.Object)
            {
                foreach (var member in Element.EnumerateObject())
                {
                    if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase))
                    {
                        value = member.Value;
                        return true;
                    }
                }
            }

            value = default;
            return false;
        }
    }
}
