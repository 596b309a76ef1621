namespace Engine;

/// <summary>Yielded from a routine: resume after this frame's drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}
