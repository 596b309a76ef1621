namespace Engine;

/// <summary>
/// A marker on an asset type (an attribute, on the type, a base or an interface) that gives every asset of the type
/// content labels. The store reads it when it builds its catalog.
/// </summary>
public interface IAssetLabelSource
{
    IEnumerable<string> Labels { get; }
}
