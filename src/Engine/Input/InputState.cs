using System.Numerics;

namespace Engine;

/// <summary>
/// Input as sampled at the start of the frame. Pointer positions are screen pixels from the bottom-left corner, y up.
/// "Down" and "up" hold only in the frame the change happened.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysHeld = new();
    private readonly System.Text.StringBuilder _typed = new();

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    /// <summary>Mouse wheel movement this frame (positive: away from the user).</summary>
    public float Scroll { get; private set; }

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackDown => _keysDown.Contains(Key.Escape);

    /// <summary>Text typed this frame, in order.</summary>
    public string TypedText => _typed.ToString();

    public bool KeyDown(Key key) => _keysDown.Contains(key);

    public bool KeyHeld(Key key) => _keysHeld.Contains(key);

    /// <summary>Clears the one-frame flags; called by the host before the source samples.</summary>
    internal void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        Scroll = 0f;
        _keysDown.Clear();
        _typed.Clear();
    }

    public void SetPointerPosition(Vector2 position) => PointerPosition = position;

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld)
        {
            PointerHeld = true;
            PointerDown = true;
        }
    }

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld)
        {
            PointerHeld = false;
            PointerUp = true;
        }
    }

    public void AddScroll(float amount) => Scroll += amount;

    public void PressKey(Key key)
    {
        if (_keysHeld.Add(key))
        {
            _keysDown.Add(key);
        }
    }

    public void ReleaseKey(Key key) => _keysHeld.Remove(key);

    public void AddText(string text) => _typed.Append(text);
}
