using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Text for the UI and for the world. Under a canvas it draws with the canvas; elsewhere it is a world text, sized
/// in world units, drawn by the world pass through each camera and sorted with sprites by
/// <see cref="SortingLayer"/> and <see cref="SortingOrder"/>. Tags (when <see cref="EnableRichText"/> is on):
/// &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA] or a name&gt;, &lt;size=N | N% | +N | -N&gt;, &lt;link="id"&gt;, &lt;br&gt;,
/// each closed by its &lt;/name&gt;; the entities &amp;lt; &amp;gt; &amp;amp; stand for &lt; &gt; &amp;. A '&lt;'
/// that starts no known tag is shown as it is. Untrusted text (player names, downloaded translations) goes through
/// <see cref="Escape"/> first so its tags show as text. A tag colour's alpha is multiplied by <see cref="Color"/>'s,
/// so fading the text fades its coloured parts too.
/// The layout is cached until the text, a style setting, the rect or the font changes; each styled run of each
/// line is one text command.
/// </summary>
public class RichText : Graphic, ILayoutElement, IWorldDrawable
{
    private readonly TextInfo _info = new();
    private readonly TextLayoutEngine _engine = new();
    // The text is a string, or characters kept here (set from a span) with the string made only when asked for.
    private string? _text = string.Empty;
    private char[] _chars = [];
    private int _charCount;
    private int _textVersion;
    private float _fontSize = 36f;
    private UIAlignment _alignment = UIAlignment.TopLeft;
    private bool _wordWrap = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private bool _richText = true;
    private float _lineSpacing;
    private bool _bold;
    private bool _italic;
    private int _parseVersion;
    private int _parsedVersion = -1;
    private int _layoutVersion;
    private int _laidOutVersion = -1;
    private Rect _laidOutRect;
    private GlyphAdvances? _advances;
    private int _advancesCoverage;
    private bool _measuredPlaceholders;
    private bool _customQuads;
    private Color _resolvedFor;
    private bool _resolved;
    private bool _inWorld;

    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= string.Empty;
            if (!value.AsSpan().SequenceEqual(CurrentText))
            {
                _text = value;
                TextChanged();
            }
            else if (_text == null)
            {
                _text = value;
            }
        }
    }

    /// <summary>Counts changes of <see cref="Text"/>, for watchers that must not make its string to compare it.</summary>
    internal int TextVersion => _textVersion;

    /// <summary>The characters of <see cref="Text"/>, read without making its string.</summary>
    public ReadOnlySpan<char> TextSpan => CurrentText;

    private ReadOnlySpan<char> CurrentText => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>Size of the font in local units (canvas units under a canvas, world units in the world).</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            var v = float.IsFinite(value) ? MathF.Max(0f, value) : _fontSize;
            if (v != _fontSize)
            {
                _fontSize = v;
                InvalidateParse();
            }
        }
    }

    public UIAlignment Alignment
    {
        get => _alignment;
        set => Change(ref _alignment, value, reparse: false);
    }

    /// <summary>Breaks lines at spaces (or anywhere in a word too long for a line) to fit the rect's width.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => Change(ref _wordWrap, value, reparse: false);
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set => Change(ref _overflow, value, reparse: false);
    }

    /// <summary>Whether tags and entities are read; off shows the text exactly as given.</summary>
    public bool EnableRichText
    {
        get => _richText;
        set => Change(ref _richText, value, reparse: true);
    }

    /// <summary>Extra space between lines, in local units.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Change(ref _lineSpacing, value, reparse: false);
    }

    /// <summary>The whole text bold (tags can add bold, not remove it).</summary>
    public bool Bold
    {
        get => _bold;
        set => Change(ref _bold, value, reparse: true);
    }

    public bool Italic
    {
        get => _italic;
        set => Change(ref _italic, value, reparse: true);
    }

    /// <summary>World texts sort with sprites by layer and order; canvases ignore both.</summary>
    public string SortingLayer { get; set; } = "Default";

    public int SortingOrder { get; set; }

    /// <summary>The current layout (made now if it is out of date).</summary>
    public TextInfo TextInfo
    {
        get
        {
            EnsureLayout(CurrentRect(), force: false);
            return _info;
        }
    }

    public int LinkCount => TextInfo.LinkCount;

    /// <summary>How many times the text was laid out (for tests of the caching).</summary>
    internal int LayoutCount { get; private set; }

    public virtual float MinWidth => 0f;

    /// <summary>The widest line without wrapping.</summary>
    public virtual float PreferredWidth
    {
        get
        {
            EnsureParsed();
            return _engine.PreferredWidth;
        }
    }

    public virtual float FlexibleWidth => 0f;

    public virtual float MinHeight => 0f;

    /// <summary>The height of all lines at the rect's current width.</summary>
    public virtual float PreferredHeight => TextInfo.TotalHeight;

    public virtual float FlexibleHeight => 0f;

    /// <summary>
    /// Sets the text from characters, which are copied: a counter that formats its amount into a buffer shows it without
    /// making a string. <see cref="Text"/> makes the string when it is read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(CurrentText))
        {
            return;
        }

        if (_chars.Length < value.Length)
        {
            // Room for a longer amount from the start, so a counter does not grow its buffer digit by digit.
            _chars = new char[Math.Max(Math.Max(value.Length, 16), _chars.Length * 2)];
        }

        value.CopyTo(_chars);
        _charCount = value.Length;
        _text = null;
        TextChanged();
    }

    /// <summary>Escapes text so that it shows literally, its tags and entities included.</summary>
    public static string Escape(string? text) => TextLayoutEngine.Escape(text);

    /// <summary>Lays the text out again now, dropping any edits to the character quads.</summary>
    public void ForceMeshUpdate()
    {
        EnsureLayout(CurrentRect(), force: true);
        SetVerticesDirty();
    }

    /// <summary>Draws from the (edited) character quads of <see cref="TextInfo"/>, one character at a time.</summary>
    public void UpdateVertexData()
    {
        _customQuads = true;
        SetVerticesDirty();
    }

    /// <summary>
    /// The index of the link under the screen position, or -1. Canvas texts map the point through their canvas (the
    /// camera is not needed); world texts through the camera, the main one when none is given.
    /// </summary>
    public int FindLinkAt(Vector2 screenPosition, Camera? camera)
    {
        var info = TextInfo;
        if (info.LinkCount == 0 || !TryScreenToLocal(screenPosition, camera, out var p))
        {
            return -1;
        }

        var chars = info.Characters;
        for (var i = 0; i < chars.Length; i++)
        {
            ref readonly var c = ref chars[i];
            if (c.LinkIndex < 0 || c.Hidden || c.Character == '\n' || !info.LineArray[c.LineIndex].IsVisible)
            {
                continue;
            }

            var min = Vector2.Min(Vector2.Min(XY(c.BottomLeft), XY(c.TopLeft)), Vector2.Min(XY(c.TopRight), XY(c.BottomRight)));
            var max = Vector2.Max(Vector2.Max(XY(c.BottomLeft), XY(c.TopLeft)), Vector2.Max(XY(c.TopRight), XY(c.BottomRight)));
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y)
            {
                return c.LinkIndex;
            }
        }

        return -1;
    }

    /// <summary>The id of the link at the index (from <see cref="FindLinkAt"/>).</summary>
    public string LinkId(int index)
    {
        var links = TextInfo.LinkList;
        if ((uint)index >= (uint)links.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"'{Name}' has {links.Count} link(s); there is no link {index}.");
        }

        return links[index].Id;
    }

    /// <summary>Draws the text as a world text through the camera (the world pass calls it for texts under no canvas).</summary>
    public void DrawInWorld(IRenderer renderer, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(camera);
        EnsureLayout(CurrentRect(), force: false);
        var unitsPerPixel = camera.UnitsPerPixel;
        if (unitsPerPixel <= 0f)
        {
            return;
        }

        var m = Transform.LocalToWorld;
        var scale = new Vector2(m.M21, m.M22).Length() / unitsPerPixel;
        var rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        ResolveColors();
        if (_customQuads)
        {
            foreach (ref readonly var c in _info.Characters)
            {
                if (c.IsVisible)
                {
                    var tl = camera.WorldToScreenPoint(Vector3.Transform(c.TopLeft, m));
                    GlyphShape(c, out var size, out var angle, out _);
                    renderer.DrawText(new TextCommand(_info.GlyphString(c), tl, size * scale, c.Color, c.Bold, rotation + angle, c.Italic));
                }
            }

            return;
        }

        for (var i = 0; i < _engine.RunCount; i++)
        {
            ref readonly var run = ref _engine.Runs[i];
            var tl = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(run.TopLeft, 0f), m));
            renderer.DrawText(new TextCommand(run.Text, tl, run.FontSize * scale, RunColor(run), run.Bold, rotation, run.Italic));
        }
    }

    /// <summary>A text with no canvas above it when enabled joins the world pass; a canvas that adopts it later takes it out.</summary>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (Canvas == null)
        {
            EnterWorld();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        LeaveWorld();
    }

    internal void EnterWorld()
    {
        if (!_inWorld)
        {
            WorldDrawPass.Register(this);
            _inWorld = true;
        }
    }

    internal void LeaveWorld()
    {
        if (_inWorld)
        {
            WorldDrawPass.Unregister(this);
            _inWorld = false;
        }
    }

    void IWorldDrawable.Draw(IRenderer renderer, Camera camera)
    {
        if (OwnerTree == null && Canvas == null)
        {
            DrawInWorld(renderer, camera);
        }
    }

    protected override void OnPopulate(UIMeshBuilder builder)
    {
        EnsureLayout(builder.Rect, force: false);
        ResolveColors();
        if (_customQuads)
        {
            foreach (ref readonly var c in _info.Characters)
            {
                if (c.IsVisible)
                {
                    GlyphShape(c, out var size, out var angle, out var width);
                    builder.AddText(_info.GlyphString(c), XY(c.TopLeft), size, c.Color, c.Bold, c.Italic, angle, width, (XY(c.TopLeft) - XY(c.BottomLeft)).Length());
                }
            }

            return;
        }

        for (var i = 0; i < _engine.RunCount; i++)
        {
            ref readonly var run = ref _engine.Runs[i];
            builder.AddText(run.Text, run.TopLeft, run.FontSize, RunColor(run), run.Bold, run.Italic, 0f, run.Width, run.Height);
        }
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>A moved quad's font size (its height against the laid-out height), slant of its bottom edge and width.</summary>
    private void GlyphShape(in TextCharacterInfo c, out float size, out float angle, out float width)
    {
        var bottom = XY(c.BottomRight) - XY(c.BottomLeft);
        var side = XY(c.TopLeft) - XY(c.BottomLeft);
        var laidOut = _advances?.LineHeight(c.FontSize) ?? 0f;
        size = laidOut > 0f ? c.FontSize * side.Length() / laidOut : c.FontSize;
        angle = MathF.Atan2(bottom.Y, bottom.X) * (180f / MathF.PI);
        width = bottom.Length();
    }

    private Color RunColor(in TextRun run) => run.HasColorTag ? run.TagColor with { A = run.TagColor.A * Color.A } : Color;

    private void ResolveColors()
    {
        if (_resolved && _resolvedFor == Color)
        {
            return;
        }

        var baseColor = Color;
        foreach (ref var c in _info.Characters)
        {
            c.Color = c.HasColorTag ? c.TagColor with { A = c.TagColor.A * baseColor.A } : baseColor;
        }

        _resolvedFor = baseColor;
        _resolved = true;
    }

    private Rect CurrentRect() => Owner.RectTransform?.Rect ?? default;

    /// <summary>
    /// Lays the text out again if it measured a character as the placeholder, whose width may have changed; what it
    /// measured otherwise still holds.
    /// </summary>
    internal void RemeasurePlaceholders()
    {
        if (_measuredPlaceholders)
        {
            InvalidateParse();
        }
    }

    private GlyphAdvances Advances() => GlyphAdvances.For(Owner.Host.Renderer.TextMeasurer);

    private void EnsureParsed()
    {
        var advances = Advances();
        if (_parsedVersion == _parseVersion && ReferenceEquals(advances, _advances)
            && (!_measuredPlaceholders || _advancesCoverage == advances.Coverage))
        {
            return;
        }

        var placeholders = advances.PlaceholderUses;
        _engine.Parse(CurrentText, _text, _richText, _fontSize, _bold, _italic, _info, advances);
        _measuredPlaceholders = advances.PlaceholderUses != placeholders;
        _advances = advances;
        _advancesCoverage = advances.Coverage;
        _parsedVersion = _parseVersion;
        _laidOutVersion = -1;
    }

    private void EnsureLayout(Rect rect, bool force)
    {
        EnsureParsed();
        if (!force && _laidOutVersion == _layoutVersion && rect == _laidOutRect)
        {
            return;
        }

        var placeholders = _advances!.PlaceholderUses;
        _engine.Layout(_info, rect, _wordWrap, _overflow, _alignment, _lineSpacing, _fontSize, _advances);
        _measuredPlaceholders |= _advances.PlaceholderUses != placeholders;
        LayoutCount++;
        _laidOutVersion = _layoutVersion;
        _laidOutRect = rect;
        _customQuads = false;
        _resolved = false;
        SetVerticesDirty();
    }

    /// <summary>Sets a text setting; a real change re-reads the tags or only lays the text out again.</summary>
    private void Change<T>(ref T field, T value, bool reparse)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (reparse)
        {
            InvalidateParse();
        }
        else
        {
            InvalidateLayout();
        }
    }

    private void TextChanged()
    {
        _textVersion++;
        InvalidateParse();
    }

    private void InvalidateParse()
    {
        _parseVersion++;
        InvalidateLayout();
    }

    private void InvalidateLayout()
    {
        _layoutVersion++;
        _customQuads = false;
        SetLayoutDirty();
    }

    private bool TryScreenToLocal(Vector2 screen, Camera? camera, out Vector2 local)
    {
        if (Canvas != null)
        {
            return UIGeometry.TryScreenToLocal(Transform, screen, out local);
        }

        local = default;
        camera ??= Camera.Main;
        if (camera == null)
        {
            return false;
        }

        var world = camera.ScreenToWorldPoint(screen);
        var p = Transform.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }
}
