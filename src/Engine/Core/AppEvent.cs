namespace Engine;

/// <summary>An application notification from the platform, delivered to behaviours at the start of the next frame.</summary>
public readonly record struct AppEvent(AppEventKind Kind, bool Value)
{
    public static AppEvent Pause(bool paused) => new(AppEventKind.Pause, paused);

    public static AppEvent Focus(bool focused) => new(AppEventKind.Focus, focused);

    public static AppEvent Quit() => new(AppEventKind.Quit, true);
}
