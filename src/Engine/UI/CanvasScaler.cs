using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sets the canvas's scale factor from the screen size. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// (the default) and <see cref="MatchWidthOrHeight"/> 0 (the default), the canvas is always
/// <see cref="ReferenceResolution"/>.X units wide and as tall as the screen's aspect makes it: a portrait game
/// lays out against a fixed width and gains or loses height on taller or squarer screens. 1 matches the height
/// instead; values between blend the two on a logarithmic scale, so 0.5 treats halving and doubling alike.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _match;
    private CanvasScaleMode _mode = CanvasScaleMode.ScaleWithScreenSize;
    private float _constantScale = 1f;

    public CanvasScaleMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            OwnerOrNull?.Host.NoteSceneChange();
            Apply();
        }
    }

    /// <summary>The canvas size the layout is authored for; portrait 1080x1920 by default.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
            OwnerOrNull?.Host.NoteSceneChange();
            Apply();
        }
    }

    /// <summary>0 matches the width, 1 the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            OwnerOrNull?.Host.NoteSceneChange();
            Apply();
        }
    }

    public float ConstantScale
    {
        get => _constantScale;
        set
        {
            _constantScale = value > 0f ? value : 1f;
            OwnerOrNull?.Host.NoteSceneChange();
            Apply();
        }
    }

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (_mode == CanvasScaleMode.ConstantPixelSize || screenWidth <= 0 || screenHeight <= 0)
        {
            return _constantScale;
        }

        var logWidth = MathF.Log2(screenWidth / _referenceResolution.X);
        var logHeight = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * _match));
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Apply();
    }

    /// <summary>Recomputes the canvas's scale for the current screen; the UI system calls it every frame.</summary>
    internal void Apply()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var canvas = Owner.GetComponent<Canvas>();
        if (canvas == null)
        {
            return;
        }

        var scale = ScaleFor(Owner.Host.ScreenWidth, Owner.Host.ScreenHeight);
        if (scale > 0f && scale != canvas.ScaleFactor)
        {
            canvas.ScaleFactor = scale;
        }
        else
        {
            canvas.ApplyRootSize();
        }
    }
}
