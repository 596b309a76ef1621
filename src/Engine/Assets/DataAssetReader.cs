/*
 * Turns the text of a content file into a filled data asset, or throws and returns nothing. The
 * named type is checked against the registry, the base class and the type the catalog expects
 * before an instance is made; EngineJson.Populate then sets the fields.
 */
using System.Text.Json;

namespace Engine;

/// <summary>Makes a data asset from its file: the type named in "$type" (registered ones only), then its fields.</summary>
internal static class DataAssetReader
{
    /// <summary>
    /// Text of the wrong shape gives a FormatException and a refused type an InvalidDataException;
    /// DataAssetProvider turns both into a failed load.
    /// </summary>
    public static DataAsset Read(string text, string address, Type? expected)
    {
        if (!EngineJson.TryParse(text, address, out var document, out var error))
        {
            throw new FormatException(error);
        }

        using (document)
        {
            var root = document!.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"The content file of '{address}' is not a JSON object.");
            }

            if (!root.TryGetProperty(EngineJson.TypeMember, out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            {
                throw new FormatException($"The content file of '{address}' does not name its type in \"{EngineJson.TypeMember}\"; nothing is loaded.");
            }

            var typeName = typeElement.GetString();
            if (!AssetTypeRegistry.TryResolve(typeName, out var type) || !typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            {
                throw new InvalidDataException(
                    $"The content file of '{address}' names the type '{typeName}', which is not an allowed data-asset type; nothing is loaded.");
            }

            // A type derived from the expected one passes.
            if (expected != null && !expected.IsAssignableFrom(type))
            {
                throw new InvalidDataException(
                    $"The content file of '{address}' names the type '{typeName}', but the catalog lists it as {expected.FullName}; nothing is loaded.");
            }

            // The name comes from the address: "items/sword.json" gives "sword". A field that
            // cannot be read is logged and keeps its default, and the asset is still returned.
            var asset = DataAsset.CreateLoaded(type, ContentPaths.NameOf(address));
            EngineJson.Populate(root, asset, address, 0);
            return asset;
        }
    }
}
