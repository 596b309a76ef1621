using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// How to draw a recorded frame with fewer blended pixels and the same picture, on a screen of its size:
/// <list type="bullet">
/// <item>What lies wholly under an opaque quad over the whole screen is not drawn.</item>
/// <item>A veil (a translucent black quad over the whole screen, outside any clip: the cover behind a pop-up) is not
/// drawn; everything under it is drawn darkened by its alpha instead, which gives the same colours, as blending is
/// linear in what it blends over.</item>
/// <item>A kept group drawn the same as the frame before, whose first quad hides the whole screen or that is the first
/// thing the frame draws, is shown as the picture a renderer kept of it: one quad, drawn without blending. The first
/// thing drawn is kept over the clear colour, which makes its picture opaque as well: the same pixels as the clear and
/// the group.</item>
/// <item>A large quad that hides what is under it (a full colour, an opaque picture), and the centre of a large
/// nine-slice whose middle is opaque (a panel's fill), are drawn without blending: the same pixels, written instead
/// of mixed.</item>
/// <item>A large quad of a mostly transparent picture (a starfield) is drawn as the parts of it that can show anything
/// (<see cref="QuadParts"/>): blending a fully transparent pixel leaves the screen as it was.</item>
/// <item>What lies wholly inside such an opaque quad or centre drawn after it (the world's pieces and the bars under
/// a window's panel) is not drawn.</item>
/// </list>
/// It also counts the pixels each way of drawing blends. Made again for each frame; allocates nothing once its lists
/// have grown.
/// </summary>
public sealed class FramePlan
{
    private readonly List<float> _shades = new();
    private readonly List<bool> _skipped = new();
    private readonly List<bool> _opaque = new();
    private readonly List<Group> _groups = new();
    private readonly List<Rect> _clipStack = new();
    private readonly List<Rect?> _clips = new();
    private readonly List<int> _depths = new();
    private readonly List<int> _groupOf = new();
    private readonly List<Rect> _covers = new();
    private readonly List<Rect> _coversAfter = new();
    private readonly QuadParts _splitter = new();
    private readonly List<QuadCommand> _parts = new();
    private readonly List<int> _partStart = new();
    private readonly List<int> _partCount = new();
    private int _width;
    private int _height;

    /// <summary>The first entry drawn: everything before it is hidden under an opaque cover.</summary>
    public int FirstDrawn { get; private set; }

    /// <summary>
    /// Whether the first entry drawn writes every pixel of the screen, outside any clip: a kept group shown as its
    /// picture, or a quad that hides the screen. Nothing drawn before it would show, a clear of the screen included.
    /// </summary>
    public bool FirstFillsScreen { get; private set; }

    /// <summary>What the clear colour (and anything else under every veil) is multiplied by.</summary>
    public float ClearShade { get; private set; } = 1f;

    /// <summary>Pixels blended when drawn as planned.</summary>
    public double BlendedPixels { get; private set; }

    /// <summary>Pixels written without blending when drawn as planned (kept pictures).</summary>
    public double OpaquePixels { get; private set; }

    /// <summary>Pixels every command would blend if drawn as recorded.</summary>
    public double RecordedPixels { get; private set; }

    /// <summary><see cref="BlendedPixels"/> in screens.</summary>
    public float BlendedScreens => Screens(BlendedPixels);

    public float RecordedScreens => Screens(RecordedPixels);

    public IReadOnlyList<Group> Groups => _groups;

    /// <summary>Whether the entry at a position is left out (hidden, or a veil folded into what is under it).</summary>
    public bool IsSkipped(int position) => _skipped[position];

    /// <summary>
    /// Whether the quad at a position is drawn without blending, or, for a nine-slice, its centre; only large ones
    /// are, as each costs the renderer a change of state.
    /// </summary>
    public bool DrawsOpaque(int position) => _opaque[position];

    /// <summary>The smallest share of the screen drawn without blending.</summary>
    public const float OpaqueShare = 1f / 16f;

    /// <summary>Pixels along the edges of an opaque cover that are not counted on to hide what is under them.</summary>
    public const float CoverMargin = 2f;

    /// <summary>The smallest share of the screen worth drawing as its parts.</summary>
    public const float SplitShare = 1f / 32f;

    /// <summary>The largest share of a quad its parts may cover for them to be drawn in its place: each costs a quad's vertices.</summary>
    public const float SplitWorth = 0.75f;

    /// <summary>Whether the quad at a position is drawn as its <see cref="PartsOf"/> instead of whole.</summary>
    public bool IsSplit(int position) => _partStart[position] >= 0;

    /// <summary>The parts a split quad is drawn as (none when no part of it can show anything).</summary>
    public ReadOnlySpan<QuadCommand> PartsOf(int position) =>
        _partStart[position] < 0 ? default : CollectionsMarshal.AsSpan(_parts).Slice(_partStart[position], _partCount[position]);

    /// <summary>What the colour (not the alpha) of the entry at a position is multiplied by.</summary>
    public float ShadeAt(int position) => _shades[position];

    /// <summary>The group an entry belongs to (an index in <see cref="Groups"/>), or -1.</summary>
    public int GroupOf(int position) => _groupOf[position];

    /// <summary>Plans <paramref name="list"/> for a screen of the given size; <paramref name="kept"/> remembers the groups between frames.</summary>
    public void Make(DrawList list, int width, int height, KeptGroups kept)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(kept);
        _width = width;
        _height = height;
        Reset(list.Count);
        var screen = new Rect(0f, 0f, width, height);

        // Forward: the clip in force at each entry, the groups, and the last opaque cover of the whole screen.
        var occluder = -1;
        var open = -1;
        var drawnBefore = false;
        for (var i = 0; i < list.Count; i++)
        {
            var kind = list.KindAt(i);
            switch (kind)
            {
                case DrawKind.PushClip:
                    _clipStack.Add(_clipStack.Count == 0 ? list.ClipAt(i) : _clipStack[^1].Intersect(list.ClipAt(i)));
                    break;
                case DrawKind.PopClip when _clipStack.Count > 0:
                    _clipStack.RemoveAt(_clipStack.Count - 1);
                    break;
                case DrawKind.BeginGroup:
                    open = i;
                    break;
                case DrawKind.EndGroup when open >= 0:
                    var same = kept.Update(list, open, i, _groups.Count, width, height, out var generation);
                    var overClear = !drawnBefore;
                    var picture = same && (overClear || FirstHidesScreen(list, open, i, screen));
                    for (var j = open; j <= i; j++)
                    {
                        _groupOf[j] = _groups.Count;
                    }

                    _groups.Add(new Group(open, i, generation, picture, overClear));
                    open = -1;
                    drawnBefore = true;
                    break;
                case DrawKind.Quad or DrawKind.NineSlice or DrawKind.Text when open < 0:
                    drawnBefore = true;
                    break;
            }

            _clips[i] = _clipStack.Count == 0 ? null : _clipStack[^1];
            _depths[i] = _clipStack.Count;
            if (kind == DrawKind.Quad && _depths[i] == 0 && Hides(list.QuadAt(i), screen))
            {
                occluder = i;
            }
        }

        // Hidden: everything before the last cover; a kept picture that holds it starts at its group.
        if (occluder >= 0)
        {
            var group = _groupOf[occluder];
            FirstDrawn = group >= 0 && _groups[group].ShowsPicture ? _groups[group].Begin : occluder;
        }

        // Backward: veils darken what is under them and are left out.
        var shade = 1f;
        for (var i = list.Count - 1; i >= FirstDrawn; i--)
        {
            if (list.KindAt(i) == DrawKind.Quad && _depths[i] == 0 && _groupOf[i] < 0 && IsVeil(list.QuadAt(i), screen))
            {
                shade *= 1f - list.QuadAt(i).Color.A;
                _skipped[i] = true;
            }

            _shades[i] = shade;
        }

        for (var i = 0; i < FirstDrawn; i++)
        {
            _skipped[i] = true;
        }

        ClearShade = shade;
        FirstFillsScreen = FirstDrawn < list.Count && _depths[FirstDrawn] == 0 && list.KindAt(FirstDrawn) switch
        {
            DrawKind.BeginGroup => _groupOf[FirstDrawn] >= 0 && _groups[_groupOf[FirstDrawn]].ShowsPicture,
            DrawKind.Quad => !_skipped[FirstDrawn] && Hides(list.QuadAt(FirstDrawn), screen),
            _ => false,
        };
        Count(list, screen);
    }

    /// <summary>Whether a quad is drawn without blending as planned: it hides what is under it.</summary>
    public static bool Hides(in QuadCommand quad, Rect screen) =>
        quad.Color.A >= 1f && (quad.Texture == null || quad.Texture.Cover != TextureCover.Translucent) && CoversAxisAligned(quad, screen);

    /// <summary>A translucent black quad over the whole screen whose texture is opaque everywhere.</summary>
    public static bool IsVeil(in QuadCommand quad, Rect screen) =>
        quad.Color is { R: 0f, G: 0f, B: 0f, A: > 0f and < 1f }
        && (quad.Texture == null || quad.Texture.Cover != TextureCover.Translucent)
        && CoversAxisAligned(quad, screen);

    private static bool FirstHidesScreen(DrawList list, int begin, int end, Rect screen) =>
        begin + 1 < end && list.KindAt(begin + 1) == DrawKind.Quad && Hides(list.QuadAt(begin + 1), screen);

    /// <summary>An axis-aligned quad (mirrored or not) that reaches every edge of the screen.</summary>
    private static bool CoversAxisAligned(in QuadCommand quad, Rect screen)
    {
        if (!IsAxisAligned(quad))
        {
            return false;
        }

        var bounds = quad.Bounds;
        return bounds.XMin <= screen.XMin && bounds.YMin <= screen.YMin && bounds.XMax >= screen.XMax && bounds.YMax >= screen.YMax;
    }

    /// <summary>A quad whose edges run along the screen's axes (mirrored or not), which fills its bounds.</summary>
    private static bool IsAxisAligned(in QuadCommand quad) =>
        (quad.BottomLeft.X == quad.TopLeft.X && quad.BottomRight.X == quad.TopRight.X
            && quad.BottomLeft.Y == quad.BottomRight.Y && quad.TopLeft.Y == quad.TopRight.Y)
        || (quad.BottomLeft.Y == quad.TopLeft.Y && quad.BottomRight.Y == quad.TopRight.Y
            && quad.BottomLeft.X == quad.BottomRight.X && quad.TopLeft.X == quad.TopRight.X);

    private static double Area(Rect bounds, Rect? clip, Rect screen)
    {
        var r = bounds.Intersect(screen);
        if (clip is { } c)
        {
            r = r.Intersect(c);
        }

        return (double)r.Width * r.Height;
    }

    private static Rect Bounds(in NineSliceCommand nineSlice) => nineSlice.ScreenRect;

    /// <summary>The quad's area when every pixel it shows hides what is under it, else 0.</summary>
    private static double OpaqueArea(in QuadCommand quad, double area)
    {
        if (quad.Color.A < 1f || area <= 0)
        {
            return 0;
        }

        if (quad.Texture is not { } texture)
        {
            return area;
        }

        var uv = quad.Uv;
        var region = Rect.FromMinMax(
            new Vector2(MathF.Min(uv.XMin, uv.XMax) * texture.Width, MathF.Min(uv.YMin, uv.YMax) * texture.Height),
            new Vector2(MathF.Max(uv.XMin, uv.XMax) * texture.Width, MathF.Max(uv.YMin, uv.YMax) * texture.Height));
        return texture.CoverOf(region) != TextureCover.Translucent ? area : 0;
    }

    /// <summary>The on-screen area of the nine-slice's centre when its middle region is opaque, else 0.</summary>
    private static double OpaqueCentreArea(in NineSliceCommand nineSlice, Rect? clip, Rect screen) =>
        OpaqueCentre(nineSlice) is { } centre ? Area(centre, clip, screen) : 0;

    /// <summary>The nine-slice's centre on screen when its middle region is opaque.</summary>
    private static Rect? OpaqueCentre(in NineSliceCommand nineSlice)
    {
        var sprite = nineSlice.Sprite;
        if (nineSlice.Color.A < 1f || !sprite.HasBorder)
        {
            return null;
        }

        var b = sprite.Border;
        var scale = nineSlice.BorderScale > 0f ? nineSlice.BorderScale : 1f;
        var rect = nineSlice.ScreenRect;
        if ((b.X + b.Z) * scale >= rect.Width || (b.Y + b.W) * scale >= rect.Height)
        {
            return null;
        }

        var region = sprite.Region;
        var middle = new Rect(region.X + b.X, region.Y + b.W, region.Width - b.X - b.Z, region.Height - b.Y - b.W);
        return middle.Width > 0f && middle.Height > 0f && sprite.Texture.CoverOf(middle) != TextureCover.Translucent
            ? new Rect(rect.X + (b.X * scale), rect.Y + (b.Y * scale), rect.Width - ((b.X + b.Z) * scale), rect.Height - ((b.Y + b.W) * scale))
            : null;
    }

    /// <summary>
    /// The part of the screen an entry drawn without blending is sure to fill with its own pixels: its rectangle in
    /// its clip, less a margin for the pixels along its edges, which filtering may mix with what is beside them.
    /// Empty for a quad that is turned, whose bounds are more than it fills.
    /// </summary>
    private Rect CoverOf(DrawList list, int position, Rect screen)
    {
        Rect filled;
        if (list.KindAt(position) == DrawKind.Quad)
        {
            var quad = list.QuadAt(position);
            if (!IsAxisAligned(quad))
            {
                return default;
            }

            filled = quad.Bounds;
        }
        else if (OpaqueCentre(list.NineSliceAt(position)) is { } centre)
        {
            filled = centre;
        }
        else
        {
            return default;
        }

        filled = filled.Intersect(screen);
        if (_clips[position] is { } clip)
        {
            filled = filled.Intersect(clip);
        }

        return filled.Width > 2f * CoverMargin && filled.Height > 2f * CoverMargin
            ? new Rect(filled.X + CoverMargin, filled.Y + CoverMargin, filled.Width - (2f * CoverMargin), filled.Height - (2f * CoverMargin))
            : default;
    }

    /// <summary>Marks what lies wholly inside an opaque cover drawn after it as not drawn (kept groups aside).</summary>
    private void SkipCovered(DrawList list, Rect screen)
    {
        _coversAfter.Clear();
        for (var i = list.Count - 1; i >= FirstDrawn; i--)
        {
            var kind = list.KindAt(i);
            if (kind is not (DrawKind.Quad or DrawKind.NineSlice) || _skipped[i] || _groupOf[i] >= 0)
            {
                continue;
            }

            var shown = (kind == DrawKind.Quad ? list.QuadAt(i).Bounds : Bounds(list.NineSliceAt(i))).Intersect(screen);
            if (_clips[i] is { } clip)
            {
                shown = shown.Intersect(clip);
            }

            foreach (var cover in _coversAfter)
            {
                if (shown.XMin >= cover.XMin && shown.YMin >= cover.YMin && shown.XMax <= cover.XMax && shown.YMax <= cover.YMax)
                {
                    _skipped[i] = true;
                    break;
                }
            }

            if (!_skipped[i] && _covers[i] is { Width: > 0f } own)
            {
                _coversAfter.Add(own);
            }
        }
    }

    private float Screens(double pixels) => _width <= 0 || _height <= 0 ? 0f : (float)(pixels / ((double)_width * _height));

    private void Count(DrawList list, Rect screen)
    {
        BlendedPixels = 0;
        OpaquePixels = 0;
        RecordedPixels = 0;

        // Which entries are written without blending, and what each of them fills.
        var large = OpaqueShare * screen.Width * screen.Height;
        for (var i = 0; i < list.Count; i++)
        {
            var kind = list.KindAt(i);
            if (kind is not (DrawKind.Quad or DrawKind.NineSlice))
            {
                continue;
            }

            var area = Area(kind == DrawKind.Quad ? list.QuadAt(i).Bounds : Bounds(list.NineSliceAt(i)), _clips[i], screen);
            RecordedPixels += area;
            var group = _groupOf[i];
            if (_skipped[i] || (group >= 0 && _groups[group].ShowsPicture))
            {
                continue;
            }

            // Only large ones are looked at: what a texture shows is found from its pixels.
            var opaque = area < large ? 0 : kind == DrawKind.Quad ? OpaqueArea(list.QuadAt(i), area) : OpaqueCentreArea(list.NineSliceAt(i), _clips[i], screen);
            if (opaque >= large)
            {
                _opaque[i] = true;
                if (group < 0)
                {
                    _covers[i] = CoverOf(list, i, screen);
                }
            }
        }

        SkipCovered(list, screen);
        for (var i = 0; i < list.Count; i++)
        {
            var kind = list.KindAt(i);
            var group = kind is DrawKind.Quad or DrawKind.NineSlice ? _groupOf[i] : -1;
            if (kind is not (DrawKind.Quad or DrawKind.NineSlice) || _skipped[i] || (group >= 0 && _groups[group].ShowsPicture))
            {
                continue;
            }

            var area = Area(kind == DrawKind.Quad ? list.QuadAt(i).Bounds : Bounds(list.NineSliceAt(i)), _clips[i], screen);
            if (_opaque[i])
            {
                var opaque = kind == DrawKind.Quad ? OpaqueArea(list.QuadAt(i), area) : OpaqueCentreArea(list.NineSliceAt(i), _clips[i], screen);
                OpaquePixels += opaque;
                area -= opaque;
            }
            else if (kind == DrawKind.Quad && area >= SplitShare * screen.Width * screen.Height)
            {
                area = Split(list.QuadAt(i), i, area, screen);
            }

            BlendedPixels += area;
        }

        foreach (var group in _groups)
        {
            if (group.ShowsPicture && group.Begin >= FirstDrawn)
            {
                OpaquePixels += (double)_width * _height;
            }
        }
    }

    /// <summary>Plans the quad at a position as its parts when they save enough; the pixels it then blends.</summary>
    private double Split(in QuadCommand quad, int position, double area, Rect screen)
    {
        var start = _parts.Count;
        if (!_splitter.Split(quad, screen, _parts))
        {
            return area;
        }

        var shown = 0.0;
        for (var k = start; k < _parts.Count; k++)
        {
            shown += Area(_parts[k].Bounds, _clips[position], screen);
        }

        if (shown > SplitWorth * area)
        {
            _parts.RemoveRange(start, _parts.Count - start);
            return area;
        }

        _partStart[position] = start;
        _partCount[position] = _parts.Count - start;
        return shown;
    }

    private void Reset(int count)
    {
        FirstDrawn = 0;
        FirstFillsScreen = false;
        ClearShade = 1f;
        _groups.Clear();
        _clipStack.Clear();
        Fill(_shades, count, 1f);
        Fill(_skipped, count, false);
        Fill(_opaque, count, false);
        Fill(_clips, count, null);
        Fill(_depths, count, 0);
        Fill(_groupOf, count, -1);
        Fill(_covers, count, default);
        Fill(_partStart, count, -1);
        Fill(_partCount, count, 0);
        _parts.Clear();
    }

    private static void Fill<T>(List<T> list, int count, T value)
    {
        list.Clear();
        for (var i = 0; i < count; i++)
        {
            list.Add(value);
        }
    }

    /// <summary>
    /// A kept group: its markers' positions, which picture of it this is (a renderer keeps the picture of one
    /// generation), whether its kept picture is shown in place of its commands, and whether nothing is drawn before it,
    /// so that its picture is made over the clear colour.
    /// </summary>
    public readonly record struct Group(int Begin, int End, int Generation, bool ShowsPicture, bool OverClear);
}
