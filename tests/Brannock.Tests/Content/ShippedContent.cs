using System.Collections;
using System.Reflection;
using Brannock.Core;
using Engine;
using Plinth.Core;

namespace Brannock.Tests.Content;

/// <summary>
/// Every entry of the shipped catalog loaded once, by address, with the problems met on the way: an entry that does not
/// load or is not of its catalog type, a link to nothing, a text key the localization sheet lacks. The rules of the
/// game's own data read the loaded assets through <see cref="Get{T}"/>.
/// </summary>
public sealed class ShippedContent
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _sheetKeys;
    private readonly AssetStore _store;

    private ShippedContent(AssetStore store, IReadOnlyList<ContentCatalogEntry> entries, HashSet<string> sheetKeys)
    {
        _store = store;
        Entries = entries;
        _sheetKeys = sheetKeys;
    }

    /// <summary>Every problem found, each as "address: what is wrong".</summary>
    public List<string> Problems { get; } = [];

    public IReadOnlyList<ContentCatalogEntry> Entries { get; }

    public IEnumerable<(string Address, object Asset)> Assets => _assets.Select(p => (p.Key, p.Value));

    /// <summary>Installs the game over the shipped content on <paramref name="host"/>, then loads every catalog entry.</summary>
    public static ShippedContent Load(EngineHost host)
    {
        var store = new AssetStore(AssetStoreOptions.ShippedContent());
        GameContent.Install(host, store);
        var root = store.Options.ContentRoot!;
        var catalog = ContentCatalogData.Parse(File.ReadAllText(Path.Combine(root, store.Options.CatalogFile)), "catalog");
        var sheet = Path.Combine(root, store.Options.ResourcesFolder, "localization.tsv");
        var keys = File.ReadAllLines(sheet).Skip(1).Select(l => l.Split('\t')[0]).ToHashSet(StringComparer.Ordinal);
        var content = new ShippedContent(store, catalog.Entries, keys);
        var operations = catalog.Entries.Select(e => (Entry: e, Op: store.LoadAsset<object>(e.Address))).ToList();
        for (var i = 0; i < 600 && operations.Any(o => !o.Op.IsDone); i++)
        {
            host.Step(1f / 60f);
        }

        foreach (var (entry, op) in operations)
        {
            if (!op.IsDone || op.Status != AssetOperationStatus.Succeeded || op.Result == null)
            {
                content.Problems.Add(entry.Address + ": does not load (" + (op.OperationException?.Message ?? op.Status.ToString()) + ")");
                continue;
            }

            if (AssetTypeRegistry.TryResolve(entry.Type, out var expected) && !expected.IsInstanceOfType(op.Result))
            {
                content.Problems.Add(entry.Address + ": is a " + op.Result.GetType().FullName + ", the catalog says " + entry.Type);
            }

            content._assets[entry.Address] = op.Result;
        }

        foreach (var (address, asset) in content._assets.ToList())
        {
            if (asset is DataAsset)
            {
                content.Walk(address, asset, asset.GetType().Name, 0, new HashSet<object>(ReferenceEqualityComparer.Instance), content.IsPrewarmed(address));
            }
        }

        return content;
    }

    /// <summary>The loaded asset a link names; none (and a problem) when it is not a loaded entry of that type.</summary>
    public T? Get<T>(Link? link, string from)
        where T : class
    {
        if (link == null || link.IsEmpty)
        {
            Problems.Add(from + ": names nothing");
            return null;
        }

        if (_assets.TryGetValue(link.GetPath(), out var asset) && asset is T typed)
        {
            return typed;
        }

        Problems.Add(from + ": " + link.GetPath() + " is not a loaded " + typeof(T).Name);
        return null;
    }

    public T? Get<T>(string address)
        where T : class => _assets.TryGetValue(address, out var asset) ? asset as T : null;

    public bool HasKey(string key) => _sheetKeys.Contains(key);

    public void Require(bool condition, string address, string problem)
    {
        if (!condition)
        {
            Problems.Add(address + ": " + problem);
        }
    }

    /// <summary>A text key must be a row of the sheet ("#" keys inside data assets are checked by the walk already).</summary>
    public void RequireKey(string? key, string address)
    {
        if (string.IsNullOrEmpty(key))
        {
            Problems.Add(address + ": has no text key");
        }
        else if (!key.StartsWith('#') && !_sheetKeys.Contains(key))
        {
            Problems.Add(address + ": text key " + key + " is not in the localization sheet");
        }
    }

    /// <summary>Whether the start-up preload holds the entry: its catalog labels or its type's markers say "Prewarm".</summary>
    public bool IsPrewarmed(string address)
    {
        var entry = Entries.FirstOrDefault(e => e.Address == address);
        if (entry?.Labels?.Contains(PrewarmAssetAttribute.Label) == true)
        {
            return true;
        }

        var type = _assets.TryGetValue(address, out var asset) ? asset.GetType() : null;
        return type != null && type.GetCustomAttributes(inherit: true).Concat(type.GetInterfaces().SelectMany(i => i.GetCustomAttributes(inherit: true)))
            .OfType<IAssetLabelSource>().Any(s => s.Labels.Contains(PrewarmAssetAttribute.Label));
    }

    private bool Exists(string path) =>
        _assets.ContainsKey(path) || _store.ResourceLocators.Any(l => l.Locate(path, null, out _));

    /// <summary>Every link inside a data asset must name something the store has; every "#key" text must be in the sheet.</summary>
    /// <summary>
    /// A preloaded asset is read at once, so the pictures it names must be preloaded too.
    /// </summary>
    private void Walk(string address, object? value, string where, int depth, HashSet<object> seen, bool prewarmed)
    {
        if (value == null || depth > 12)
        {
            return;
        }

        switch (value)
        {
            case Link link:
                if (!link.IsEmpty && !link.IsGenerated() && !Exists(link.GetPath()))
                {
                    Problems.Add(address + ": " + where + " links to " + link.GetPath() + ", which the content does not have");
                }
                else if (prewarmed && link is SpriteLink && !link.IsEmpty && _assets.ContainsKey(link.GetPath()) && !IsPrewarmed(link.GetPath()))
                {
                    Problems.Add(address + ": " + where + " is read at once, but its picture " + link.GetPath() + " is not preloaded (label it \"Prewarm\")");
                }

                if (link is PriceLink price)
                {
                    Walk(address, price.amount, where + ".amount", depth + 1, seen, prewarmed);
                }

                return;
            case string text:
                if (text.StartsWith('#') && text.Length > 1 && !_sheetKeys.Contains(text))
                {
                    Problems.Add(address + ": " + where + " is the text key " + text + ", which the localization sheet lacks");
                }

                return;
            case IDictionary:
                return;
            case IEnumerable items:
                var i = 0;
                foreach (var item in items)
                {
                    Walk(address, item, where + "[" + i++ + "]", depth + 1, seen, prewarmed);
                }

                return;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.Namespace == null || type.Namespace.StartsWith("System", StringComparison.Ordinal)
            || (!type.IsValueType && !seen.Add(value)))
        {
            return;
        }

        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Walk(address, field.GetValue(value), where + "." + field.Name, depth + 1, seen, prewarmed);
        }
    }
}
