using System.Numerics;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Reads the window's mouse and keyboard into the engine's input state: the left button is the pointer (y flipped to
/// the engine's bottom-left origin), Escape is back, and typed characters become text. Held keys that auto-repeat
/// report a fresh press each repeat, so holding Backspace keeps deleting.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey[] Keys)[] _keyMap =
    [
        (Key.Escape, [KeyboardKey.Escape]),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (Key.Backspace, [KeyboardKey.Backspace]),
        (Key.Delete, [KeyboardKey.Delete]),
        (Key.Left, [KeyboardKey.Left]),
        (Key.Right, [KeyboardKey.Right]),
        (Key.Home, [KeyboardKey.Home]),
        (Key.End, [KeyboardKey.End]),
        (Key.Tab, [KeyboardKey.Tab]),
    ];

    private readonly StringBuilder _typed = new();
    private readonly HashSet<KeyboardKey> _pressedThisFrame = new();

    // Made once: a method group passed on every frame would make a new delegate each time.
    private Func<Vector2, Vector2>? _toPointerPosition;

    /// <summary>
    /// Where the game is drawn inside the window, in window pixels from the top-left (the whole window unless it is
    /// letterboxed); pointer positions are given relative to it.
    /// </summary>
    public Rect GameArea { get; set; }

    public void Sample(InputState state)
    {
        SamplePointer(state);
        SampleKeys(state);
        SampleText(state);
    }

    private void SamplePointer(InputState state)
    {
        var position = PointerPosition(RL.GetMousePosition());
        if (MouseButtonHook.Queue is { } queue)
        {
            queue.ApplyFrame(state, _toPointerPosition ??= PointerPosition);
            if (!queue.IsEmpty)
            {
                return;
            }
        }
        else
        {
            var pressed = RL.IsMouseButtonPressed(MouseButton.Left);
            var released = RL.IsMouseButtonReleased(MouseButton.Left);
            if (pressed)
            {
                state.PressPointer(position);
            }

            if (released)
            {
                state.ReleasePointer(position);
            }
        }

        if (state.PointerHeld && !state.PointerDown && !RL.IsMouseButtonDown(MouseButton.Left))
        {
            // A release the window never saw (it happened over another window): without it the pointer would stay
            // held for good.
            state.ReleasePointer(position);
        }
        else if (!state.PointerDown && !state.PointerUp)
        {
            state.SetPointerPosition(position);
        }

        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0f)
        {
            state.AddScroll(wheel);
        }
    }

    /// <summary>
    /// A mouse position in engine screen pixels of the game area, converted from window points should the drawing
    /// surface be denser.
    /// </summary>
    private Vector2 PointerPosition(Vector2 mouse)
    {
        var screenW = RL.GetScreenWidth();
        var screenH = RL.GetScreenHeight();
        var renderW = RL.GetRenderWidth();
        var renderH = RL.GetRenderHeight();
        if (screenW > 0 && screenH > 0 && (screenW != renderW || screenH != renderH))
        {
            mouse = new Vector2(mouse.X * renderW / screenW, mouse.Y * renderH / screenH);
        }

        var area = GameArea.Width > 0f && GameArea.Height > 0f ? GameArea : new Rect(0f, 0f, renderW, renderH);
        return ScreenSpace.FromWindow(mouse - area.Min, area.Height);
    }

    private void SampleKeys(InputState state)
    {
        // The queue keeps presses whose release came within the same frame (a quick tap), which the key states lose.
        _pressedThisFrame.Clear();
        int queued;
        while ((queued = RL.GetKeyPressed()) != 0)
        {
            _pressedThisFrame.Add((KeyboardKey)queued);
        }

        foreach (var (key, keys) in _keyMap)
        {
            bool pressed = false, repeated = false, down = false;
            foreach (var k in keys)
            {
                pressed |= _pressedThisFrame.Contains(k) || RL.IsKeyPressed(k);
                repeated |= RL.IsKeyPressedRepeat(k);
                down |= RL.IsKeyDown(k);
            }

            if (pressed)
            {
                state.PressKey(key);
            }
            else if (repeated && key != Key.Escape)
            {
                state.ReleaseKey(key);
                state.PressKey(key);
            }
            else if (!down && state.KeyHeld(key))
            {
                state.ReleaseKey(key);
            }
        }
    }

    private void SampleText(InputState state)
    {
        _typed.Clear();
        int codepoint;
        while ((codepoint = RL.GetCharPressed()) != 0)
        {
            if (codepoint >= 32 && codepoint != 127 && Rune.IsValid(codepoint))
            {
                _typed.Append(new Rune(codepoint).ToString());
            }
        }

        if (_typed.Length > 0)
        {
            state.AddText(_typed.ToString());
        }
    }
}
