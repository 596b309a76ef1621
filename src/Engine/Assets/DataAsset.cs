namespace Engine;

/// <summary>
/// The base of data assets: configuration and game data kept as one JSON file each in the content folder and
/// loaded by address. Only fields are stored (public ones, and others marked <see cref="SerializeFieldAttribute"/>).
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name: the last segment of its address for loaded assets.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Made by code at run time rather than loaded: never saved and never unloaded by the store.</summary>
    public bool IsRuntimeInstance { get; private set; }

    /// <summary>A new run-time instance of a data-asset type, with its field defaults.</summary>
    public static DataAsset CreateInstance(Type type)
    {
        var asset = Construct(type);
        asset.IsRuntimeInstance = true;
        asset.Name = type.Name;
        return asset;
    }

    public static T CreateInstance<T>()
        where T : DataAsset => (T)CreateInstance(typeof(T));

    public override string ToString() => $"{Name} ({GetType().Name})";

    internal static DataAsset CreateLoaded(Type type, string name)
    {
        var asset = Construct(type);
        asset.Name = name;
        return asset;
    }

    private static DataAsset Construct(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete data-asset type.", nameof(type));
        }

        return (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
    }
}
