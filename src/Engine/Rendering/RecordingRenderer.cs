namespace Engine;

/// <summary>
/// Keeps the last frame's draw commands so tests can assert what a window shows. Commands are kept in typed,
/// double-buffered lists, so recording a steady frame allocates nothing.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private Frame _current = new();
    private Frame _last = new();
    private List<object>? _lastFrameObjects;
    private int _clipDepth;

    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Commands of the last finished frame, in order: quads, nine-slices, texts and <see cref="ClipMarker"/>s.</summary>
    public IReadOnlyList<object> LastFrame => _lastFrameObjects ??= _last.ToObjects();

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
        ClearColor = clearColor;
    }

    public void DrawQuad(in QuadCommand quad) => _current.Add(Kind.Quad, _current.Quads, quad);

    public void DrawNineSlice(in NineSliceCommand nineSlice) => _current.Add(Kind.NineSlice, _current.NineSlices, nineSlice);

    public void DrawText(in TextCommand text) => _current.Add(Kind.Text, _current.Texts, text);

    public void PushClip(Rect screenRect)
    {
        _clipDepth++;
        _current.Add(Kind.Clip, _current.Clips, new ClipMarker(true, screenRect));
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        _clipDepth--;
        _current.Add(Kind.Clip, _current.Clips, new ClipMarker(false, default));
    }

    public void EndFrame()
    {
        if (_clipDepth != 0)
        {
            throw new InvalidOperationException($"{_clipDepth} clip rectangle(s) were left pushed at the end of the frame.");
        }

        (_last, _current) = (_current, _last);
        _lastFrameObjects = null;
        FramesRendered++;
    }

    /// <summary>A clip push (with its rectangle) or pop in the recorded stream.</summary>
    public readonly record struct ClipMarker(bool Push, Rect Rect);

    private enum Kind : byte
    {
        Quad,
        NineSlice,
        Text,
        Clip,
    }

    private sealed class Frame
    {
        private readonly List<(Kind Kind, int Index)> _order = new();

        public List<QuadCommand> Quads { get; } = new();

        public List<NineSliceCommand> NineSlices { get; } = new();

        public List<TextCommand> Texts { get; } = new();

        public List<ClipMarker> Clips { get; } = new();

        public void Add<T>(Kind kind, List<T> list, in T command)
        {
            _order.Add((kind, list.Count));
            list.Add(command);
        }

        public void Clear()
        {
            _order.Clear();
            Quads.Clear();
            NineSlices.Clear();
            Texts.Clear();
            Clips.Clear();
        }

        public List<object> ToObjects()
        {
            var result = new List<object>(_order.Count);
            foreach (var (kind, index) in _order)
            {
                result.Add(kind switch
                {
                    Kind.Quad => Quads[index],
                    Kind.NineSlice => NineSlices[index],
                    Kind.Text => Texts[index],
                    _ => Clips[index],
                });
            }

            return result;
        }
    }
}
