using System.Numerics;

namespace Engine;

/// <summary>
/// A quad of a mostly transparent picture (a starfield) as the few parts of it that can show anything: the runs of
/// its texture's shown cells (<see cref="Texture.ShownCells"/>) on screen, merged down rows where they line up. Each
/// part keeps the quad's own mapping from screen to texture, so it samples what the quad samples at every pixel it
/// covers; every pixel it leaves out would blend a fully transparent colour, which leaves the screen unchanged. The
/// same picture with fewer blended pixels.
/// </summary>
public sealed class QuadParts
{
    /// <summary>More parts than this cost more to send than the pixels they save; such a quad is drawn whole.</summary>
    public const int MostParts = 96;

    private readonly List<(int Column0, int Column1, int Row0, int Row1)> _runs = new();

    /// <summary>
    /// Appends to <paramref name="parts"/> the parts of <paramref name="quad"/> that lie on <paramref name="screen"/>
    /// and can show anything (none when nothing can). False, with nothing appended, when the quad cannot be split: no
    /// texture or no map of it, one with no transparent texel, a repeated one, a turned quad, one sampled beyond its
    /// texture's edges, or too many parts.
    /// </summary>
    public bool Split(in QuadCommand quad, Rect screen, List<QuadCommand> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (quad.Texture is not { Repeat: false } texture || !IsUpright(quad) || texture.Cover != TextureCover.Translucent)
        {
            return false;
        }

        var uv = quad.Uv;
        if (MathF.Min(uv.XMin, uv.XMax) < 0f || MathF.Max(uv.XMin, uv.XMax) > 1f || MathF.Min(uv.YMin, uv.YMax) < 0f || MathF.Max(uv.YMin, uv.YMax) > 1f)
        {
            return false;
        }

        // Where u runs from uv.XMin (s = 0) to uv.XMax (s = 1) on screen, and v from uv.YMin (t = 0) to uv.YMax (t = 1).
        float x0 = quad.TopLeft.X, x1 = quad.TopRight.X, y0 = quad.TopLeft.Y, y1 = quad.BottomLeft.Y;
        var cells = texture.ShownCells;
        if (cells.IsEmpty || x0 == x1 || y0 == y1 || uv.Width == 0f || uv.Height == 0f)
        {
            return false;
        }

        var (s0, s1) = OnScreen(x0, x1, screen.XMin, screen.XMax);
        var (t0, t1) = OnScreen(y0, y1, screen.YMin, screen.YMax);
        if (s1 <= s0 || t1 <= t0)
        {
            return false;
        }

        // The texels the part on screen samples, and the cells that hold them.
        var (left, right) = Span(uv.XMin, uv.Width, s0, s1, texture.Width);
        var (top, bottom) = Span(uv.YMin, uv.Height, t0, t1, texture.Height);
        var columns = texture.CellColumns;
        var firstColumn = Math.Min((int)(left / Texture.CellSize), columns - 1);
        var lastColumn = Math.Min((int)MathF.Ceiling(right / Texture.CellSize), columns);
        var firstRow = Math.Min((int)(top / Texture.CellSize), texture.CellRows - 1);
        var lastRow = Math.Min((int)MathF.Ceiling(bottom / Texture.CellSize), texture.CellRows);
        _runs.Clear();
        for (var row = firstRow; row < lastRow; row++)
        {
            for (var column = firstColumn; column < lastColumn; column++)
            {
                if (!cells[(row * columns) + column])
                {
                    continue;
                }

                var end = column + 1;
                while (end < lastColumn && cells[(row * columns) + end])
                {
                    end++;
                }

                if (!Extend(column, end, row) && _runs.Count > MostParts)
                {
                    return false;
                }

                column = end;
            }
        }

        foreach (var (column0, column1, row0, row1) in _runs)
        {
            // The part's texels, as shares of the quad's width and height.
            var a = Share(MathF.Max(column0 * Texture.CellSize, left), uv.XMin, uv.Width, texture.Width);
            var b = Share(MathF.Min(column1 * Texture.CellSize, right), uv.XMin, uv.Width, texture.Width);
            var c = Share(MathF.Max(row0 * Texture.CellSize, top), uv.YMin, uv.Height, texture.Height);
            var d = Share(MathF.Min(row1 * Texture.CellSize, bottom), uv.YMin, uv.Height, texture.Height);
            var xa = Lerp(x0, x1, a);
            var xb = Lerp(x0, x1, b);
            var ya = Lerp(y0, y1, c);
            var yb = Lerp(y0, y1, d);
            var ua = Lerp(uv.XMin, uv.XMax, a);
            var va = Lerp(uv.YMin, uv.YMax, c);
            var partUv = new Rect(ua, va, Lerp(uv.XMin, uv.XMax, b) - ua, Lerp(uv.YMin, uv.YMax, d) - va);
            parts.Add(new QuadCommand(texture, new Vector2(xa, yb), new Vector2(xa, ya), new Vector2(xb, ya), new Vector2(xb, yb), partUv, quad.Color));
        }

        return true;
    }

    /// <summary>Not turned: its left edge at u's start, its top at v's start (mirrored or not).</summary>
    private static bool IsUpright(in QuadCommand quad) =>
        quad.BottomLeft.X == quad.TopLeft.X && quad.BottomRight.X == quad.TopRight.X
        && quad.BottomLeft.Y == quad.BottomRight.Y && quad.TopLeft.Y == quad.TopRight.Y;

    /// <summary>The shares (0..1) of the way from <paramref name="from"/> to <paramref name="to"/> that lie between <paramref name="min"/> and <paramref name="max"/>.</summary>
    private static (float Start, float End) OnScreen(float from, float to, float min, float max)
    {
        var a = (min - from) / (to - from);
        var b = (max - from) / (to - from);
        return (Math.Clamp(MathF.Min(a, b), 0f, 1f), Math.Clamp(MathF.Max(a, b), 0f, 1f));
    }

    /// <summary>The texels (first, last edge) between two shares of a coordinate that runs from <paramref name="start"/> by <paramref name="length"/>.</summary>
    private static (float First, float Last) Span(float start, float length, float a, float b, int size)
    {
        var p = (start + (a * length)) * size;
        var q = (start + (b * length)) * size;
        return (MathF.Min(p, q), MathF.Max(p, q));
    }

    private static float Share(float texel, float start, float length, int size) => Math.Clamp(((texel / size) - start) / length, 0f, 1f);

    private static float Lerp(float a, float b, float share) => share <= 0f ? a : share >= 1f ? b : a + ((b - a) * share);

    /// <summary>Lengthens the run just above by a row when it spans the same columns; else starts a run. False when it starts one.</summary>
    private bool Extend(int column0, int column1, int row)
    {
        for (var i = _runs.Count - 1; i >= 0; i--)
        {
            var run = _runs[i];
            if (run.Row1 == row && run.Column0 == column0 && run.Column1 == column1)
            {
                _runs[i] = run with { Row1 = row + 1 };
                return true;
            }
        }

        _runs.Add((column0, column1, row, row + 1));
        return false;
    }
}
