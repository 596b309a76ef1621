/*
 * Turns source text into positioned runs in two steps. Parse resolves tags and entities into one
 * TextInfo entry per character with its style and advance; Layout then breaks the entries into
 * lines, measures, truncates, places and groups them into Runs. Parse must run first on the same
 * TextInfo, because Layout starts from the counts Parse recorded. Layout may be repeated for
 * another rect without parsing again, since it undoes the hiding and the ellipses of the previous
 * pass.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Parses rich text into styled characters and lays them out in a rect: word wrapping, alignment, truncation and
/// the runs (one per style per line) that are drawn. Scratch lists live here, so a text that changes often
/// reuses them. Runs that are not a whole source string keep their characters in one of two buffers used in turn,
/// so the runs of the layout before last can be overwritten but those of the last layout stay as they were.
/// </summary>
internal sealed class TextLayoutEngine
{
    /// <summary>The share of a line's height above the baseline; the rest is below.</summary>
    public const float AscentShare = 0.8f;

    private const char EllipsisChar = '\u2026';
    private const string Ellipsis = "\u2026";
    /// <summary>
    /// Slack in width and height comparisons, so rounding in summed advances does not wrap or cut a
    /// line that just fits.
    /// </summary>
    private const float Epsilon = 0.01f;

    /// <summary>
    /// Sizes of the open size tags, innermost last. AddGlyph reads the last entry; an empty list
    /// means the base size.
    /// </summary>
    private readonly List<float> _sizes = new();
    private readonly List<Color> _colors = new();
    /// <summary>
    /// Indexes into the LinkList of link tags still open, innermost last.
    /// </summary>
    private readonly List<int> _links = new();
    /// <summary>
    /// A depth instead of a flag, so closing an inner bold tag leaves the outer one in force. The
    /// bold argument of Parse counts as the first level.
    /// </summary>
    private int _boldDepth;
    private int _italicDepth;
    private readonly char[][] _runChars = [new char[32], new char[32]];
    private int _runBuffer;
    /// <summary>
    /// Chars already used in the current run buffer; the next run is written from here.
    /// </summary>
    private int _runLength;
    /// <summary>
    /// True while the parsed chars equal the source one for one. A tag, an entity or a carriage
    /// return clears it, and AddRun then has to copy chars instead of reusing the source string.
    /// </summary>
    private bool _plain;
    private string? _sourceString;
    private int _sourceLength;
    /// <summary>
    /// Counts at the end of Parse, before any ellipsis. The first counts glyph entries and the
    /// second UTF-16 chars, so a surrogate pair adds 1 to the first and 2 to the second.
    /// </summary>
    private int _parsedCharacters;
    private int _parsedChars;

    /// <summary>
    /// The first RunCount entries belong to the latest layout; entries beyond that may be
    /// leftovers.
    /// </summary>
    public TextRun[] Runs = new TextRun[4];

    public int RunCount { get; private set; }

    /// <summary>The widest line when nothing wraps (lines end only at line breaks).</summary>
    public float PreferredWidth { get; private set; }

    /// <param name="text">The characters to show.</param>
    /// <param name="whole">The string <paramref name="text"/> is, when it is one: a plain text draws it as it is.</param>
    public void Parse(ReadOnlySpan<char> text, string? whole, bool rich, float fontSize, bool bold, bool italic, TextInfo info, GlyphAdvances advances)
    {
        _sourceString = whole;
        _sourceLength = text.Length;
        _plain = true;
        _sizes.Clear();
        _colors.Clear();
        _links.Clear();
        _boldDepth = bold ? 1 : 0;
        _italicDepth = italic ? 1 : 0;
        info.CharCount = 0;
        info.CharacterCount = 0;
        info.LinkList.Clear();
        var baseSize = fontSize;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            // When TryTag refuses, the '<' falls through and is added as an ordinary glyph, so
            // unknown or malformed tags show literally.
            if (rich && ch == '<' && TryTag(text, i, baseSize, info, advances, out var next))
            {
                _plain = false;
                i = next;
                continue;
            }

            if (rich && ch == '&' && TryEntity(text, i, out var decoded, out next))
            {
                _plain = false;
                // The decoded char is one glyph whose SourceIndex points at the ampersand, and it
                // cannot open a tag because the scan resumes after the entity.
                AddGlyph(info, advances, decoded, '\0', 1, i, baseSize);
                i = next;
                continue;
            }

            // Carriage returns are dropped, so a CR LF pair gives one line break.
            if (ch == '\r')
            {
                _plain = false;
                i++;
                continue;
            }

            // A valid surrogate pair becomes one glyph with one advance, so wrapping cannot split
            // it. An unpaired surrogate takes the single-char path below.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                AddGlyph(info, advances, ch, text[i + 1], 2, i, baseSize);
                i += 2;
                continue;
            }

            AddGlyph(info, advances, ch, '\0', 1, i, baseSize);
            i++;
        }

        // Links left open run to the end of the text; without this their length would stay 0.
        while (_links.Count > 0)
        {
            CloseLink(info);
        }

        var width = 0f;
        var widest = 0f;
        var chars = info.CharacterArray;
        for (var k = 0; k < info.CharacterCount; k++)
        {
            if (chars[k].Character == '\n')
            {
                width = 0f;
                continue;
            }

            // Whitespace adds to the running width but moves the maximum only once something
            // visible follows. With advances of 5, "a b" gives 15 and "ab " gives 10.
            width += chars[k].Advance;
            if (!chars[k].Whitespace)
            {
                widest = MathF.Max(widest, width);
            }
        }

        PreferredWidth = widest;
        _parsedCharacters = info.CharacterCount;
        _parsedChars = info.CharCount;
    }

    /// <summary>
    /// The steps depend on their order: lines are found first, then measured and aligned, then
    /// truncated using those positions, and only then are glyphs placed and runs built, because
    /// truncation hides characters, adds ellipses and moves a line's X.
    /// </summary>
    public void Layout(TextInfo info, Rect rect, bool wrap, TextOverflow overflow, UIAlignment alignment, float lineSpacing, float baseSize, GlyphAdvances advances)
    {
        // An ellipsis added by the previous layout is not part of the parsed text.
        info.CharacterCount = _parsedCharacters;
        info.CharCount = _parsedChars;
        var n = info.CharacterCount;
        var chars = info.CharacterArray;
        info.LineCount = 0;
        // A rect without width turns wrapping off; otherwise a break would come before nearly
        // every visible character.
        var doWrap = wrap && rect.Width > 0f;
        var lineStart = 0;
        var x = 0f;
        // Index of the latest whitespace on the current line, the preferred place to break; -1
        // when there is none.
        var lastSpace = -1;
        for (var i = 0; i < n; i++)
        {
            ref var c = ref chars[i];
            // Truncation in an earlier layout may have hidden this character.
            c.Hidden = false;
            if (c.Character == '\n')
            {
                // The line break belongs to the line it ends. A text ending in one therefore gets
                // a further empty line from the AddLine after the loop.
                AddLine(info, lineStart, i + 1);
                lineStart = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }

            // Whitespace does not trigger a break, so it may hang over the edge. The i > lineStart
            // test keeps a character wider than the rect on a line of its own instead of producing
            // an empty line. With width 50 and advances of 10, "aaa bbb" overflows at the second b
            // (50 + 10), breaks after the space, and x restarts at 10 for the first b.
            if (doWrap && !c.Whitespace && x + c.Advance > rect.Width + Epsilon && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(info, lineStart, lastSpace + 1);
                    lineStart = lastSpace + 1;
                    x = 0f;
                    // The characters between the break and i move to the new line, so their
                    // advances are summed again before i is added.
                    for (var k = lineStart; k < i; k++)
                    {
                        x += chars[k].Advance;
                    }
                }
                else
                {
                    // With no whitespace to break at, the word itself is split before this
                    // character.
                    AddLine(info, lineStart, i);
                    lineStart = i;
                    x = 0f;
                }

                lastSpace = -1;
            }

            x += c.Advance;
            if (c.Whitespace)
            {
                lastSpace = i;
            }
        }

        // Runs even when nothing is left, so an empty text still has one line with a height.
        AddLine(info, lineStart, n);
        MeasureLines(info, baseSize, advances, lineSpacing, rect, alignment, out var total);
        // The height of the whole text, including lines that Truncate hides afterwards.
        info.TotalHeight = total;
        if (overflow != TextOverflow.Overflow)
        {
            Truncate(info, rect, doWrap, overflow == TextOverflow.Ellipsis, alignment, advances);
        }

        PlaceGlyphs(info, advances);
        BuildRuns(info);
    }

    /// <summary>Escapes the characters that would start a tag or an entity, so the text shows literally.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        // Text with nothing to escape is returned as the same instance. '>' needs no escaping
        // because it has meaning only after a '<'.
        if (text.AsSpan().IndexOfAny('<', '&') < 0)
        {
            return text;
        }

        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (var ch in text)
        {
            sb.Append(ch switch
            {
                '<' => "&lt;",
                '&' => "&amp;",
                _ => null,
            } ?? CharStrings.Get(ch));
        }

        return sb.ToString();
    }

    /// <summary>
    /// Appends one glyph entry in the style of the innermost open tags and its one or two chars to
    /// the TextInfo. The low char is used only when length is 2.
    /// </summary>
    private void AddGlyph(TextInfo info, GlyphAdvances advances, char ch, char low, int length, int sourceIndex, float baseSize)
    {
        info.EnsureCharacters(info.CharacterCount + 1);
        ref var c = ref info.CharacterArray[info.CharacterCount++];
        c = default;
        c.Character = ch;
        c.SourceIndex = sourceIndex;
        c.FontSize = _sizes.Count > 0 ? _sizes[^1] : baseSize;
        c.Bold = _boldDepth > 0;
        c.Italic = _italicDepth > 0;
        c.LinkIndex = _links.Count > 0 ? _links[^1] : -1;
        // Kept apart from TagColor, so a tag asking for white differs from no colour tag at all.
        c.HasColorTag = _colors.Count > 0;
        c.TagColor = _colors.Count > 0 ? _colors[^1] : Color.White;
        c.CharStart = info.CharCount;
        c.CharLength = (byte)length;
        c.Whitespace = char.IsWhiteSpace(ch);
        // The chars must be stored before the advance is asked for, because Advance reads them
        // from info.Chars at CharStart.
        info.AddChar(ch);
        if (length == 2)
        {
            info.AddChar(low);
        }

        c.Advance = ch == '\n' ? 0f : advances.Advance(info.Chars, c.CharStart, length, c.FontSize, c.Bold);
    }

    /// <summary>
    /// Reads a tag at start and applies it to the open styles. Each refusal happens before any
    /// state changes and leaves next at start, so the caller can show the text as it is. A closing
    /// tag with nothing open is accepted and has no effect.
    /// </summary>
    private bool TryTag(ReadOnlySpan<char> text, int start, float baseSize, TextInfo info, GlyphAdvances advances, out int next)
    {
        next = start;
        var end = text[(start + 1)..].IndexOf('>');
        if (end < 0)
        {
            return false;
        }

        end += start + 1;
        var content = text.Slice(start + 1, end - start - 1);
        // Another '<' before the '>' means this one opens no tag: in "1 < 2 <b>" the first shows
        // literally and the second is still parsed on its own turn.
        if (content.Length == 0 || content.IndexOf('<') >= 0)
        {
            return false;
        }

        var closing = content[0] == '/';
        if (closing)
        {
            content = content[1..];
        }

        var eq = content.IndexOf('=');
        var name = (eq >= 0 ? content[..eq] : content).Trim();
        var value = eq >= 0 ? Unquote(content[(eq + 1)..].Trim()) : ReadOnlySpan<char>.Empty;
        if (name.Equals("br", StringComparison.OrdinalIgnoreCase) || name.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            if (closing || eq >= 0)
            {
                return false;
            }

            // The break is an ordinary newline glyph, so layout treats it like one typed in the
            // text; its SourceIndex is the start of the tag.
            AddGlyph(info, advances, '\n', '\0', 1, start, baseSize);
        }
        else if (name.Equals("b", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            // Stopping at 0 keeps a stray closing tag from cancelling the next opening one. A b
            // tag with a value fails the eq test and ends up refused as unknown.
            _boldDepth = closing ? Math.Max(0, _boldDepth - 1) : _boldDepth + 1;
        }
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase) && eq < 0)
        {
            _italicDepth = closing ? Math.Max(0, _italicDepth - 1) : _italicDepth + 1;
        }
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                if (_colors.Count > 0)
                {
                    _colors.RemoveAt(_colors.Count - 1);
                }
            }
            else if (TryParseColor(value, out var color))
            {
                _colors.Add(color);
            }
            else
            {
                return false;
            }
        }
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                if (_sizes.Count > 0)
                {
                    _sizes.RemoveAt(_sizes.Count - 1);
                }
            }
            else if (TryParseSize(value, baseSize, out var size))
            {
                _sizes.Add(size);
            }
            else
            {
                return false;
            }
        }
        else if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                if (_links.Count > 0)
                {
                    CloseLink(info);
                }
            }
            else
            {
                // The index is taken before the entry is added, so it names the new entry. The
                // entry's length stays 0 until CloseLink sets it.
                _links.Add(info.LinkList.Count);
                info.LinkList.Add(new TextLinkInfo(value.ToString(), info.CharacterCount, 0));
            }
        }
        else
        {
            return false;
        }

        next = end + 1;
        return true;
    }

    /// <summary>
    /// Ends the innermost open link and stores its length: opened at character 3 and closed when 8
    /// exist, it covers 5. Characters of links nested inside it count too. Needs at least one open
    /// link.
    /// </summary>
    private void CloseLink(TextInfo info)
    {
        var index = _links[^1];
        _links.RemoveAt(_links.Count - 1);
        var link = info.LinkList[index];
        info.LinkList[index] = link with { CharacterCount = info.CharacterCount - link.FirstCharacter };
    }

    /// <summary>
    /// Strips one pair of matching quotes. The length test keeps a single quote mark from matching
    /// itself as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>
    /// Knows three entities, matched case-sensitively; next skips the entity's 4 or 5 chars. Any
    /// other ampersand is refused and shows literally.
    /// </summary>
    private static bool TryEntity(ReadOnlySpan<char> text, int start, out char decoded, out int next)
    {
        var rest = text[start..];
        if (rest.StartsWith("&lt;", StringComparison.Ordinal))
        {
            (decoded, next) = ('<', start + 4);
            return true;
        }

        if (rest.StartsWith("&gt;", StringComparison.Ordinal))
        {
            (decoded, next) = ('>', start + 4);
            return true;
        }

        if (rest.StartsWith("&amp;", StringComparison.Ordinal))
        {
            (decoded, next) = ('&', start + 5);
            return true;
        }

        (decoded, next) = ('&', start);
        return false;
    }

    /// <summary>
    /// Accepts a value starting with '#', handed whole to Color.TryParseHex, or one of the names
    /// below in any letter case. On false the tag is refused, so the colour left in the out
    /// parameter goes unused.
    /// </summary>
    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.Length == 0)
        {
            return false;
        }

        if (value[0] == '#')
        {
            return Color.TryParseHex(value, out color);
        }

        Color? named = value switch
        {
            _ when value.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when value.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when value.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.Red,
            _ when value.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.Green,
            _ when value.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.Blue,
            _ when value.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Color.Yellow,
            _ when value.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.5f, 0f),
            _ when value.Equals("purple", StringComparison.OrdinalIgnoreCase) => new Color(0.63f, 0.13f, 0.94f),
            _ when value.Equals("grey", StringComparison.OrdinalIgnoreCase) || value.Equals("gray", StringComparison.OrdinalIgnoreCase) => Color.Gray,
            _ => null,
        };
        color = named ?? Color.White;
        return named != null;
    }

    /// <summary>
    /// Reads an absolute, signed or percentage size. With a base of 20, "30" and "30px" give 30,
    /// "+4" gives 24, "-4" gives 16 and "150%" gives 30. Relative values refer to the base size,
    /// not to an enclosing size tag.
    /// </summary>
    private static bool TryParseSize(ReadOnlySpan<char> value, float baseSize, out float size)
    {
        size = baseSize;
        if (value.Length == 0)
        {
            return false;
        }

        var percent = value[^1] == '%';
        var number = percent ? value[..^1] : value;
        if (number.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            number = number[..^2];
        }

        var relative = number.Length > 0 && (number[0] == '+' || number[0] == '-');
        // The parser can accept NaN and infinities, which would spoil the sums of advances, so
        // they are refused here.
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            return false;
        }

        // Percent is tested first, so a sign before a percentage is just part of the number:
        // "+50%" of 20 is 10.
        size = percent ? baseSize * v / 100f : relative ? baseSize + v : v;
        // A large negative step ends at 0: base 20 with "-30" gives 0.
        size = MathF.Max(0f, size);
        return true;
    }

    /// <summary>
    /// Adds a line covering first up to but not including end; equal values make an empty line.
    /// </summary>
    private static void AddLine(TextInfo info, int first, int end)
    {
        info.EnsureLines(info.LineCount + 1);
        ref var line = ref info.LineArray[info.LineCount++];
        // Line entries are reused between layouts, so old values are cleared before the new ones
        // go in.
        line = default;
        line.FirstCharacter = first;
        line.CharacterCount = end - first;
        line.Ellipsis = -1;
        line.IsVisible = true;
    }

    /// <summary>
    /// Works in two passes, because vertical alignment needs the total height before the first line
    /// can be positioned. It also records on each character the line it belongs to.
    /// </summary>
    private static void MeasureLines(TextInfo info, float baseSize, GlyphAdvances advances, float lineSpacing, Rect rect, UIAlignment alignment, out float total)
    {
        var chars = info.CharacterArray;
        total = 0f;
        for (var l = 0; l < info.LineCount; l++)
        {
            ref var line = ref info.LineArray[l];
            float height = 0f, width = 0f, run = 0f;
            for (var i = line.FirstCharacter; i < line.FirstCharacter + line.CharacterCount; i++)
            {
                ref var c = ref chars[i];
                c.LineIndex = l;
                // The tallest character sets the line's height. The line break is included, so a
                // blank line takes the size in force at its break.
                height = MathF.Max(height, advances.LineHeight(c.FontSize));
                if (c.Character == '\n')
                {
                    continue;
                }

                run += c.Advance;
                if (!c.Whitespace)
                {
                    // The width ends at the last visible character, so trailing whitespace does
                    // not shift centred or right-aligned lines.
                    width = run;
                }
            }

            // A line without characters, as in an empty text or after a final line break, gets the
            // height of the base size.
            if (height == 0f)
            {
                height = advances.LineHeight(baseSize);
            }

            line.Width = width;
            line.Ascent = height * AscentShare;
            line.Descent = height - line.Ascent;
            total += height;
        }

        total += lineSpacing * Math.Max(0, info.LineCount - 1);
        // Y runs upwards, so lines go down from here. With YMax 100, height 100, a total of 40 and
        // middle alignment, the first top is 100 - 60 * 0.5 = 70. A text taller than the rect
        // makes the difference negative, and middle alignment then spills equally at both ends.
        var cursor = rect.YMax - ((rect.Height - total) * AlignmentMath.FromTop(alignment));
        var h = AlignmentMath.Horizontal(alignment);
        for (var l = 0; l < info.LineCount; l++)
        {
            ref var line = ref info.LineArray[l];
            line.Top = cursor;
            line.Baseline = cursor - line.Ascent;
            line.Bottom = line.Baseline - line.Descent;
            line.X = rect.XMin + ((rect.Width - line.Width) * h);
            cursor = line.Bottom - lineSpacing;
        }
    }

    /// <summary>
    /// Hides lines that do not fit vertically, then shortens lines that are too wide or have to
    /// carry an ellipsis.
    /// </summary>
    private static void Truncate(TextInfo info, Rect rect, bool wrapped, bool ellipsis, UIAlignment alignment, GlyphAdvances advances)
    {
        var lastVisible = -1;
        var cut = false;
        for (var l = 0; l < info.LineCount; l++)
        {
            ref var line = ref info.LineArray[l];
            // A line must lie wholly within the rect's height; one that is partly outside is
            // hidden.
            line.IsVisible = line.Bottom >= rect.YMin - Epsilon && line.Top <= rect.YMax + Epsilon;
            if (line.IsVisible)
            {
                lastVisible = l;
            }
            else
            {
                cut = true;
            }
        }

        for (var l = 0; l < info.LineCount; l++)
        {
            ref var line = ref info.LineArray[l];
            var tooWide = !wrapped && line.Width > rect.Width + Epsilon;
            // When lines were cut, the last visible one gets the ellipsis. Without wrapping, each
            // visible line that is too wide gets its own.
            var wantsEllipsis = ellipsis && ((cut && l == lastVisible) || tooWide);
            if (line.IsVisible && (tooWide || wantsEllipsis))
            {
                FitLine(info, ref line, rect, wantsEllipsis, alignment, advances);
            }
        }
    }

    /// <summary>Hides characters from the end of the line until it (and an ellipsis, when asked) fits the rect's width.</summary>
    private static void FitLine(TextInfo info, ref TextLineInfo line, Rect rect, bool ellipsis, UIAlignment alignment, GlyphAdvances advances)
    {
        var chars = info.CharacterArray;
        var end = line.FirstCharacter + line.CharacterCount;
        var last = end - 1;
        // Trailing whitespace and the break are not part of line.Width, so they are skipped here;
        // subtracting their advances below would make the line seem narrower than it is.
        while (last >= line.FirstCharacter && (chars[last].Character == '\n' || chars[last].Whitespace))
        {
            last--;
        }

        // The ellipsis takes the style of the last visible character as it was before hiding. A
        // blank line uses its first index, which can equal CharacterCount, hence the Math.Min
        // below.
        var styleFrom = last >= line.FirstCharacter ? last : line.FirstCharacter;
        var ellipsisWidth = 0f;
        if (ellipsis && info.CharacterCount > 0)
        {
            var s = chars[Math.Min(styleFrom, info.CharacterCount - 1)];
            // Stored first because Advance measures from info.Chars. The next Layout drops it by
            // restoring CharCount.
            info.AddChar(EllipsisChar);
            ellipsisWidth = advances.Advance(info.Chars, info.CharCount - 1, 1, s.FontSize, s.Bold);
        }

        var width = line.Width;
        // Removes characters until the rest and the ellipsis fit: a width of 120 with advances of
        // 10, an ellipsis of 10 and a rect of 100 loses three, leaving 90 + 10. Whitespace before
        // a removed character goes too, so the ellipsis follows directly on visible text.
        while (last >= line.FirstCharacter && width + ellipsisWidth > rect.Width + Epsilon)
        {
            chars[last].Hidden = true;
            width -= chars[last].Advance;
            last--;
            while (last >= line.FirstCharacter && chars[last].Whitespace)
            {
                chars[last].Hidden = true;
                width -= chars[last].Advance;
                last--;
            }
        }

        // Also hides the trailing whitespace skipped at the start, which would otherwise push the
        // ellipsis to the right.
        for (var i = last + 1; i < end; i++)
        {
            chars[i].Hidden = true;
        }

        if (ellipsis && info.CharacterCount > 0)
        {
            var style = chars[Math.Min(styleFrom, info.CharacterCount - 1)];
            info.EnsureCharacters(info.CharacterCount + 1);
            // Fetched again because making room may have replaced the array; style was copied by
            // value beforehand.
            chars = info.CharacterArray;
            ref var e = ref chars[info.CharacterCount];
            e = style;
            e.Character = EllipsisChar;
            // Marks a character that has no place in the source text.
            e.SourceIndex = -1;
            e.CharStart = info.CharCount - 1;
            e.CharLength = 1;
            e.Whitespace = false;
            e.Hidden = false;
            e.Advance = ellipsisWidth;
            // The entry sits after the characters parsed from the text, outside the line's own
            // range, so the line has to remember its index.
            line.Ellipsis = info.CharacterCount;
            info.CharacterCount++;
            width += ellipsisWidth;
        }

        line.Width = MathF.Max(0f, width);
        // The line became narrower, so its aligned start is computed again.
        line.X = rect.XMin + ((rect.Width - line.Width) * AlignmentMath.Horizontal(alignment));
    }

    private static void PlaceGlyphs(TextInfo info, GlyphAdvances advances)
    {
        var chars = info.CharacterArray;
        var any = false;
        Vector2 min = default, max = default;
        for (var l = 0; l < info.LineCount; l++)
        {
            ref var line = ref info.LineArray[l];
            var pen = line.X;
            for (var i = line.FirstCharacter; i < line.FirstCharacter + line.CharacterCount; i++)
            {
                Place(ref chars[i], ref line, ref pen, advances, ref any, ref min, ref max);
            }

            // The ellipsis is not in the line's range, so it is placed separately, right of the
            // last character still shown, or at the line's start when all are hidden.
            if (line.Ellipsis >= 0)
            {
                ref var e = ref chars[line.Ellipsis];
                e.LineIndex = l;
                var p = line.X;
                for (var i = line.FirstCharacter; i < line.FirstCharacter + line.CharacterCount; i++)
                {
                    if (!chars[i].Hidden && chars[i].Character != '\n')
                    {
                        p = chars[i].TopRight.X;
                    }
                }

                Place(ref e, ref line, ref p, advances, ref any, ref min, ref max);
            }
        }

        info.Bounds = any ? Rect.FromMinMax(min, max) : new Rect(info.LineCount > 0 ? info.LineArray[0].X : 0f, info.LineCount > 0 ? info.LineArray[0].Top : 0f, 0f, 0f);
    }

    /// <summary>
    /// Sets a glyph's box around the line's shared baseline from its own font size, so mixed sizes
    /// line up: a height of 20 puts 16 above and 4 below. It then moves the pen and widens the
    /// bounds.
    /// </summary>
    private static void Place(ref TextCharacterInfo c, ref TextLineInfo line, ref float pen, GlyphAdvances advances, ref bool any, ref Vector2 min, ref Vector2 max)
    {
        var height = advances.LineHeight(c.FontSize);
        var ascent = height * AscentShare;
        var descent = height - ascent;
        c.Baseline = line.Baseline;
        c.BottomLeft = TextInfo.V(pen, line.Baseline - descent);
        c.TopLeft = TextInfo.V(pen, line.Baseline + ascent);
        c.TopRight = TextInfo.V(pen + c.Advance, line.Baseline + ascent);
        c.BottomRight = TextInfo.V(pen + c.Advance, line.Baseline - descent);
        c.IsVisible = line.IsVisible && !c.Hidden && !c.Whitespace && c.Character != '\n';
        // Hidden characters take no room.
        if (!c.Hidden)
        {
            pen += c.Advance;
        }

        if (c.IsVisible)
        {
            var lo = new Vector2(c.BottomLeft.X, c.BottomLeft.Y);
            var hi = new Vector2(c.TopRight.X, c.TopRight.Y);
            // The first visible glyph seeds the bounds; starting from the default would pull the
            // origin into them.
            min = any ? Vector2.Min(min, lo) : lo;
            max = any ? Vector2.Max(max, hi) : hi;
            any = true;
        }
    }

    /// <summary>
    /// Splits each visible line into runs of equal style, leaving out hidden characters and
    /// whitespace at its end.
    /// </summary>
    private void BuildRuns(TextInfo info)
    {
        RunCount = 0;
        // Switches to the other buffer, so runs from the previous layout keep their chars while
        // this one writes.
        _runBuffer ^= 1;
        _runLength = 0;
        var chars = info.CharacterArray;
        for (var l = 0; l < info.LineCount; l++)
        {
            ref var line = ref info.LineArray[l];
            if (!line.IsVisible)
            {
                continue;
            }

            var end = line.FirstCharacter + line.CharacterCount;
            var last = end - 1;
            while (last >= line.FirstCharacter && (chars[last].Hidden || chars[last].Whitespace || chars[last].Character == '\n'))
            {
                last--;
            }

            var runStart = -1;
            for (var i = line.FirstCharacter; i <= last; i++)
            {
                if (chars[i].Hidden)
                {
                    break;
                }

                // A change of style closes the run just before this character, and the next test
                // opens a new one here.
                if (runStart >= 0 && !SameStyle(chars[runStart], chars[i]))
                {
                    AddRun(info, runStart, i - 1, -1);
                    runStart = -1;
                }

                if (runStart < 0)
                {
                    runStart = i;
                }
            }

            if (line.Ellipsis >= 0)
            {
                // With matching styles the ellipsis joins the run as its trailing char. Styles can
                // differ when truncation removed the characters it took its style from, and it
                // then becomes a run of its own.
                if (runStart >= 0 && SameStyle(chars[runStart], chars[line.Ellipsis]))
                {
                    AddRun(info, runStart, last, line.Ellipsis);
                }
                else
                {
                    if (runStart >= 0)
                    {
                        AddRun(info, runStart, last, -1);
                    }

                    AddRun(info, line.Ellipsis, line.Ellipsis, -1);
                }
            }
            else if (runStart >= 0)
            {
                AddRun(info, runStart, last, -1);
            }
        }
    }

    /// <summary>Copies a run's characters (and a trailing character) into this layout's run buffer.</summary>
    private ReadOnlyMemory<char> KeepRunChars(ReadOnlySpan<char> characters, char? trailing)
    {
        var length = characters.Length + (trailing.HasValue ? 1 : 0);
        // Taken by reference, so assigning a larger array below also replaces the one held in
        // _runChars. With 30 of 32 chars used and 5 needed, the new array has 64 and writing
        // starts at 0.
        ref var buffer = ref _runChars[_runBuffer];
        if (_runLength + length > buffer.Length)
        {
            // Runs already made keep the old array, which nothing writes to any more.
            buffer = new char[Math.Max(buffer.Length * 2, _runLength + length)];
            _runLength = 0;
        }

        var start = _runLength;
        characters.CopyTo(buffer.AsSpan(start));
        if (trailing is { } c)
        {
            buffer[start + characters.Length] = c;
        }

        _runLength += length;
        return new ReadOnlyMemory<char>(buffer, start, length);
    }

    /// <summary>
    /// Link membership is not compared, so a link alone does not split a run.
    /// </summary>
    private static bool SameStyle(in TextCharacterInfo a, in TextCharacterInfo b) =>
        a.FontSize == b.FontSize && a.Bold == b.Bold && a.Italic == b.Italic && a.HasColorTag == b.HasColorTag && a.TagColor == b.TagColor;

    /// <summary>
    /// Makes a run of the characters first to last, both included; ellipsis is the index of a
    /// character to append, or -1 for none.
    /// </summary>
    private void AddRun(TextInfo info, int first, int last, int ellipsis)
    {
        var chars = info.CharacterArray;
        // A run of whitespace alone draws nothing and is dropped, but one with an appended
        // ellipsis is kept.
        var allWhitespace = ellipsis < 0;
        var width = 0f;
        for (var i = first; i <= last; i++)
        {
            allWhitespace &= chars[i].Whitespace;
            width += chars[i].Advance;
        }

        if (allWhitespace)
        {
            return;
        }

        ReadOnlyMemory<char> text;
        var start = chars[first].CharStart;
        // Measured in UTF-16 chars, not glyph entries: from start 3 to a last glyph at 7 that is a
        // surrogate pair, the length is 7 + 2 - 3 = 6.
        var length = chars[last].CharStart + chars[last].CharLength - start;
        if (ellipsis >= 0 && first == ellipsis)
        {
            text = Ellipsis.AsMemory();
        }
        else if (ellipsis >= 0)
        {
            text = KeepRunChars(info.Chars.AsSpan(start, length), EllipsisChar);
            width += chars[ellipsis].Advance;
        }
        else if (_plain && _sourceString != null && first == 0 && last == info.CharacterCount - 1 && length == _sourceLength)
        {
            text = _sourceString.AsMemory();
        }
        else
        {
            text = KeepRunChars(info.Chars.AsSpan(start, length), null);
        }

        if (RunCount == Runs.Length)
        {
            Array.Resize(ref Runs, Runs.Length * 2);
        }

        // One style and one baseline hold for the whole run, so its first character supplies the
        // position, size and height.
        ref readonly var c = ref chars[first];
        Runs[RunCount++] = new TextRun
        {
            Text = text,
            TopLeft = new Vector2(c.TopLeft.X, c.TopLeft.Y),
            FontSize = c.FontSize,
            Bold = c.Bold,
            Italic = c.Italic,
            HasColorTag = c.HasColorTag,
            TagColor = c.TagColor,
            Width = width,
            Height = c.TopLeft.Y - c.BottomLeft.Y,
        };
    }
}
