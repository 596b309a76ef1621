namespace Engine;

/// <summary>What a host is built with; every service is injectable so tests can drive it.</summary>
public sealed class EngineHostOptions
{
    public IRenderer? Renderer { get; init; }

    public IAudioBackend? Audio { get; init; }

    public IInputSource? Input { get; init; }

    public DeviceServices? Device { get; init; }

    public Color ClearColor { get; init; } = new(0.03f, 0.04f, 0.09f);
}
