namespace Engine;

/// <summary>
/// The project's sorting layers for world drawing, back to front. A name not in the list sorts as "Default", with
/// one warning per unknown name.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly string[] LayerNames = ["Default", "Background", "Factory", "Battle", "Transporter", "Foreground", "UI-World"];
    private static readonly Dictionary<string, int> Indices = CreateIndices();
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> Names => LayerNames;

    public static bool Contains(string? name) => name != null && Indices.ContainsKey(name);

    /// <summary>The draw rank of a layer: lower draws first. Unknown or empty names rank as "Default".</summary>
    public static int IndexOf(string? name)
    {
        if (name != null && Indices.TryGetValue(name, out var index))
        {
            return index;
        }

        var shown = name ?? "(none)";
        bool first;
        lock (Warned)
        {
            first = Warned.Add(shown);
        }

        if (first)
        {
            EngineLog.LogWarning($"Unknown sorting layer '{shown}': it is drawn as \"{Default}\".");
        }

        return Indices[Default];
    }

    private static Dictionary<string, int> CreateIndices()
    {
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < LayerNames.Length; i++)
        {
            map[LayerNames[i]] = i;
        }

        return map;
    }
}
