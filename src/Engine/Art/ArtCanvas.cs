using System.Numerics;

namespace Engine;

/// <summary>
/// A CPU picture to paint generated art on: shapes given as signed distances (<see cref="Sdf"/>) are filled with
/// anti-aliased edges. Coordinates are pixels from the top-left corner, y down, as images are stored; the centre of
/// pixel (x, y) is (x + 0.5, y + 0.5). A canvas from <see cref="Borrow"/> paints on a buffer that goes back for the next
/// canvas when it is disposed.
/// </summary>
public sealed class ArtCanvas : IDisposable
{
    private const int Tile = 8;

    // Premultiplied RGBA, so edges and glows mix without dark fringes; a borrowed buffer may be longer than needed.
    private float[]? _data;
    private readonly bool _borrowed;

    public ArtCanvas(int width, int height)
        : this(width, height, borrowed: false)
    {
    }

    private ArtCanvas(int width, int height, bool borrowed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _borrowed = borrowed;
        _data = borrowed ? CanvasBuffers.Take(width * height * 4) : new float[width * height * 4];
    }

    /// <summary>
    /// A clear canvas on a buffer that earlier canvases painted on: a start-up paints hundreds of pictures, and each
    /// would otherwise leave megabytes of garbage for the collector to find. Dispose it once its pixels are taken.
    /// </summary>
    public static ArtCanvas Borrow(int width, int height) => new(width, height, borrowed: true);

    public int Width { get; }

    public int Height { get; }

    public Vector2 Size => new(Width, Height);

    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>Fills a shape with one colour. <paramref name="softness"/> is the width of the edge in pixels.</summary>
    public void Fill(Func<Vector2, float> shape, Color color, float softness = 1f, ArtBlend blend = ArtBlend.Normal, Rect? area = null) =>
        Fill(shape, _ => color, softness, blend, area);

    /// <summary>
    /// Fills a shape with paint that varies over the picture (gradients, shading). The shape must change by at most
    /// one per pixel moved, as true distances do (all of <see cref="Sdf"/>'s): blocks of pixels far from the edge are
    /// then settled from one sample.
    /// </summary>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> paint, float softness = 1f, ArtBlend blend = ArtBlend.Normal, Rect? area = null)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(paint);
        var s = MathF.Max(softness, 1e-3f);
        var (x0, y0, x1, y1) = Clip(area);
        for (var ty = y0; ty < y1; ty += Tile)
        {
            var tyEnd = Math.Min(ty + Tile, y1);
            for (var tx = x0; tx < x1; tx += Tile)
            {
                var txEnd = Math.Min(tx + Tile, x1);
                var centre = new Vector2((tx + txEnd) / 2f, (ty + tyEnd) / 2f);
                var reach = new Vector2(txEnd - tx, tyEnd - ty).Length() / 2f;
                var d = shape(centre);
                if (d - reach >= 0.5f * s)
                {
                    continue;
                }

                var inside = d + reach <= -0.5f * s;
                for (var y = ty; y < tyEnd; y++)
                {
                    for (var x = tx; x < txEnd; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        var coverage = inside ? 1f : Math.Clamp(0.5f - (shape(p) / s), 0f, 1f);
                        if (coverage > 0f)
                        {
                            Blend(x, y, paint(p), coverage, blend);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Paints every pixel (backgrounds, gradients).</summary>
    public void Paint(Func<Vector2, Color> paint, ArtBlend blend = ArtBlend.Normal, Rect? area = null)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var (x0, y0, x1, y1) = Clip(area);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Blend(x, y, paint(new Vector2(x + 0.5f, y + 0.5f)), 1f, blend);
            }
        }
    }

    /// <summary>Draws the outline of a shape, <paramref name="width"/> pixels wide.</summary>
    public void Stroke(Func<Vector2, float> shape, float width, Color color, ArtBlend blend = ArtBlend.Normal) =>
        Fill(Sdf.Outline(shape, width), color, 1f, blend);

    /// <summary>A round glow: full at <paramref name="innerRadius"/>, gone at <paramref name="outerRadius"/>.</summary>
    public void Glow(Vector2 centre, float innerRadius, float outerRadius, Color color, float falloff = 2f, ArtBlend blend = ArtBlend.Normal)
    {
        var span = MathF.Max(outerRadius - innerRadius, 1e-3f);
        var area = new Rect(centre.X - outerRadius, centre.Y - outerRadius, outerRadius * 2f, outerRadius * 2f);
        Paint(
            p =>
            {
                var t = Math.Clamp((Vector2.Distance(p, centre) - innerRadius) / span, 0f, 1f);
                return color.WithAlpha(color.A * MathF.Pow(1f - t, falloff));
            },
            blend,
            area);
    }

    /// <summary>Adds paint at one pixel; outside the picture it is ignored.</summary>
    public void Blend(int x, int y, Color color, float coverage, ArtBlend blend = ArtBlend.Normal)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var a = Math.Clamp(color.A * coverage, 0f, 1f);
        if (a <= 0f)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        var d = Data;
        switch (blend)
        {
            case ArtBlend.Add:
                d[i] += color.R * a;
                d[i + 1] += color.G * a;
                d[i + 2] += color.B * a;
                d[i + 3] = MathF.Min(1f, d[i + 3] + a);
                break;
            case ArtBlend.Erase:
                var keep = 1f - a;
                d[i] *= keep;
                d[i + 1] *= keep;
                d[i + 2] *= keep;
                d[i + 3] *= keep;
                break;
            default:
                var rest = 1f - a;
                d[i] = (color.R * a) + (d[i] * rest);
                d[i + 1] = (color.G * a) + (d[i + 1] * rest);
                d[i + 2] = (color.B * a) + (d[i + 2] * rest);
                d[i + 3] = a + (d[i + 3] * rest);
                break;
        }
    }

    /// <summary>The colour at a pixel, straight alpha.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        var d = Data;
        var a = d[i + 3];
        return a <= 0f ? Color.Clear : new Color(MathF.Min(1f, d[i] / a), MathF.Min(1f, d[i + 1] / a), MathF.Min(1f, d[i + 2] / a), a);
    }

    /// <summary>A borrowed canvas gives its buffer back; the canvas cannot be painted on after.</summary>
    public void Dispose()
    {
        if (_borrowed && _data is { } data)
        {
            _data = null;
            CanvasBuffers.Give(data);
        }
    }

    /// <summary>
    /// RGBA bytes, straight alpha, rows from the top. Fully clear pixels take the colour of a painted neighbour, so a
    /// filtering renderer does not blend dark edges into the picture.
    /// </summary>
    public byte[] ToPixels()
    {
        var bytes = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var c = GetPixel(x, y);
                if (c.A <= 0.5f / 255f)
                {
                    c = NeighbourColour(x, y);
                }

                var o = ((y * Width) + x) * 4;
                bytes[o] = ToByte(c.R);
                bytes[o + 1] = ToByte(c.G);
                bytes[o + 2] = ToByte(c.B);
                bytes[o + 3] = ToByte(c.A);
            }
        }

        return bytes;
    }

    private float[] Data => _data ?? throw new ObjectDisposedException(nameof(ArtCanvas));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private Color NeighbourColour(int x, int y)
    {
        var best = Color.Clear;
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var nx = x + dx;
                var ny = y + dy;
                if ((uint)nx < (uint)Width && (uint)ny < (uint)Height)
                {
                    var c = GetPixel(nx, ny);
                    if (c.A > best.A)
                    {
                        best = c;
                    }
                }
            }
        }

        return best.WithAlpha(0f);
    }

    private (int X0, int Y0, int X1, int Y1) Clip(Rect? area)
    {
        if (area is not { } r)
        {
            return (0, 0, Width, Height);
        }

        var x0 = Math.Clamp((int)MathF.Floor(r.XMin), 0, Width);
        var y0 = Math.Clamp((int)MathF.Floor(r.YMin), 0, Height);
        var x1 = Math.Clamp((int)MathF.Ceiling(r.XMax), 0, Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(r.YMax), 0, Height);
        return (x0, y0, x1, y1);
    }
}
