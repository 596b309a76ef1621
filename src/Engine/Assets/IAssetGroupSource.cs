namespace Engine;

/// <summary>A marker on an asset type that names the content group holding the type's assets.</summary>
public interface IAssetGroupSource
{
    string GroupName { get; }
}
