namespace Engine;

/// <summary>
/// Loads the resources of the locations that name its id. <see cref="Provide"/> runs on the main thread during a frame
/// and answers through <see cref="ProvideHandle.Complete{T}"/>, then or later, from any thread.
/// </summary>
public interface IResourceProvider
{
    string ProviderId { get; }

    void Provide(ProvideHandle handle);

    /// <summary>The last holder of a resource this provider made gave it back.</summary>
    void Release(ResourceLocation location, object? asset);
}
