namespace Engine;

/// <summary>
/// A catalog as the store uses it: locations found by key, where a key is an address or a label. Locations of a label
/// come in catalog order.
/// </summary>
public sealed class ResourceLocator
{
    private readonly Dictionary<string, List<ResourceLocation>> _byKey = new(StringComparer.Ordinal);
    private readonly List<string> _keys = new();

    internal ResourceLocator(string id, string version, IEnumerable<ResourceLocation> locations)
    {
        Id = id;
        Version = version;
        foreach (var location in locations)
        {
            Add(location.PrimaryKey, location);
            foreach (var label in location.Labels)
            {
                Add(label, location);
            }
        }
    }

    public string Id { get; }

    /// <summary>The catalog's version text; an update check compares it with the remote catalog's.</summary>
    public string Version { get; }

    /// <summary>Every address and label, in first-seen order.</summary>
    public IEnumerable<object> Keys => _keys;

    /// <summary>The locations under the key whose resource type is <paramref name="type"/> or derives from it (any type when none).</summary>
    public bool Locate(object key, Type? type, out IList<ResourceLocation> locations)
    {
        locations = Array.Empty<ResourceLocation>();
        if (key is not string text || !_byKey.TryGetValue(text, out var found))
        {
            return false;
        }

        if (type == null || type == typeof(object))
        {
            locations = found.ToArray();
            return true;
        }

        var matching = found.Where(l => type.IsAssignableFrom(l.ResourceType)).ToArray();
        locations = matching;
        return matching.Length > 0;
    }

    public override string ToString() => Id;

    private void Add(string key, ResourceLocation location)
    {
        if (!_byKey.TryGetValue(key, out var list))
        {
            list = new List<ResourceLocation>();
            _byKey[key] = list;
            _keys.Add(key);
        }

        if (!list.Contains(location))
        {
            list.Add(location);
        }
    }
}
