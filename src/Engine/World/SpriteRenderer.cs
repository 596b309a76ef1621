using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a sprite in the world at its transform, tinted by <see cref="Color"/>, sorted by layer and order.
/// In <see cref="SpriteDrawMode.Sliced"/> and <see cref="SpriteDrawMode.Tiled"/> modes it fills <see cref="Size"/>
/// (world units) around the sprite's pivot. Flips mirror the picture about the object's origin.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IWorldDrawable
{
    private const int MaxTiles = 4096;

    private Vector2? _size;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public string SortingLayer { get; set; } = SortingLayers.Default;

    public int SortingOrder { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>
    /// The area filled in sliced and tiled modes, in world units; the sprite's own size until set. Simple mode
    /// always draws the sprite at its own size.
    /// </summary>
    public Vector2 Size
    {
        get => _size ?? Sprite?.WorldSize ?? Vector2.Zero;
        set => _size = value;
    }

    /// <summary>The drawn area in the object's local space (before its scale and rotation), flips ignored.</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite == null)
            {
                return default;
            }

            if (DrawMode == SpriteDrawMode.Simple)
            {
                return Sprite.Bounds;
            }

            var size = Size;
            return new Rect(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public void Draw(IRenderer renderer, Camera camera)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0f)
        {
            return;
        }

        var bounds = LocalBounds;
        if (bounds.Width == 0f || bounds.Height == 0f)
        {
            return;
        }

        var m = WorldQuad.LocalToScreen(Transform, camera);
        var screen = WorldQuad.ScreenOf(camera);
        var pieces = DrawMode switch
        {
            SpriteDrawMode.Sliced when sprite.HasBorder => 9,
            SpriteDrawMode.Tiled => 2,
            _ => 1,
        };
        if (pieces == 1)
        {
            Emit(renderer, m, sprite.Texture, bounds, sprite.Uv, screen);
            return;
        }

        if (!WorldQuad.OnScreen(m, Mirror(bounds), screen))
        {
            return;
        }

        if (pieces == 9)
        {
            DrawSliced(renderer, m, sprite, bounds);
        }
        else
        {
            DrawTiled(renderer, m, sprite, bounds);
        }
    }

    protected internal override void OnEnable() => WorldDrawPass.Register(this);

    protected internal override void OnDisable() => WorldDrawPass.Unregister(this);

    private void DrawSliced(IRenderer renderer, in Matrix4x4 m, Sprite sprite, Rect bounds)
    {
        var ppu = sprite.PixelsPerUnit;
        var border = sprite.Border;
        var left = border.X / ppu;
        var bottom = border.Y / ppu;
        var right = border.Z / ppu;
        var top = border.W / ppu;

        // Borders wider than the area shrink together, as the picture would otherwise fold over.
        if (left + right > bounds.Width)
        {
            var k = bounds.Width / (left + right);
            left *= k;
            right *= k;
        }

        if (bottom + top > bounds.Height)
        {
            var k = bounds.Height / (bottom + top);
            bottom *= k;
            top *= k;
        }

        Span<float> xs = [bounds.XMin, bounds.XMin + left, bounds.XMax - right, bounds.XMax];
        Span<float> ys = [bounds.YMin, bounds.YMin + bottom, bounds.YMax - top, bounds.YMax];
        var region = sprite.Region;
        Span<float> us = [region.XMin, region.XMin + border.X, region.XMax - border.Z, region.XMax];

        // Texture rows run down from the top: the world's bottom row is the region's last rows.
        Span<float> vs = [region.YMax, region.YMax - border.Y, region.YMin + border.W, region.YMin];
        var texture = sprite.Texture;
        for (var row = 0; row < 3; row++)
        {
            if (ys[row + 1] <= ys[row])
            {
                continue;
            }

            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col])
                {
                    continue;
                }

                var local = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var uv = new Rect(us[col] / texture.Width, vs[row + 1] / texture.Height, (us[col + 1] - us[col]) / texture.Width, (vs[row] - vs[row + 1]) / texture.Height);
                Emit(renderer, m, texture, local, uv);
            }
        }
    }

    private void DrawTiled(IRenderer renderer, in Matrix4x4 m, Sprite sprite, Rect bounds)
    {
        var tile = sprite.WorldSize;
        if (tile.X <= 0f || tile.Y <= 0f)
        {
            return;
        }

        var columns = (int)MathF.Ceiling((bounds.Width / tile.X) - 1e-4f);
        var rows = (int)MathF.Ceiling((bounds.Height / tile.Y) - 1e-4f);
        if ((long)columns * rows > MaxTiles)
        {
            // A tiny tile over a huge area would flood the renderer; one stretched picture says enough.
            Emit(renderer, m, sprite.Texture, bounds, sprite.Uv);
            return;
        }

        var uv = sprite.Uv;
        for (var row = 0; row < rows; row++)
        {
            var y = bounds.YMin + (row * tile.Y);
            var h = MathF.Min(tile.Y, bounds.YMax - y);
            var fy = h / tile.Y;
            for (var col = 0; col < columns; col++)
            {
                var x = bounds.XMin + (col * tile.X);
                var w = MathF.Min(tile.X, bounds.XMax - x);
                var fx = w / tile.X;

                // A cut tile keeps its left and bottom part.
                var tileUv = new Rect(uv.X, uv.Y + (uv.Height * (1f - fy)), uv.Width * fx, uv.Height * fy);
                Emit(renderer, m, sprite.Texture, new Rect(x, y, w, h), tileUv);
            }
        }
    }

    private void Emit(IRenderer renderer, in Matrix4x4 m, Texture texture, Rect local, Rect uv, Vector2 screen = default)
    {
        if (FlipX)
        {
            uv = new Rect(uv.XMax, uv.Y, -uv.Width, uv.Height);
        }

        if (FlipY)
        {
            uv = new Rect(uv.X, uv.YMax, uv.Width, -uv.Height);
        }

        WorldQuad.Emit(renderer, m, Mirror(local), texture, uv, Color, screen);
    }

    /// <summary>The local rectangle mirrored about the origin on the flipped axes.</summary>
    private Rect Mirror(Rect local)
    {
        if (FlipX)
        {
            local = local with { X = -local.XMax };
        }

        if (FlipY)
        {
            local = local with { Y = -local.YMax };
        }

        return local;
    }
}
