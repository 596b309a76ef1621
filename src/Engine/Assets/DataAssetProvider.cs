namespace Engine;

/// <summary>Loads data assets from their JSON file in the content folder, or from the bundle they come in.</summary>
internal sealed class DataAssetProvider : ResourceProviderBase
{
    public override void Provide(ProvideHandle handle)
    {
        if (!handle.TryReadAssetText(out var text, out var error))
        {
            handle.Complete<DataAsset>(null, false, error);
            return;
        }

        try
        {
            handle.Complete(DataAssetReader.Read(text, handle.Location.PrimaryKey, handle.Location.ResourceType), true, null);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            handle.Complete<DataAsset>(null, false, e);
        }
    }
}
