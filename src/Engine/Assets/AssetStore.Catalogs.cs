/*
 * Turns catalog data into the locators that asset lookups search. Initialisation goes through
 * EnsureLocators, which reads the local catalog, swaps in a newer one when an update was adopted,
 * and has BuildLocator check each entry and add the assets registered by code. Adopt puts an
 * update in use at once but also leaves it pending, and the next EnsureLocators that starts
 * without locators promotes it if its bundles are all downloaded. Locators are searched in list
 * order, so their positions matter.
 */
namespace Engine;

// The catalogs: reading the local one (or the one adopted from an update), making the resource locators, and finding an address or label in them.
public sealed partial class AssetStore
{
    private readonly List<ResourceLocator> _locators = new();
    private readonly Dictionary<string, ContentCatalogData> _catalogs = new(StringComparer.Ordinal);
    /// <summary>
    /// Updates that EnsureLocators accepted, by catalog id; they take the place of the local
    /// catalog whenever locators are made again, even after a clear.
    /// </summary>
    private readonly Dictionary<string, ContentCatalogData> _adopted = new(StringComparer.Ordinal);

    // An updated catalog is used at once, but a later initialisation takes it only once every bundle it names has
    // been downloaded: until then the catalog before it stays the one that start-up reads.
    private readonly Dictionary<string, ContentCatalogData> _pending = new(StringComparer.Ordinal);
    /// <summary>
    /// The version each catalog had when EnsureLocators last built it; Adopt leaves it alone, so
    /// VersionInUse can fall back to it while an update is incomplete.
    /// </summary>
    private readonly Dictionary<string, string> _initialisedVersions = new(StringComparer.Ordinal);
    /// <summary>
    /// Stays true after ClearResourceLocators, which is what keeps AutoInitialize from quietly
    /// bringing back catalogs that were cleared on purpose.
    /// </summary>
    private bool _everInitialized;
    private bool _readAheadTaken;

    /// <summary>The catalogs in use; empty before initialisation and after <see cref="ClearResourceLocators"/>.</summary>
    public IReadOnlyList<ResourceLocator> ResourceLocators => _locators;

    /// <summary>Reads the catalog (or the one adopted from an update) and makes the resource locators.</summary>
    public AssetOperation<ResourceLocator> Initialize()
    {
        var op = new AssetOperation<ResourceLocator>(this, "Initialize the asset store");
        Schedule(op, () =>
        {
            // Checked before any reading, so an injected failure leaves the locators as they were.
            if (InjectedFailure(StoreOperation.Initialize) is { } injected)
            {
                op.Fail(injected);
                return;
            }

            try
            {
                EnsureLocators();
                // EnsureLocators either throws or leaves at least one locator, so index 0 exists
                // here. On a store that is already initialised nothing is read again and the first
                // locator is returned.
                op.Succeed(_locators[0]);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                op.Fail(e);
            }
        });
        return op;
    }

    /// <summary>Forgets the catalogs in use; loads find nothing until the next <see cref="Initialize"/>.</summary>
    public void ClearResourceLocators()
    {
        // Adopted and pending updates are kept, so the next Initialize can still promote or reuse
        // them.
        _locators.Clear();
        _catalogs.Clear();
    }

    /// <summary>
    /// Reports failure through the return value and the error, with the text left empty. The name
    /// is checked twice: first its form, which yields a reason for the message, then the resolved
    /// path, which must lie in the content folder.
    /// </summary>
    internal bool TryReadContentFile(string relative, out string text, out Exception? error)
    {
        text = string.Empty;
        error = null;
        if (Options.ContentRoot == null)
        {
            error = new InvalidOperationException("No content folder is set.");
            return false;
        }

        if (!ContentPaths.IsSafeRelative(relative, out var reason))
        {
            error = new InvalidKeyException($"The content file '{relative}' is refused: {reason}.");
            return false;
        }

        var path = ContentPaths.Resolve(Options.ContentRoot, relative);
        if (path == null)
        {
            error = new InvalidKeyException($"The content file '{relative}' is outside the content folder.");
            return false;
        }

        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing folder and a missing file are both reported as a missing file, named by
            // its relative path; other read errors pass through unchanged.
            error = e is FileNotFoundException or DirectoryNotFoundException
                ? new FileNotFoundException($"The content file '{relative}' is missing.", e)
                : e;
            return false;
        }
    }

    /// <summary>
    /// Returns the first location with this exact address whose type fits, going through the
    /// locators in order; otherwise null, with an error that tells a wrong type from an unknown
    /// address.
    /// </summary>
    private ResourceLocation? FindAsset(string? address, Type type, out Exception? error)
    {
        error = null;
        if (!ContentPaths.IsSafeRelative(address, out var reason))
        {
            error = new InvalidKeyException($"'{address}' is not a content address: {reason}.");
            return null;
        }

        ResourceLocation? wrongType = null;
        foreach (var locator in _locators)
        {
            if (!locator.Locate(address!, null, out var found))
            {
                continue;
            }

            foreach (var location in found)
            {
                // A locator can also match a label, so results whose own address differs from the
                // key are dropped: a single asset is found by address only.
                if (location.PrimaryKey != address)
                {
                    continue;
                }

                if (type == typeof(object) || type.IsAssignableFrom(location.ResourceType))
                {
                    return location;
                }

                // The search goes on after a type mismatch, since a later locator may list the
                // same address with a fitting type; the first mismatch is kept for the message
                // only.
                wrongType ??= location;
            }
        }

        error = wrongType != null
            ? new InvalidKeyException($"The asset at '{address}' is a {wrongType.ResourceType.Name}, not a {type.Name}.")
            : new InvalidKeyException($"No asset is listed under the address '{address}'.");
        return null;
    }

    /// <summary>
    /// Initialises on demand, at most once successfully. A failed read is logged rather than thrown
    /// and leaves the flag unset, so the next call tries again.
    /// </summary>
    private void AutoInitialize()
    {
        if (_everInitialized || _locators.Count > 0)
        {
            return;
        }

        try
        {
            EnsureLocators();
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The asset store cannot read its catalog: " + e.Message);
        }
    }

    private void EnsureLocators()
    {
        if (_locators.Count > 0)
        {
            return;
        }

        var catalog = ReadLocalCatalog();
        // The local catalog is read first because its id is the key to any pending update.
        if (_pending.TryGetValue(catalog.Id, out var pending) && IsComplete(pending))
        {
            _adopted[catalog.Id] = pending;
            _pending.Remove(catalog.Id);
            // The catalog variable still holds the local catalog here, so the update is saved
            // together with the version of the local catalog it replaces.
            SaveCachedCatalog(pending, catalog.Version);
        }
        else if (pending != null)
        {
            // A failed lookup sets pending to null, so this branch runs only for an update that
            // was found but is incomplete. It stays pending for a later initialisation.
            EngineLog.LogWarning($"The update of the catalog '{catalog.Id}' to version '{pending.Version}' is not fully downloaded; the content before it is used.");
        }

        // The saved catalog is consulted only when this store has adopted none yet, so a promotion
        // made just above is not overwritten by an older save.
        if (!_adopted.ContainsKey(catalog.Id) && LoadCachedCatalog(catalog) is { } cached)
        {
            _adopted[catalog.Id] = cached;
        }

        if (_adopted.TryGetValue(catalog.Id, out var newer))
        {
            catalog = newer;
        }

        _catalogs[catalog.Id] = catalog;
        _initialisedVersions[catalog.Id] = catalog.Version;
        _locators.Add(BuildLocator(catalog));
        _everInitialized = true;
    }

    /// <summary>
    /// Reads and parses a content folder's catalog on a worker, for <see cref="AssetStoreOptions.CatalogReadAhead"/>:
    /// its faults are the ones the store's initialisation reports.
    /// </summary>
    public static Task<ContentCatalogData> ReadCatalogAsync(string? contentRoot, string catalogFile = "catalog.json") =>
        Task.Run(() => ReadCatalog(contentRoot, catalogFile));

    private static ContentCatalogData ReadCatalog(string? contentRoot, string catalogFile)
    {
        if (contentRoot == null)
        {
            // Without a content folder the catalog is empty rather than an error, so a locator is
            // still built and assets registered by code can be found.
            return new ContentCatalogData();
        }

        var path = ContentPaths.Resolve(contentRoot, catalogFile)
            ?? throw new FormatException($"The catalog file name '{catalogFile}' is not a plain file name.");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The content catalog '{catalogFile}' is missing from '{contentRoot}'.");
        }

        return ContentCatalogData.Parse(File.ReadAllText(path), catalogFile);
    }

    private ContentCatalogData ReadLocalCatalog()
    {
        if (Options.CatalogReadAhead is { } ahead && !_readAheadTaken)
        {
            // Marked as taken before waiting, so a read-ahead that failed is not awaited again;
            // the next attempt reads the file itself.
            _readAheadTaken = true;
            // Blocks until the worker is done. GetResult rethrows the original exception instead
            // of an AggregateException, which the callers' catch filters by type depend on.
            return ahead.GetAwaiter().GetResult();
        }

        return ReadCatalog(Options.ContentRoot, Options.CatalogFile);
    }

    /// <summary>
    /// Puts a downloaded catalog in use under the given id and marks it pending. Its remote
    /// settings are inherited from the catalog before it when it brings none.
    /// </summary>
    private ResourceLocator Adopt(string id, ContentCatalogData data)
    {
        var previous = _catalogs.TryGetValue(id, out var old) ? old : null;
        data.Id = id;
        data.Remote ??= previous?.Remote;
        _pending[id] = data;
        _catalogs[id] = data;
        var locator = BuildLocator(data);
        var index = _locators.FindIndex(l => l.Id == id);
        if (index >= 0)
        {
            // Replaced at the same index, so the search order and the locator that Initialize
            // returns first do not shift.
            _locators[index] = locator;
        }
        else
        {
            _locators.Add(locator);
        }

        return locator;
    }

    /// <summary>
    /// The version an update check compares with: the one a restart would start from, so a catalog whose download
    /// failed is offered again and one that is fully downloaded is not.
    /// </summary>
    private string VersionInUse(ResourceLocator locator)
    {
        if (_pending.TryGetValue(locator.Id, out var pending))
        {
            // For example, with version 1 initialised and version 2 pending, this gives 1 while
            // bundles of 2 are absent, and 2 once they are all downloaded.
            return IsComplete(pending) ? pending.Version : _initialisedVersions.GetValueOrDefault(locator.Id, string.Empty);
        }

        return locator.Version;
    }

    /// <summary>Whether every bundle the catalog's entries come in is in the download cache.</summary>
    private bool IsComplete(ContentCatalogData data)
    {
        // A catalog whose entries use no bundles counts as complete, because All is true for an
        // empty sequence.
        return UsedBundles(data).All(b => _downloaded.ContainsKey(BundleKey(b)));
    }

    /// <summary>
    /// Bundles are mapped first because entries refer to them by name. A faulty bundle or entry is
    /// logged and skipped, so one bad line does not cost the whole catalog; an entry naming a
    /// skipped bundle is refused in turn.
    /// </summary>
    private ResourceLocator BuildLocator(ContentCatalogData data)
    {
        var bundles = new Dictionary<string, ResourceLocation>(StringComparer.Ordinal);
        foreach (var bundle in data.Bundles)
        {
            if (string.IsNullOrWhiteSpace(bundle.Name) || string.IsNullOrWhiteSpace(bundle.Id) || bundle.Size < 0)
            {
                EngineLog.LogError($"Catalog '{data.Id}': a bundle needs a name, an id and a size of at least 0; '{bundle.Name}' is skipped.");
                continue;
            }

            bundles[bundle.Name] = new ResourceLocation(
                bundle.Name, bundle.Id, bundle.Provider ?? typeof(BundleProvider).FullName!, typeof(ContentBundle), data: bundle);
        }

        var locations = new List<ResourceLocation>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in data.Entries)
        {
            if (!TryMakeLocation(entry, bundles, out var location, out var problem))
            {
                EngineLog.LogError($"Catalog '{data.Id}': {problem}; the entry is skipped.");
                continue;
            }

            if (!seen.Add(location!.PrimaryKey))
            {
                EngineLog.LogError($"Catalog '{data.Id}': the address '{location.PrimaryKey}' is listed twice; the first entry is kept.");
                continue;
            }

            locations.Add(location);
        }

        // Added after the catalog's entries and through the same set of seen addresses, which is
        // how the catalog wins a clash.
        foreach (var asset in _codeAssets)
        {
            if (!seen.Add(asset.Address))
            {
                EngineLog.LogError($"The address '{asset.Address}' is both in the catalog and registered by code; the catalog's entry is kept.");
                continue;
            }

            var labels = asset.Labels.Concat(AssetMarkers.LabelsOf(asset.MarkerType)).Distinct(StringComparer.Ordinal).ToArray();
            locations.Add(new ResourceLocation(
                asset.Address, "code:" + asset.Address, asset.ProviderId, asset.ResourceType, data: asset.Builder, labels: labels,
                group: AssetMarkers.GroupOf(asset.MarkerType)));
        }

        return new ResourceLocator(data.Id, data.Version, locations);
    }

    private static bool TryMakeLocation(ContentCatalogEntry entry, Dictionary<string, ResourceLocation> bundles, out ResourceLocation? location, out string problem)
    {
        location = null;
        if (!ContentPaths.IsSafeRelative(entry.Address, out var reason))
        {
            problem = $"the address '{entry.Address}' is refused: {reason}";
            return false;
        }

        // Naming a provider widens the choice to any registered type; without one, the type must
        // be one a built-in provider can make.
        var type = ResolveContentType(entry.Type, custom: entry.Provider != null);
        if (type == null)
        {
            problem = $"the type '{entry.Type}' of '{entry.Address}' is not an allowed content type";
            return false;
        }

        var dependencies = Array.Empty<ResourceLocation>();
        if (entry.Bundle != null)
        {
            if (!bundles.TryGetValue(entry.Bundle, out var bundle))
            {
                problem = $"'{entry.Address}' is in the bundle '{entry.Bundle}', which the catalog does not list";
                return false;
            }

            dependencies = new[] { bundle };
        }

        string providerId;
        string internalId;
        if (entry.Provider != null)
        {
            providerId = entry.Provider;
            internalId = entry.Id ?? entry.Address;
        }
        else
        {
            providerId = ProviderFor(type);
            // In a bundle the address itself is the id. Otherwise a given file name wins, and
            // without one the extension follows the type: a TextAsset at "ui/help" reads
            // "ui/help.txt", a Sprite at "ui/icon" reads "ui/icon.json".
            internalId = entry.Bundle != null ? entry.Address : entry.File ?? entry.Address + (type == typeof(TextAsset) ? ".txt" : ".json");
            if (!ContentPaths.IsSafeRelative(internalId, out reason))
            {
                problem = $"the file '{internalId}' of '{entry.Address}' is refused: {reason}";
                return false;
            }
        }

        // The entry's labels come first, then those of the type's markers, without duplicates; for
        // the group, the entry's own replaces the marker's.
        var labels = (entry.Labels ?? new List<string>()).Where(static l => !string.IsNullOrEmpty(l))
            .Concat(AssetMarkers.LabelsOf(type)).Distinct(StringComparer.Ordinal).ToArray();
        location = new ResourceLocation(
            entry.Address, internalId, providerId, type, dependencies, labels: labels, group: entry.Group ?? AssetMarkers.GroupOf(type));
        problem = string.Empty;
        return true;
    }

    private static Type? ResolveContentType(string? name, bool custom)
    {
        switch (name)
        {
            case "Engine.Sprite" or "Sprite":
                return typeof(Sprite);
            case "Engine.Texture" or "Texture":
                return typeof(Texture);
            case "Engine.AudioClip" or "AudioClip":
                return typeof(AudioClip);
            case "Engine.Material" or "Material":
                return typeof(Material);
            case "Engine.TextAsset" or "TextAsset":
                return typeof(TextAsset);
        }

        if (!AssetTypeRegistry.TryResolve(name, out var type))
        {
            return null;
        }

        // Without a custom provider only concrete DataAsset types pass, which lets ProviderFor
        // send whatever is not art or text to the data provider.
        return custom || (typeof(DataAsset).IsAssignableFrom(type) && !type.IsAbstract) ? type : null;
    }

    /// <summary>
    /// The ids are full type names, the same form BuildLocator uses for the bundle provider, so
    /// renaming or moving a provider class changes its id.
    /// </summary>
    private static string ProviderFor(Type type)
    {
        if (type == typeof(Sprite) || type == typeof(Texture) || type == typeof(AudioClip) || type == typeof(Material))
        {
            return typeof(ArtAssetProvider).FullName!;
        }

        return type == typeof(TextAsset) ? typeof(TextAssetProvider).FullName! : typeof(DataAssetProvider).FullName!;
    }
}
