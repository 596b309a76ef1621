using System.Numerics;

namespace Engine;

/// <summary>
/// Input for tests and headless runs: queued actions apply at the start of the next frame, all in one frame,
/// so a press and a release queued together are a tap within one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<InputState>> _queued = new();

    public ScriptedInput Press(Vector2 position) => Queue(s => s.PressPointer(position));

    public ScriptedInput Release(Vector2 position) => Queue(s => s.ReleasePointer(position));

    public ScriptedInput Move(Vector2 position) => Queue(s => s.SetPointerPosition(position));

    public ScriptedInput Tap(Vector2 position) => Press(position).Release(position);

    public ScriptedInput Back() => Queue(s => s.PressKey(Key.Escape)).Queue(s => s.ReleaseKey(Key.Escape));

    public ScriptedInput PressKey(Key key) => Queue(s => s.PressKey(key)).Queue(s => s.ReleaseKey(key));

    public ScriptedInput Type(string text) => Queue(s => s.AddText(text));

    public ScriptedInput ScrollBy(float amount) => Queue(s => s.AddScroll(amount));

    public void Sample(InputState state)
    {
        foreach (var action in _queued)
        {
            action(state);
        }

        _queued.Clear();
    }

    private ScriptedInput Queue(Action<InputState> action)
    {
        _queued.Add(action);
        return this;
    }
}
