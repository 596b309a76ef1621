namespace Engine;

/// <summary>
/// Keeps the last frame's draw commands so tests can assert what a window shows. Commands are kept in typed,
/// double-buffered lists, so recording a steady frame allocates nothing.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private DrawList _current = new();
    private DrawList _last = new();
    private List<object>? _lastFrameObjects;
    private int _clipDepth;
    private bool _inGroup;

    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>
    /// Commands of the last finished frame, in order: quads, nine-slices, texts, <see cref="ClipMarker"/>s and
    /// <see cref="GroupMarker"/>s.
    /// </summary>
    public IReadOnlyList<object> LastFrame => _lastFrameObjects ??= ToObjects(_last);

    /// <summary>The last finished frame as it was drawn.</summary>
    public DrawList LastList => _last;

    public Color ClearColor { get; private set; }

    public int FramesRendered { get; private set; }

    public IReadOnlyList<TextCommand> Texts => _last.Texts;

    public IReadOnlyList<QuadCommand> Quads => _last.Quads;

    public IReadOnlyList<NineSliceCommand> NineSlices => _last.NineSlices;

    public string AllText => string.Join("\n", Texts.Select(t => t.Text));

    public void BeginFrame(int width, int height, Color clearColor)
    {
        _current.Clear();
        _clipDepth = 0;
        _inGroup = false;
        ClearColor = clearColor;
    }

    public void DrawQuad(in QuadCommand quad) => _current.Add(quad);

    public void DrawNineSlice(in NineSliceCommand nineSlice) => _current.Add(nineSlice);

    public void DrawText(in TextCommand text) => _current.Add(text);

    public void PushClip(Rect screenRect)
    {
        if (_inGroup)
        {
            throw new InvalidOperationException("A kept group holds no clips.");
        }

        _clipDepth++;
        _current.PushClip(screenRect);
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        _clipDepth--;
        _current.Mark(DrawKind.PopClip);
    }

    public void BeginGroup()
    {
        if (_inGroup)
        {
            throw new InvalidOperationException("Kept groups are not nested.");
        }

        _inGroup = true;
        _current.Mark(DrawKind.BeginGroup);
    }

    public void EndGroup()
    {
        if (!_inGroup)
        {
            throw new InvalidOperationException("EndGroup without a matching BeginGroup.");
        }

        _inGroup = false;
        _current.Mark(DrawKind.EndGroup);
    }

    public void EndFrame()
    {
        if (_clipDepth != 0)
        {
            throw new InvalidOperationException($"{_clipDepth} clip rectangle(s) were left pushed at the end of the frame.");
        }

        if (_inGroup)
        {
            throw new InvalidOperationException("A kept group was left open at the end of the frame.");
        }

        (_last, _current) = (_current, _last);
        _lastFrameObjects = null;
        FramesRendered++;
    }

    private static List<object> ToObjects(DrawList list)
    {
        var result = new List<object>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            result.Add(list.KindAt(i) switch
            {
                DrawKind.Quad => list.QuadAt(i),
                DrawKind.NineSlice => list.NineSliceAt(i),
                DrawKind.Text => list.TextAt(i),
                DrawKind.PushClip => new ClipMarker(true, list.ClipAt(i)),
                DrawKind.PopClip => new ClipMarker(false, default),
                DrawKind.BeginGroup => new GroupMarker(true),
                _ => new GroupMarker(false),
            });
        }

        return result;
    }

    /// <summary>A clip push (with its rectangle) or pop in the recorded stream.</summary>
    public readonly record struct ClipMarker(bool Push, Rect Rect);

    /// <summary>The start or the end of a kept group in the recorded stream.</summary>
    public readonly record struct GroupMarker(bool Begin);
}
