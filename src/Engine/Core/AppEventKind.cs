/*
 * Tells the host's event delivery which behaviour callback an AppEvent leads to.
 */
namespace Engine;

public enum AppEventKind
{
    Pause,
    Focus,
    Quit,
}
