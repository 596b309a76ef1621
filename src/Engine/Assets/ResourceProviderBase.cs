namespace Engine;

/// <summary>A provider whose id is its type's full name unless a subclass says otherwise.</summary>
public abstract class ResourceProviderBase : IResourceProvider
{
    public virtual string ProviderId => GetType().FullName!;

    public abstract void Provide(ProvideHandle handle);

    public virtual void Release(ResourceLocation location, object? asset)
    {
    }
}
