namespace Engine;

/// <summary>The standard provider of remote text (catalog version files and the like).</summary>
public class TextDataProvider : ResourceProviderBase
{
    public override void Provide(ProvideHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        RemoteText.Load(handle.Store, handle.Location.InternalId, (text, error) => handle.Complete(text, error == null, error));
    }
}
