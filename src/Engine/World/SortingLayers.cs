namespace Engine;

/// <summary>
/// The project's sorting layers for world drawing, back to front. A name not in the list sorts as "Default", with
/// one warning per unknown name. What a camera draws of the "Background" layer (<see cref="KeptLayer"/>) goes to the renderer as one kept group
/// (<see cref="IRenderer.BeginGroup"/>): it changes only when the camera or one of its pieces moves.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly string[] _layerNames = ["Default", "Background", "Factory", "Battle", "Transporter", "Foreground", "UI-World"];
    private static readonly Dictionary<string, int> _indices = CreateIndices();
    private static readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>The layer whose drawables a camera draws as one kept group.</summary>
    public const string KeptLayer = "Background";

    /// <summary>The rank of <see cref="KeptLayer"/>.</summary>
    public static int KeptRank { get; } = Array.IndexOf(_layerNames, KeptLayer);

    public static IReadOnlyList<string> Names => _layerNames;

    public static bool Contains(string? name) => name != null && _indices.ContainsKey(name);

    /// <summary>The draw rank of a layer: lower draws first. Unknown or empty names rank as "Default".</summary>
    public static int IndexOf(string? name)
    {
        if (name != null && _indices.TryGetValue(name, out var index))
        {
            return index;
        }

        var shown = name ?? "(none)";
        bool first;
        lock (_warned)
        {
            first = _warned.Add(shown);
        }

        if (first)
        {
            EngineLog.LogWarning($"Unknown sorting layer '{shown}': it is drawn as \"{Default}\".");
        }

        return _indices[Default];
    }

    private static Dictionary<string, int> CreateIndices()
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < _layerNames.Length; i++)
        {
            map[_layerNames[i]] = i;
        }

        return map;
    }
}
