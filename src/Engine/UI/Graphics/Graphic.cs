using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws and hit-tests: subclasses fill a <see cref="UIMeshBuilder"/> in
/// <see cref="OnPopulate"/>. The result is cached and re-made only after <see cref="SetVerticesDirty"/> or a move
/// on screen. What reaches the renderer is the cached colour times <see cref="TintColor"/> (set by controls
/// through <see cref="CrossFadeColor"/>) times the alpha of the canvas groups above.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private double _tintStart;
    private float _tintDuration;
    private bool _tintUnscaled = true;

    internal DrawItem[] Items = [];

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Whether a tap on this graphic stops at it (and so at the UI). Off: taps pass through.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The current tint, part way through a fade when one runs.</summary>
    public Color TintColor => CurrentTint();

    internal int ItemCount { get; set; }

    internal bool VerticesDirty { get; private set; } = true;

    internal int BuiltGeometryVersion { get; set; } = -1;

    internal UITree? OwnerTree { get; set; }

    internal int NodeIndex { get; set; } = -1;

    /// <summary>Fades the tint to the colour over the duration (0: at once), in real time unless asked otherwise.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true)
    {
        var current = CurrentTint();
        if (duration <= 0f || !Owner.ActiveInHierarchy)
        {
            _tintFrom = _tintTo = target;
            _tintDuration = 0f;
            return;
        }

        _tintFrom = current;
        _tintTo = target;
        _tintDuration = duration;
        _tintUnscaled = ignoreTimeScale;
        _tintStart = Now();
    }

    /// <summary>Asks for <see cref="OnPopulate"/> to run again before the next draw.</summary>
    public void SetVerticesDirty() => VerticesDirty = true;

    /// <summary>Tells the canvas that this graphic's preferred size changed, so layout runs again.</summary>
    public void SetLayoutDirty()
    {
        SetVerticesDirty();
        if (OwnerTree != null && NodeIndex >= 0)
        {
            OwnerTree.MarkLayoutDirtyAt(NodeIndex);
        }
    }

    /// <summary>Whether a hit at this local point counts; the rect test has passed already.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Fills the builder with this graphic's draw commands in local space.</summary>
    protected abstract void OnPopulate(UIMeshBuilder builder);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SetVerticesDirty();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        OwnerTree = null;
        NodeIndex = -1;
    }

    internal void Rebuild(UIMeshBuilder builder, Rect localRect, Matrix3x2 toScreen)
    {
        builder.Begin(this, localRect, toScreen);
        try
        {
            OnPopulate(builder);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        finally
        {
            builder.End();
        }

        VerticesDirty = false;
    }

    internal Color CurrentTint()
    {
        if (_tintDuration <= 0f)
        {
            return _tintTo;
        }

        var t = (float)((Now() - _tintStart) / _tintDuration);
        if (t >= 1f)
        {
            _tintDuration = 0f;
            _tintFrom = _tintTo;
            return _tintTo;
        }

        return Color.Lerp(_tintFrom, _tintTo, t);
    }

    private double Now() => _tintUnscaled ? Owner.Host.Time.UnscaledTime : Owner.Host.Time.TimeSinceStart;
}
