namespace Engine;

/// <summary>
/// An engine subsystem with its own place in the frame, such as the UI event system, which must deliver pointer
/// events after input is sampled and before behaviours update.
/// </summary>
public interface IFrameSystem
{
    void OnPointerPhase();
}
