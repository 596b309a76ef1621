namespace Engine;

/// <summary>Loads plain text files of the content folder as text assets.</summary>
internal sealed class TextAssetProvider : ResourceProviderBase
{
    public override void Provide(ProvideHandle handle)
    {
        if (handle.TryReadAssetText(out var text, out var error))
        {
            handle.Complete(new TextAsset(ContentPaths.NameOf(handle.Location.PrimaryKey), text), true, null);
        }
        else
        {
            handle.Complete<TextAsset>(null, false, error);
        }
    }
}
