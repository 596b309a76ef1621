namespace Engine;

/// <summary>
/// The draw commands of one frame in their order, kept in typed lists so that filling it frame after frame allocates
/// nothing once its lists have grown: quads, nine-slices, texts, clip pushes (with their rectangle) and pops, and the
/// starts and ends of kept groups.
/// </summary>
public sealed class DrawList
{
    private readonly List<(DrawKind Kind, int Index)> _order = new();
    private readonly List<QuadCommand> _quads = new();
    private readonly List<NineSliceCommand> _nineSlices = new();
    private readonly List<TextCommand> _texts = new();
    private readonly List<Rect> _clips = new();

    /// <summary>How many commands, markers included.</summary>
    public int Count => _order.Count;

    public IReadOnlyList<QuadCommand> Quads => _quads;

    public IReadOnlyList<NineSliceCommand> NineSlices => _nineSlices;

    public IReadOnlyList<TextCommand> Texts => _texts;

    public DrawKind KindAt(int position) => _order[position].Kind;

    /// <summary>The quad at a position whose kind is <see cref="DrawKind.Quad"/>.</summary>
    public ref readonly QuadCommand QuadAt(int position) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_quads)[_order[position].Index];

    public ref readonly NineSliceCommand NineSliceAt(int position) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_nineSlices)[_order[position].Index];

    public ref readonly TextCommand TextAt(int position) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_texts)[_order[position].Index];

    /// <summary>The rectangle of the clip push at a position whose kind is <see cref="DrawKind.PushClip"/>.</summary>
    public Rect ClipAt(int position) => _clips[_order[position].Index];

    public void Add(in QuadCommand quad)
    {
        _order.Add((DrawKind.Quad, _quads.Count));
        _quads.Add(quad);
    }

    public void Add(in NineSliceCommand nineSlice)
    {
        _order.Add((DrawKind.NineSlice, _nineSlices.Count));
        _nineSlices.Add(nineSlice);
    }

    public void Add(in TextCommand text)
    {
        _order.Add((DrawKind.Text, _texts.Count));
        _texts.Add(text);
    }

    public void PushClip(Rect screenRect)
    {
        _order.Add((DrawKind.PushClip, _clips.Count));
        _clips.Add(screenRect);
    }

    /// <summary>A marker with no command of its own: a clip pop, or a group's start or end.</summary>
    public void Mark(DrawKind kind)
    {
        if (kind is DrawKind.Quad or DrawKind.NineSlice or DrawKind.Text or DrawKind.PushClip)
        {
            throw new ArgumentException($"{kind} carries a command; add the command instead.", nameof(kind));
        }

        _order.Add((kind, -1));
    }

    public void Clear()
    {
        _order.Clear();
        _quads.Clear();
        _nineSlices.Clear();
        _texts.Clear();
        _clips.Clear();
    }
}
