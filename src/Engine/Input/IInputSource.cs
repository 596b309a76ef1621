namespace Engine;

/// <summary>Feeds the host's input state once at the start of every frame (the window, or a script in tests).</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
