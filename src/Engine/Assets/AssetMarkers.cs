/*
 * Answers both lookups from one reflection pass per type, whose result stays in a concurrent cache
 * and is handed out again as the same array, so callers must treat the labels as read-only.
 */
using System.Collections.Concurrent;

namespace Engine;

/// <summary>The labels and the group that an asset type's markers give, from the type, its bases and its interfaces.</summary>
internal static class AssetMarkers
{
    private static readonly ConcurrentDictionary<Type, (string[] Labels, string? Group)> _cache = new();

    public static IReadOnlyList<string> LabelsOf(Type? type) => type == null ? Array.Empty<string>() : Read(type).Labels;

    public static string? GroupOf(Type? type) => type == null ? null : Read(type).Group;

    private static (string[] Labels, string? Group) Read(Type type) => _cache.GetOrAdd(type, static t =>
    {
        var labels = new List<string>();
        string? group = null;
        // Reflection's inherit flag follows base classes but not interfaces, so interface
        // attributes are appended, after the type's own.
        var attributes = t.GetCustomAttributes(inherit: true)
            .Concat(t.GetInterfaces().SelectMany(static i => i.GetCustomAttributes(inherit: true)));
        foreach (var attribute in attributes)
        {
            if (attribute is IAssetLabelSource source)
            {
                foreach (var label in source.Labels)
                {
                    if (!string.IsNullOrEmpty(label) && !labels.Contains(label))
                    {
                        labels.Add(label);
                    }
                }
            }

            // The first non-empty group wins, so one on the class or its bases beats one on an
            // interface; labels instead add up, each kept once.
            if (group == null && attribute is IAssetGroupSource grouped && !string.IsNullOrEmpty(grouped.GroupName))
            {
                group = grouped.GroupName;
            }
        }

        return (labels.ToArray(), group);
    });
}
