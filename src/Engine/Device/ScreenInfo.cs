namespace Engine;

/// <summary>
/// Size, safe area and density of the screen (the window's drawable area on desktop), in pixels.
/// The window host and tests set them. Until a safe area is set, it is the whole screen and follows resizes.
/// </summary>
public sealed class ScreenInfo
{
    private int _width;
    private int _height;
    private Rect? _safeArea;

    public ScreenInfo(int width = 1280, int height = 720, float dpi = 96f)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        Dpi = dpi;
    }

    /// <summary>Raised after the size or the safe area changed.</summary>
    public event Action<ScreenInfo>? Changed;

    public int Width
    {
        get => _width;
        set => SetSize(value, _height);
    }

    public int Height
    {
        get => _height;
        set => SetSize(_width, value);
    }

    /// <summary>Width over height; 0 while the height is 0 (a minimised window).</summary>
    public float Aspect => _height == 0 ? 0f : _width / (float)_height;

    /// <summary>The part of the screen free of notches and rounded corners, y up from the bottom-left corner.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0f, 0f, _width, _height);
        set
        {
            var before = SafeArea;
            _safeArea = value;

            // Record equality counts NaN as equal to NaN, so re-setting an unusable area raises nothing new.
            if (before != value)
            {
                RaiseChanged();
            }
        }
    }

    /// <summary>Dots per inch; changing it raises no event.</summary>
    public float Dpi { get; set; }

    /// <summary>Sets both sides at once, raising <see cref="Changed"/> once.</summary>
    public void SetSize(int width, int height)
    {
        CheckSize(width, height);
        if (width == _width && height == _height)
        {
            return;
        }

        _width = width;
        _height = height;
        RaiseChanged();
    }

    /// <summary>Makes the safe area the whole screen again (and follow resizes).</summary>
    public void ResetSafeArea()
    {
        var before = SafeArea;
        _safeArea = null;
        if (before != SafeArea)
        {
            RaiseChanged();
        }
    }

    private static void CheckSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
    }

    private void RaiseChanged()
    {
        var handlers = Changed;
        if (handlers is null)
        {
            return;
        }

        // One failing listener must not keep the others from hearing about the new size.
        foreach (var handler in handlers.GetInvocationList().Cast<Action<ScreenInfo>>())
        {
            try
            {
                handler(this);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
