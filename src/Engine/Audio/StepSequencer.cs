/*
 * Turns a parsed music description into a flat list of timed notes. Write validates the tempo and
 * metre, reads the tracks and patterns into lookups, then walks the arrangement with a running bar
 * count that places each section after the one before. WriteSection loops each track's tokens over
 * the section, WriteToken works out pitches from the chord, scale and transpositions, and Add
 * converts steps to seconds and Hz. Notes are appended section by section and track by track, so
 * the list is not sorted by time. No state outlives a call: variation comes from Chance, which
 * hashes the seed, track name and step.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// Writes the notes of a piece of music from steps. The music is in a key ("key", the root note, and "scale") at a
/// tempo ("tempo" beats a minute, "beatsPerBar", "stepsPerBeat", "swing" delaying every second step by that share of a
/// step). "arrangement" lists sections in playing order; a section has a number of "bars", the "chords" of its bars (one
/// scale degree per bar, repeating: "1 6 4 5"; "4:7" adds the seventh, ":9" the ninth, ":sus4"/":sus2" suspend the
/// third; "1,5" splits a bar between two chords), an optional "transpose" in semitones, and what each track "play"s: a
/// pattern's name or a list of them, played one after another and repeated over the section. A track names its
/// instrument, "octave", "transpose", "velocity", "gate" (the share of its steps a note is held), "note" (the pitch of
/// its hits), and "vary" and "humanize", which let a seeded chance move notes and loudness bar by bar so that a section
/// does not repeat itself exactly.
/// A pattern is steps separated by spaces ("|" may mark bars): "." rests, "-" holds the note before one step longer,
/// "C" plays the bar's whole chord, "c0".."c9" one of its notes counted upwards (c3 of a triad is its root an octave
/// up), "1".."14" a degree of the scale (with "#" or "b" before it, "'" or "," after it for an octave up or down),
/// and "x", "X", "o" a hit, an accent and a ghost hit at the track's note. "!" after a note accents it, "?" softens it.
/// </summary>
internal static partial class StepSequencer
{
    /// <summary>
    /// Semitones above the root for degrees 1 to 7. Chord building adds fixed degree offsets and
    /// ReadChord accepts 1 to 7, so a scale of another length would not fit them.
    /// </summary>
    private static readonly Dictionary<string, int[]> _scales = new(StringComparer.OrdinalIgnoreCase)
    {
        ["major"] = [0, 2, 4, 5, 7, 9, 11],
        ["minor"] = [0, 2, 3, 5, 7, 8, 10],
        ["dorian"] = [0, 2, 3, 5, 7, 9, 10],
        ["phrygian"] = [0, 1, 3, 5, 7, 8, 10],
        ["lydian"] = [0, 2, 4, 6, 7, 9, 11],
        ["mixolydian"] = [0, 2, 4, 5, 7, 9, 10],
        ["harmonicMinor"] = [0, 2, 3, 5, 7, 8, 11],
        ["phrygianDominant"] = [0, 1, 4, 5, 7, 8, 10],
    };

    /// <summary>Adds the arrangement's notes and returns its length in seconds.</summary>
    public static double Write(SynthRecipe.Node root, IReadOnlyDictionary<string, SynthInstrument> instruments, List<SynthNote> notes)
    {
        // The default of 0 lies outside the range, so a missing tempo is refused like a bad one.
        var tempo = root.Float("tempo", 0f);
        if (tempo is < 20f or > 300f)
        {
            throw root.Fault("tempo", "music needs a tempo of 20 to 300 beats a minute");
        }

        var beatsPerBar = root.Int("beatsPerBar", 4);
        var stepsPerBeat = root.Int("stepsPerBeat", 4);
        // The lower bounds also keep the later divisions and remainders by steps per beat and per
        // bar from dividing by zero.
        if (beatsPerBar is < 1 or > 16 || stepsPerBeat is < 1 or > 12)
        {
            throw root.Fault("beatsPerBar", "a bar has 1 to 16 beats of 1 to 12 steps");
        }

        var scaleName = root.Text("scale", "major");
        if (!_scales.TryGetValue(scaleName, out var scale))
        {
            throw root.Fault("scale", $"'{scaleName}' is not one of {string.Join(", ", _scales.Keys)}");
        }

        // Step is in seconds: a tempo of 120 with 4 steps a beat gives 60 / 120 / 4 = 0.125. Swing
        // stops at half a step, so a delayed step still comes before the next one.
        var music = new Music
        {
            Root = Pitch.Parse(root.Text("key", "C4"), root.Child("key") ?? root),
            Scale = scale,
            StepsPerBeat = stepsPerBeat,
            StepsPerBar = beatsPerBar * stepsPerBeat,
            Step = 60.0 / tempo / stepsPerBeat,
            Swing = Math.Clamp(root.Float("swing", 0f), 0f, 0.5f),
            Seed = root.Int("seed", 1),
        };

        // Names ignore case, and of two that differ only in case the later one replaces the
        // earlier.
        var tracks = new Dictionary<string, Track>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, node) in (root.Child("tracks") ?? throw root.Fault("tracks", "music needs tracks")).Members())
        {
            tracks[name] = ReadTrack(name, node, instruments);
        }

        var patterns = new Dictionary<string, Token[]>(StringComparer.OrdinalIgnoreCase);
        if (root.Child("patterns") is { } patternNodes)
        {
            foreach (var (name, node) in patternNodes.Members())
            {
                patterns[name] = ReadPattern(node.Element.GetString() ?? string.Empty, node);
            }
        }

        // Sections stay as raw nodes and are read each time the arrangement names them, so a
        // mistake inside one that is not played goes unreported.
        var sections = new Dictionary<string, SynthRecipe.Node>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, node) in (root.Child("sections") ?? throw root.Fault("sections", "music needs sections")).Members())
        {
            sections[name] = node;
        }

        var bar = 0;
        foreach (var item in (root.Child("arrangement") ?? throw root.Fault("arrangement", "music needs an arrangement")).Items())
        {
            var name = item.Element.GetString() ?? string.Empty;
            if (!sections.TryGetValue(name, out var section))
            {
                throw item.Fault(string.Empty, $"'{name}' is not one of the sections ({string.Join(", ", sections.Keys)})");
            }

            bar += WriteSection(music, bar, section, tracks, patterns, notes);
        }

        // Counts whole bars only: 8 bars of 16 steps at 0.125 seconds give 16 seconds. A last note
        // with a gate above 1 can be held past this.
        return bar * music.StepsPerBar * music.Step;
    }

    /// <summary>
    /// Returns the section's bar count, which the caller adds to its own. Step p counts from the
    /// start of the section, so patterns and chords begin afresh there; firstBar turns it into a
    /// position in the piece.
    /// </summary>
    private static int WriteSection(Music music, int firstBar, SynthRecipe.Node section, Dictionary<string, Track> tracks, Dictionary<string, Token[]> patterns, List<SynthNote> notes)
    {
        var bars = section.Int("bars", 4);
        if (bars is < 1 or > 256)
        {
            throw section.Fault("bars", "a section has 1 to 256 bars");
        }

        var chords = ReadChords(section.Text("chords", "1"), section.Child("chords") ?? section);
        var transpose = section.Int("transpose", 0);
        var steps = bars * music.StepsPerBar;
        foreach (var (trackName, play) in (section.Child("play") ?? throw section.Fault("play", "a section plays at least one track")).Members())
        {
            if (!tracks.TryGetValue(trackName, out var track))
            {
                throw play.Fault(string.Empty, $"'{trackName}' is not one of the tracks ({string.Join(", ", tracks.Keys)})");
            }

            // The sequence has at least one token, so the remainder below is defined. It repeats
            // by its own length and not by the bar: 12 steps in a bar of 16 drift against the bar
            // lines, and the section's end cuts the last round short.
            var sequence = Sequence(play, patterns);
            for (var p = 0; p < steps; p++)
            {
                var token = sequence[p % sequence.Length];
                // A hold is passed over because the note before it has already counted it; one
                // with no note before it stays silent.
                if (token.Kind is TokenKind.Rest or TokenKind.Hold)
                {
                    if (token.Kind == TokenKind.Rest && track.Vary > 0f && track.IsDrum)
                    {
                        // A drum's rest off the beat may take a ghost hit, now and then.
                        var chance = Chance(music, track, firstBar, p, 7);
                        // With vary at 0.3, about one in ten of the rests off the beat gets a hit.
                        if (p % music.StepsPerBeat != 0 && chance < track.Vary / 3f)
                        {
                            Add(music, track, firstBar, p, 1, track.Note, 0.35f, notes);
                        }
                    }

                    continue;
                }

                // Counts the holds that follow, also across the seam where the sequence repeats,
                // but not past the section's end. "x - - ." makes a hit of 3 steps.
                var length = 1;
                while (p + length < steps && sequence[(p + length) % sequence.Length].Kind == TokenKind.Hold)
                {
                    length++;
                }

                // The chord is taken where the note starts, so a note held over a chord change
                // keeps its first chord.
                var chord = ChordAt(music, chords, p);
                WriteToken(music, track, token, chord, transpose, firstBar, p, length, notes);
            }
        }

        return bars;
    }

    private static void WriteToken(Music music, Track track, Token token, Chord chord, int transpose, int firstBar, int p, int length, List<SynthNote> notes)
    {
        var velocity = token.Velocity;
        // Hits do not use this shift: they sound at the track's own note, so transposing a section
        // leaves drums where they are.
        var shift = track.Transpose + transpose + (12 * track.Octave);
        // Whether to vary and which way to move use different salts, so the two draws do not
        // follow each other.
        var vary = track.Vary > 0f && Chance(music, track, firstBar, p, 3) < track.Vary;
        var direction = Chance(music, track, firstBar, p, 5) < 0.5f ? -1 : 1;
        switch (token.Kind)
        {
            case TokenKind.Hit:
                // Accented hits have velocity 1 and are kept; plain and ghost hits may be dropped.
                if (vary && velocity < 1f)
                {
                    return;
                }

                Add(music, track, firstBar, p, length, track.Note, velocity, notes);
                break;
            case TokenKind.Chord:
                for (var i = 0; i < chord.Tones.Length; i++)
                {
                    Add(music, track, firstBar, p, length, music.Root + shift + chord.Tones[i], velocity, notes);
                }

                break;
            case TokenKind.ChordTone:
                // Variation moves to the neighbouring chord note. The floor of 0 matters because a
                // negative index would fall outside the chord's tones.
                var index = vary ? Math.Max(0, token.Value + direction) : token.Value;
                Add(music, track, firstBar, p, length, music.Root + shift + chord.Tone(index), velocity, notes);
                break;
            default:
                var degree = token.Value;
                // Notes on the beat keep their written degree, and others move one scale step.
                // This can make degree 0, which Music.Degree reads as the note below the root.
                if (vary && p % music.StepsPerBeat != 0)
                {
                    degree += direction;
                }

                // In C major from C4, "b7'" gives 60 + 11 - 1 + 12 = 82.
                Add(music, track, firstBar, p, length, music.Root + shift + music.Degree(degree) + token.Accidental + (12 * token.Octaves), velocity, notes);
                break;
        }
    }

    private static void Add(Music music, Track track, int firstBar, int p, int steps, double midi, float velocity, List<SynthNote> notes)
    {
        var time = ((firstBar * music.StepsPerBar) + p) * music.Step;
        // Swing needs an even number of steps per beat, because with an odd number the delayed
        // steps would fall differently in alternate beats. At 0.125 seconds a step, a swing of 0.2
        // delays by 0.025.
        if (music.Swing > 0f && music.StepsPerBeat % 2 == 0 && p % 2 == 1)
        {
            time += music.Swing * music.Step;
        }

        var loudness = track.Velocity * velocity;
        if (track.Humanize > 0f)
        {
            // Maps the chance to -1..1, so humanize 0.2 scales loudness by 0.8 to 1.2. The draw
            // depends on the step and not the pitch, so the notes of a chord change together.
            loudness *= 1f + (track.Humanize * ((Chance(music, track, firstBar, p, 11) * 2f) - 1f));
        }

        notes.Add(new SynthNote(time, Pitch.Frequency(midi), (float)(steps * music.Step * track.Gate), loudness, track.Instrument));
    }

    /// <summary>A fixed chance in 0..1 for one step of one track: the same piece always varies the same way.</summary>
    private static float Chance(Music music, Track track, int firstBar, int p, int salt)
    {
        // The mixing relies on uint arithmetic wrapping on overflow. Altering a constant, a salt
        // or the order of the steps changes how existing pieces vary.
        var h = (uint)music.Seed * 0x9E3779B1u;
        h ^= track.Hash + 0x85EBCA77u + (h << 6) + (h >> 2);
        // Uses the step's position in the whole piece, so a section played twice varies
        // differently each time.
        h ^= (uint)((firstBar * music.StepsPerBar) + p) * 0xC2B2AE3Du;
        h ^= (uint)salt * 0x27D4EB2Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        // 24 bits fit a float exactly, so the result stays below 1 and a vary of 1 applies to
        // every draw.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    private static Chord ChordAt(Music music, ChordSymbol[][] chords, int p)
    {
        var bar = chords[(p / music.StepsPerBar) % chords.Length];
        // The second chord of a split bar takes over at half the bar, step 8 of 16.
        var symbol = bar.Length > 1 && p % music.StepsPerBar >= music.StepsPerBar / 2 ? bar[1] : bar[0];
        // Stacks scale degrees, so the scale decides between major and minor. "5:7" in major takes
        // degrees 5, 7, 9 and 11, which are 7, 11, 14 and 17 semitones.
        var degrees = new List<int> { symbol.Degree, symbol.Degree + symbol.Third, symbol.Degree + 4 };
        if (symbol.Seventh)
        {
            degrees.Add(symbol.Degree + 6);
        }

        if (symbol.Ninth)
        {
            degrees.Add(symbol.Degree + 8);
        }

        return new Chord(degrees.Select(music.Degree).ToArray());
    }

    private static Token[] Sequence(SynthRecipe.Node play, Dictionary<string, Token[]> patterns)
    {
        // A single name is treated as a list of one, and the named patterns are joined in order.
        var names = play.Element.ValueKind == System.Text.Json.JsonValueKind.Array
            ? play.Items().Select(i => i.Element.GetString() ?? string.Empty).ToList()
            : [play.Element.GetString() ?? string.Empty];
        var sequence = new List<Token>();
        foreach (var name in names)
        {
            if (!patterns.TryGetValue(name, out var pattern))
            {
                throw play.Fault(string.Empty, $"'{name}' is not one of the patterns");
            }

            sequence.AddRange(pattern);
        }

        return sequence.Count > 0 ? [.. sequence] : throw play.Fault(string.Empty, "a track plays at least one pattern");
    }

    private static Track ReadTrack(string name, SynthRecipe.Node node, IReadOnlyDictionary<string, SynthInstrument> instruments)
    {
        var instrument = SynthRecipe.Instrument(node, node.Text("instrument"), instruments);
        // Computed by hand because string.GetHashCode differs between runs of .NET, which would
        // make the same piece vary differently each time. Renaming a track, even in case, changes
        // its variations.
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        // Having "note" also marks the track as a drum, which allows ghost hits; without it, hits
        // sound at 60, middle C.
        var note = node.Has("note") ? Pitch.Parse(node.Text("note"), node.Child("note")!) : 60;
        // The lowest gate keeps notes from having no length, and a gate above 1 lets them overlap
        // the steps that follow. Velocity is taken as given.
        return new Track
        {
            Instrument = instrument,
            Hash = hash,
            Octave = node.Int("octave", 0),
            Transpose = node.Int("transpose", 0),
            Velocity = node.Float("velocity", 1f),
            Gate = Math.Clamp(node.Float("gate", 1f), 0.05f, 4f),
            Vary = Math.Clamp(node.Float("vary", 0f), 0f, 1f),
            Humanize = Math.Clamp(node.Float("humanize", 0f), 0f, 0.5f),
            Note = note,
            IsDrum = node.Has("note"),
        };
    }

    private static Token[] ReadPattern(string text, SynthRecipe.Node where)
    {
        var tokens = new List<Token>();
        // Bar marks are split away like spaces, so nothing checks that they match the real bar
        // length.
        foreach (var word in text.Split([' ', '\t', '\n', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            tokens.Add(ReadToken(word, where));
        }

        return tokens.Count > 0 ? [.. tokens] : throw where.Fault(string.Empty, "a pattern has at least one step");
    }

    private static Token ReadToken(string word, SynthRecipe.Node where)
    {
        // These words are matched whole and case matters. They take no "!" or "?": "x!" matches
        // neither this list nor the expression below and is refused.
        switch (word)
        {
            case ".":
                return new Token(TokenKind.Rest, 0, 0, 0, 0f);
            case "-":
                return new Token(TokenKind.Hold, 0, 0, 0, 0f);
            case "x":
                return new Token(TokenKind.Hit, 0, 0, 0, 0.8f);
            case "X":
                return new Token(TokenKind.Hit, 0, 0, 0, 1f);
            case "o":
                return new Token(TokenKind.Hit, 0, 0, 0, 0.4f);
        }

        var match = NoteToken().Match(word);
        if (!match.Success)
        {
            throw where.Fault(string.Empty, $"'{word}' is not a step (., -, x, X, o, C, c0..c9, or a scale degree such as 5, b7, 8', 3,)");
        }

        var velocity = match.Groups["mark"].Value switch { "!" => 1.25f, "?" => 0.55f, _ => 1f };
        if (match.Groups["chord"].Success)
        {
            return new Token(TokenKind.Chord, 0, 0, 0, velocity);
        }

        if (match.Groups["tone"].Success)
        {
            return new Token(TokenKind.ChordTone, int.Parse(match.Groups["tone"].Value, CultureInfo.InvariantCulture), 0, 0, velocity);
        }

        var degree = int.Parse(match.Groups["degree"].Value, CultureInfo.InvariantCulture);
        // The expression lets through up to two digits, so 0 has to be refused here.
        if (degree < 1)
        {
            throw where.Fault(string.Empty, $"'{word}': degrees count from 1");
        }

        var accidental = match.Groups["acc"].Value switch { "#" => 1, "b" => -1, _ => 0 };
        // Marks add up and cancel: two up and one down leave one octave up.
        var octaves = match.Groups["oct"].Value.Count(c => c == '\'') - match.Groups["oct"].Value.Count(c => c == ',');
        return new Token(TokenKind.Degree, degree, accidental, octaves, velocity);
    }

    private static ChordSymbol[][] ReadChords(string text, SynthRecipe.Node where)
    {
        var bars = new List<ChordSymbol[]>();
        foreach (var word in text.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            // Each word is one bar and a comma divides it, so "1,5 4" describes two bars.
            bars.Add(word.Split(',').Select(part => ReadChord(part, where)).ToArray());
        }

        return bars.Count > 0 ? [.. bars] : throw where.Fault(string.Empty, "a section has at least one chord");
    }

    private static ChordSymbol ReadChord(string word, SynthRecipe.Node where)
    {
        var parts = word.Split(':');
        // NumberStyles.None accepts digits only, so signs and spaces are refused.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var degree) || degree is < 1 or > 7)
        {
            throw where.Fault(string.Empty, $"'{word}' is not a chord (a degree 1 to 7, then :7, :9, :sus4 or :sus2)");
        }

        // Third is a distance in scale degrees: 2 is the usual third, 3 the suspended fourth and 1
        // the suspended second. Extensions combine, as in "5:7:sus4", and the later of two
        // suspensions wins.
        var symbol = new ChordSymbol(degree, 2, false, false);
        foreach (var extension in parts.Skip(1))
        {
            symbol = extension switch
            {
                "7" => symbol with { Seventh = true },
                "9" => symbol with { Ninth = true },
                "sus4" => symbol with { Third = 3 },
                "sus2" => symbol with { Third = 1 },
                _ => throw where.Fault(string.Empty, $"'{word}': ':{extension}' is not :7, :9, :sus4 or :sus2"),
            };
        }

        return symbol;
    }

    /// <summary>
    /// Case separates the whole chord "C" from a chord tone such as "c3", and one mark at most may
    /// end the word.
    /// </summary>
    [GeneratedRegex("^(?:(?<chord>C)|c(?<tone>[0-9])|(?<acc>[#b]?)(?<degree>[0-9]{1,2})(?<oct>['',]*))(?<mark>[!?]?)$")]
    private static partial Regex NoteToken();

    private enum TokenKind
    {
        Rest,
        Hold,
        Hit,
        Chord,
        ChordTone,
        Degree,
    }

    /// <summary>
    /// Value is a chord tone's index from 0 or a scale degree from 1, depending on Kind, and 0 for
    /// the other kinds.
    /// </summary>
    private readonly record struct Token(TokenKind Kind, int Value, int Accidental, int Octaves, float Velocity);

    private readonly record struct ChordSymbol(int Degree, int Third, bool Seventh, bool Ninth);

    /// <summary>A chord's notes as semitones above the key's root, lowest first.</summary>
    private readonly record struct Chord(int[] Tones)
    {
        /// <summary>
        /// Indexes past the last tone wrap an octave up: in the triad 0, 4, 7, index 3 gives 12 and
        /// index 5 gives 19. The index must not be negative.
        /// </summary>
        public int Tone(int index) => Tones[index % Tones.Length] + (12 * (index / Tones.Length));
    }

    private sealed class Music
    {
        public int Root { get; init; }

        public required int[] Scale { get; init; }

        public int StepsPerBeat { get; init; }

        public int StepsPerBar { get; init; }

        public double Step { get; init; }

        public float Swing { get; init; }

        public int Seed { get; init; }

        /// <summary>Semitones above the root of a degree counted from 1, in any octave.</summary>
        public int Degree(int degree)
        {
            var i = degree - 1;
            // Floor and not integer division, which would round a negative towards zero. In major,
            // degree 8 gives 12 + 0, and degree 0 gives -12 + 11 = -1.
            var octave = (int)Math.Floor(i / (double)Scale.Length);
            return (12 * octave) + Scale[i - (octave * Scale.Length)];
        }
    }

    private sealed class Track
    {
        public required SynthInstrument Instrument { get; init; }

        public uint Hash { get; init; }

        public int Octave { get; init; }

        public int Transpose { get; init; }

        public float Velocity { get; init; }

        public float Gate { get; init; }

        public float Vary { get; init; }

        public float Humanize { get; init; }

        public int Note { get; init; }

        public bool IsDrum { get; init; }
    }
}
