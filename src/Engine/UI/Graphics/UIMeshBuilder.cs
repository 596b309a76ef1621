using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What a graphic fills when it is rebuilt: draw commands given in the graphic's local space (its rect transform's
/// rect, pivot at the origin, y up), turned into screen pixels here. A graphic is rebuilt only when it was marked
/// dirty or its place on screen changed.
/// </summary>
public sealed class UIMeshBuilder
{
    private Graphic? _target;
    private Matrix3x2 _toScreen = Matrix3x2.Identity;

    internal UIMeshBuilder()
    {
    }

    /// <summary>The graphic's rect in its local space.</summary>
    public Rect Rect { get; private set; }

    /// <summary>Screen pixels per local unit along y (for sizes such as fonts).</summary>
    public float ScreenScale { get; private set; } = 1f;

    /// <summary>The rotation of the local x axis on screen, degrees counter-clockwise.</summary>
    public float ScreenRotation { get; private set; }

    public Matrix3x2 LocalToScreen => _toScreen;

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, _toScreen);

    public void AddQuad(Texture? texture, Rect localRect, Rect uv, Color color) =>
        AddQuad(texture, localRect.Min, new Vector2(localRect.XMin, localRect.YMax), localRect.Max, new Vector2(localRect.XMax, localRect.YMin), uv, color);

    /// <summary>A quad with free corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddQuad(Texture? texture, Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Rect uv, Color color)
    {
        ref var item = ref Next();
        item.Kind = DrawItemKind.Quad;
        item.Texture = texture;
        item.P0 = ToScreen(bottomLeft);
        item.P1 = ToScreen(topLeft);
        item.P2 = ToScreen(topRight);
        item.P3 = ToScreen(bottomRight);
        item.Uv = uv;
        item.Color = color;
        item.Bounds = Rect.FromMinMax(
            Vector2.Min(Vector2.Min(item.P0, item.P1), Vector2.Min(item.P2, item.P3)),
            Vector2.Max(Vector2.Max(item.P0, item.P1), Vector2.Max(item.P2, item.P3)));
    }

    /// <summary>
    /// A nine-slice of the sprite over the local rect, its border pixels shown at
    /// <paramref name="localUnitsPerBorderPixel"/> local units each (shrunk when the rect is too small for them).
    /// Nine-slices are axis-aligned on screen: under a rotation they cover the rotated rect's bounds.
    /// </summary>
    public void AddNineSlice(Sprite sprite, Rect localRect, Color color, float localUnitsPerBorderPixel)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var b = sprite.Border;
        var scale = localUnitsPerBorderPixel;
        if (b.X + b.Z > 0f && localRect.Width < (b.X + b.Z) * scale)
        {
            scale = localRect.Width / (b.X + b.Z);
        }

        if (b.Y + b.W > 0f && localRect.Height < (b.Y + b.W) * scale)
        {
            scale = localRect.Height / (b.Y + b.W);
        }

        ref var item = ref Next();
        item.Kind = DrawItemKind.NineSlice;
        item.Sprite = sprite;
        var p0 = ToScreen(localRect.Min);
        var p1 = ToScreen(new Vector2(localRect.XMin, localRect.YMax));
        var p2 = ToScreen(localRect.Max);
        var p3 = ToScreen(new Vector2(localRect.XMax, localRect.YMin));
        item.Bounds = Rect.FromMinMax(Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)));
        item.Color = color;
        item.Scale = scale * ScreenScale;
    }

    /// <summary>
    /// A run of text whose line box has its top-left corner at the local point. The width and height of the box
    /// (local units) are used only to skip runs outside a clip rectangle; unknown sizes are estimated.
    /// </summary>
    public void AddText(string text, Vector2 localTopLeft, float fontSize, Color color, bool bold = false, bool italic = false, float localRotation = 0f, float localWidth = -1f, float localHeight = -1f)
    {
        ArgumentNullException.ThrowIfNull(text);
        AddText(text.AsMemory(), localTopLeft, fontSize, color, bold, italic, localRotation, localWidth, localHeight);
    }

    /// <summary>A run of text from characters that stay as they are until the graphic is rebuilt.</summary>
    public void AddText(ReadOnlyMemory<char> text, Vector2 localTopLeft, float fontSize, Color color, bool bold = false, bool italic = false, float localRotation = 0f, float localWidth = -1f, float localHeight = -1f)
    {
        ref var item = ref Next();
        item.Kind = DrawItemKind.Text;
        item.Text = text;
        item.P0 = ToScreen(localTopLeft);
        item.FontSize = fontSize * ScreenScale;
        item.Color = color;
        item.Bold = bold;
        item.Italic = italic;
        item.Rotation = ScreenRotation + localRotation;
        var w = localWidth >= 0f ? localWidth : text.Length * fontSize;
        var h = localHeight >= 0f ? localHeight : fontSize * 1.5f;
        if (localRotation == 0f)
        {
            var a = ToScreen(localTopLeft);
            var b = ToScreen(localTopLeft + new Vector2(w, 0f));
            var c = ToScreen(localTopLeft + new Vector2(0f, -h));
            var d = ToScreen(localTopLeft + new Vector2(w, -h));
            item.Bounds = Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
        else
        {
            var r = MathF.Max(w, h) * ScreenScale;
            item.Bounds = new Rect(item.P0.X - r, item.P0.Y - r, 2f * r, 2f * r);
        }
    }

    internal void Begin(Graphic target, Rect localRect, Matrix3x2 toScreen)
    {
        _target = target;
        _toScreen = toScreen;
        Rect = localRect;
        var yAxis = new Vector2(toScreen.M21, toScreen.M22);
        ScreenScale = yAxis.Length();
        ScreenRotation = MathF.Atan2(toScreen.M12, toScreen.M11) * (180f / MathF.PI);
        target.ItemCount = 0;
    }

    internal void End() => _target = null;

    private ref DrawItem Next()
    {
        var g = _target ?? throw new InvalidOperationException("Draw commands can only be added while a graphic is being rebuilt.");
        if (g.ItemCount == g.Items.Length)
        {
            Array.Resize(ref g.Items, Math.Max(4, g.Items.Length * 2));
        }

        ref var item = ref g.Items[g.ItemCount++];
        item = default;
        return ref item;
    }
}
