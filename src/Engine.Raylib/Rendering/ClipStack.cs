namespace Engine.Raylib;

/// <summary>
/// Nested clip rectangles: each push is cut down to what the enclosing clips leave visible, so a scroll view inside a
/// scroll view never draws outside either.
/// </summary>
public sealed class ClipStack
{
    private readonly List<Rect> _stack = new();

    public int Depth => _stack.Count;

    /// <summary>The rectangle drawing is clipped to, or none when nothing is pushed.</summary>
    public Rect? Current => _stack.Count == 0 ? null : _stack[^1];

    public Rect Push(Rect screenRect)
    {
        var rect = Normalise(screenRect);
        if (_stack.Count > 0)
        {
            rect = _stack[^1].Intersect(rect);
        }

        _stack.Add(rect);
        return rect;
    }

    /// <summary>Removes the innermost clip; false when there was none to remove.</summary>
    public bool Pop()
    {
        if (_stack.Count == 0)
        {
            return false;
        }

        _stack.RemoveAt(_stack.Count - 1);
        return true;
    }

    public void Clear() => _stack.Clear();

    private static Rect Normalise(Rect r)
    {
        // A rectangle with a negative size (a layout squeezed below zero) clips everything rather than flipping.
        if (r.Width < 0f || r.Height < 0f || float.IsNaN(r.Width) || float.IsNaN(r.Height))
        {
            return new Rect(r.X, r.Y, 0f, 0f);
        }

        return r;
    }
}
