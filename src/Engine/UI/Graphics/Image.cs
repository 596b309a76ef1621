using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A sprite (or a plain colour when there is none) drawn over the rect: simple, sliced (nine-slice) or filled.
/// Subclass it to extend it; override <see cref="OnPopulate"/> to draw differently.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    /// <summary>Sprite pixels per canvas unit at a multiplier of 1, for sprites of 100 pixels per unit.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    private Sprite? _sprite;
    private ImageType _type;
    private float _fillAmount = 1f;
    private FillMethod _fillMethod;
    private FillOrigin _fillOrigin;
    private bool _preserveAspect;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (!ReferenceEquals(_sprite, value))
            {
                _sprite = value;
                SetLayoutDirty();
            }
        }
    }

    public ImageType Type
    {
        get => _type;
        set
        {
            _type = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The shown part of a filled image, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v != _fillAmount)
            {
                _fillAmount = v;
                SetVerticesDirty();
            }
        }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            _fillMethod = value;
            SetVerticesDirty();
        }
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set
        {
            _fillOrigin = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Simple and filled images keep the sprite's aspect, centred in the rect.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set
        {
            _preserveAspect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Scales the nine-slice borders (2 makes them half as wide on screen).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set
        {
            _pixelsPerUnitMultiplier = value > 0f ? value : 1f;
            SetVerticesDirty();
        }
    }

    /// <summary>The sprite's natural size in canvas units.</summary>
    public Vector2 NativeSize => _sprite == null
        ? Vector2.Zero
        : _sprite.Region.Size * (ReferencePixelsPerUnit / _sprite.PixelsPerUnit);

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth => NativeSize.X;

    public virtual float FlexibleWidth => 0f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight => NativeSize.Y;

    public virtual float FlexibleHeight => 0f;

    /// <summary>Sizes the rect to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (_sprite != null && RectTransform is { } rt)
        {
            rt.SizeDelta = NativeSize;
        }
    }

    protected override void OnPopulate(UIMeshBuilder builder)
    {
        var rect = builder.Rect;
        var sprite = _sprite;
        if (sprite != null && _type == ImageType.Sliced && sprite.HasBorder)
        {
            var unitsPerPixel = ReferencePixelsPerUnit / sprite.PixelsPerUnit / _pixelsPerUnitMultiplier;
            builder.AddNineSlice(sprite, rect, Color, unitsPerPixel);
            return;
        }

        if (_preserveAspect && sprite != null && _type != ImageType.Sliced)
        {
            rect = FitAspect(rect, sprite.Region.Size);
        }

        var uv = sprite?.Uv ?? new Rect(0f, 0f, 1f, 1f);
        if (_type == ImageType.Filled)
        {
            if (_fillAmount <= 0f)
            {
                return;
            }

            (rect, uv) = Fill(rect, uv);
        }

        builder.AddQuad(sprite?.Texture, rect, uv, Color);
    }

    private (Rect Rect, Rect Uv) Fill(Rect rect, Rect uv)
    {
        var f = _fillAmount;
        if (_fillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * f;
            var uw = uv.Width * f;
            return _fillOrigin == FillOrigin.Start
                ? (rect with { Width = w }, uv with { Width = uw })
                : (new Rect(rect.XMax - w, rect.Y, w, rect.Height), new Rect(uv.X + uv.Width - uw, uv.Y, uw, uv.Height));
        }

        // Texture rows run downwards, so the bottom of the rect is the far end of the region in v.
        var h = rect.Height * f;
        var vh = uv.Height * f;
        return _fillOrigin == FillOrigin.Start
            ? (rect with { Height = h }, new Rect(uv.X, uv.Y + uv.Height - vh, uv.Width, vh))
            : (new Rect(rect.X, rect.YMax - h, rect.Width, h), uv with { Height = vh });
    }

    private static Rect FitAspect(Rect rect, Vector2 size)
    {
        if (size.X <= 0f || size.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var aspect = size.X / size.Y;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.Center.X - (w / 2f), rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Center.Y - (h / 2f), rect.Width, h);
    }
}
