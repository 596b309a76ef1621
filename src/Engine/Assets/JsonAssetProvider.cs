namespace Engine;

/// <summary>
/// The standard provider of remote JSON: the text at the location id read as the location's type, a content catalog
/// or a data asset.
/// </summary>
public class JsonAssetProvider : ResourceProviderBase
{
    public override void Provide(ProvideHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        var location = handle.Location;
        RemoteText.Load(handle.Store, location.InternalId, (text, error) =>
        {
            if (error != null)
            {
                handle.Complete<object>(null, false, error);
                return;
            }

            try
            {
                object result = location.ResourceType == typeof(ContentCatalogData)
                    ? ContentCatalogData.Parse(text!, location.InternalId)
                    : DataAssetReader.Read(text!, location.PrimaryKey, location.ResourceType);
                handle.Complete(result, true, null);
            }
            catch (Exception e) when (e is FormatException or InvalidDataException)
            {
                handle.Complete<object>(null, false, e);
            }
        });
    }
}
