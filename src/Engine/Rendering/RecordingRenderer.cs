namespace Engine;

/// <summary>Keeps the last frame's draw commands so tests can assert what a window shows.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<object> _commands = new();
    private readonly List<object> _lastFrame = new();
    private int _clipDepth;

    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Commands of the last finished frame, in order: quads, nine-slices, texts and <see cref="ClipMarker"/>s.</summary>
    public IReadOnlyList<object> LastFrame => _lastFrame;

    public Color ClearColor { get; private set; }

    public int FramesRendered { get; private set; }

    public IEnumerable<TextCommand> Texts => _lastFrame.OfType<TextCommand>();

    public IEnumerable<QuadCommand> Quads => _lastFrame.OfType<QuadCommand>();

    public IEnumerable<NineSliceCommand> NineSlices => _lastFrame.OfType<NineSliceCommand>();

    public string AllText => string.Join("\n", Texts.Select(t => t.Text));

    public void BeginFrame(int width, int height, Color clearColor)
    {
        _commands.Clear();
        _clipDepth = 0;
        ClearColor = clearColor;
    }

    public void DrawQuad(in QuadCommand quad) => _commands.Add(quad);

    public void DrawNineSlice(in NineSliceCommand nineSlice) => _commands.Add(nineSlice);

    public void DrawText(in TextCommand text) => _commands.Add(text);

    public void PushClip(Rect screenRect)
    {
        _clipDepth++;
        _commands.Add(new ClipMarker(true, screenRect));
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        _clipDepth--;
        _commands.Add(new ClipMarker(false, default));
    }

    public void EndFrame()
    {
        if (_clipDepth != 0)
        {
            throw new InvalidOperationException($"{_clipDepth} clip rectangle(s) were left pushed at the end of the frame.");
        }

        _lastFrame.Clear();
        _lastFrame.AddRange(_commands);
        FramesRendered++;
    }

    /// <summary>A clip push (with its rectangle) or pop in the recorded stream.</summary>
    public readonly record struct ClipMarker(bool Push, Rect Rect);
}
