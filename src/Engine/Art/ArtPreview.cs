namespace Engine;

/// <summary>Lays generated sprites out on one sheet, to look at the art as a whole.</summary>
internal static class ArtPreview
{
    /// <summary>
    /// The sprites in rows of cells of <paramref name="cell"/> pixels (bigger sprites are shrunk to fit), on a
    /// dark space background so light and dark art both show.
    /// </summary>
    public static ArtCanvas ContactSheet(IReadOnlyList<Sprite> sprites, int columns, int cell, Color background)
    {
        var rows = Math.Max(1, (sprites.Count + columns - 1) / columns);
        var sheet = new ArtCanvas(columns * cell, rows * cell);
        sheet.Paint(_ => background);
        for (var i = 0; i < sprites.Count; i++)
        {
            var texture = sprites[i].Texture;
            if (texture.Pixels is not { } pixels)
            {
                continue;
            }

            var scale = MathF.Min(1f, (cell - 8f) / MathF.Max(texture.Width, texture.Height));
            var w = Math.Max(1, (int)(texture.Width * scale));
            var h = Math.Max(1, (int)(texture.Height * scale));
            var ox = ((i % columns) * cell) + ((cell - w) / 2);
            var oy = ((i / columns) * cell) + ((cell - h) / 2);
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    // Box filter over the source pixels this one covers.
                    var sx0 = (int)(x / scale);
                    var sy0 = (int)(y / scale);
                    var sx1 = Math.Max(sx0 + 1, (int)((x + 1) / scale));
                    var sy1 = Math.Max(sy0 + 1, (int)((y + 1) / scale));
                    float r = 0f, g = 0f, b = 0f, a = 0f;
                    var n = 0;
                    for (var sy = sy0; sy < sy1 && sy < texture.Height; sy++)
                    {
                        for (var sx = sx0; sx < sx1 && sx < texture.Width; sx++)
                        {
                            var o = ((sy * texture.Width) + sx) * 4;
                            var pa = pixels[o + 3] / 255f;
                            r += pixels[o] / 255f * pa;
                            g += pixels[o + 1] / 255f * pa;
                            b += pixels[o + 2] / 255f * pa;
                            a += pa;
                            n++;
                        }
                    }

                    if (a > 0f)
                    {
                        sheet.Blend(ox + x, oy + y, new Color(r / a, g / a, b / a, a / n), 1f);
                    }
                }
            }
        }

        return sheet;
    }
}
