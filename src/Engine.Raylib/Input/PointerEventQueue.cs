using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// The pointer's presses and releases in the order the window reported them, each with where the pointer was. The
/// button's state between two frames loses a press and release that both came within one event poll (a quick click,
/// a touchpad tap, a double click); kept here, every one of them reaches the game. A frame takes a press only as its
/// first change, so a press and its release share a frame (a click) and a second click waits for the next frame.
/// </summary>
internal sealed class PointerEventQueue
{
    private readonly Queue<(bool Pressed, Vector2 Position)> _events = new();

    public bool IsEmpty => _events.Count == 0;

    public void Add(bool pressed, Vector2 windowPosition) => _events.Enqueue((pressed, windowPosition));

    public void Clear() => _events.Clear();

    /// <summary>
    /// Applies this frame's share of the queued changes to the input state, converting window points with
    /// <paramref name="toEngine"/>; false when nothing was queued.
    /// </summary>
    public bool ApplyFrame(InputState state, Func<Vector2, Vector2> toEngine)
    {
        if (_events.Count == 0)
        {
            return false;
        }

        var changed = false;
        while (_events.TryPeek(out var next))
        {
            if (next.Pressed == state.PointerHeld)
            {
                // Nothing to change (a press while held, a release while up): the window repeated itself.
                _events.Dequeue();
                continue;
            }

            if (next.Pressed && changed)
            {
                break;
            }

            _events.Dequeue();
            var position = toEngine(next.Position);
            if (next.Pressed)
            {
                state.PressPointer(position);
            }
            else
            {
                state.ReleasePointer(position);
            }

            changed = true;
        }

        return true;
    }
}
