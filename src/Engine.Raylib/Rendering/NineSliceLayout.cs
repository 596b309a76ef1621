namespace Engine.Raylib;

/// <summary>
/// Splits a nine-slice draw into its cells: corners keep their border size (scaled by the command's border scale),
/// edges stretch one way and the centre both ways. When the target is smaller than the two borders together, both
/// borders shrink in proportion so the corners never overlap.
/// </summary>
public static class NineSliceLayout
{
    /// <summary>One cell: where it goes on screen (y up) and which part of the texture it shows (0..1, v down).</summary>
    public readonly record struct Cell(Rect Screen, Rect Uv);

    /// <summary>The most cells a nine-slice splits into.</summary>
    public const int MaxCells = 9;

    public static List<Cell> Compute(in NineSliceCommand command)
    {
        Span<Cell> cells = stackalloc Cell[MaxCells];
        var count = Compute(command, cells);
        var list = new List<Cell>(count);
        foreach (var cell in cells[..count])
        {
            list.Add(cell);
        }

        return list;
    }

    /// <summary>Writes the cells (bottom row first, left to right) into <paramref name="cells"/>; returns how many there are.</summary>
    public static int Compute(in NineSliceCommand command, Span<Cell> cells)
    {
        var sprite = command.Sprite;
        var target = command.ScreenRect;
        var region = sprite.Region;
        var border = sprite.Border; // left, bottom, right, top in sprite pixels
        var scale = command.BorderScale > 0f ? command.BorderScale : 1f;

        var (left, right) = FitBorders(border.X * scale, border.Z * scale, target.Width);
        var (bottom, top) = FitBorders(border.Y * scale, border.W * scale, target.Height);

        Span<float> xs = [target.XMin, target.XMin + left, target.XMax - right, target.XMax];
        Span<float> ys = [target.YMin, target.YMin + bottom, target.YMax - top, target.YMax];

        var texW = (float)sprite.Texture.Width;
        var texH = (float)sprite.Texture.Height;
        Span<float> us = [region.XMin / texW, (region.XMin + border.X) / texW, (region.XMax - border.Z) / texW, region.XMax / texW];

        // Texture rows run downwards, so the screen's bottom row samples the region's lowest texels.
        Span<float> vs = [region.YMax / texH, (region.YMax - border.Y) / texH, (region.YMin + border.W) / texH, region.YMin / texH];

        var count = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var w = xs[col + 1] - xs[col];
                var h = ys[row + 1] - ys[row];
                if (w <= 0f || h <= 0f)
                {
                    continue;
                }

                var screen = new Rect(xs[col], ys[row], w, h);
                var uv = new Rect(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                cells[count++] = new Cell(screen, uv);
            }
        }

        return count;
    }

    private static (float A, float B) FitBorders(float a, float b, float span)
    {
        a = MathF.Max(0f, a);
        b = MathF.Max(0f, b);
        var sum = a + b;
        if (span <= 0f)
        {
            return (0f, 0f);
        }

        if (sum <= span)
        {
            return (a, b);
        }

        var k = span / sum;
        return (a * k, b * k);
    }
}
