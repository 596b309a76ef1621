/*
 * Finds out whether remote catalogs have changed and swaps in new ones. Both public methods only
 * schedule their work and return the operation at once; the work begins in a later store step.
 * There, one location per catalog is acquired through Gather, each callback writes its result into
 * an array slot of its own index, and the final callback ends the operation. A check only reads
 * version texts, while an update replaces catalogs, and only after all of them have been fetched.
 */
namespace Engine;

// Remote catalogs: checking for a newer catalog and adopting it.
public sealed partial class AssetStore
{
    /// <summary>The ids of the catalogs whose remote version differs from the one in use.</summary>
    public AssetOperation<List<string>> CheckForCatalogUpdates(bool autoReleaseHandle = true)
    {
        AutoInitialize();
        var op = new AssetOperation<List<string>>(this, "Check for catalog updates") { AutoRelease = autoReleaseHandle };
        Schedule(op, () =>
        {
            if (InjectedFailure(StoreOperation.CheckCatalogUpdates) is { } injected)
            {
                op.Fail(injected);
                return;
            }

            // Made an array so that the indexes into it and into the flags below still agree when
            // answers arrive later. Catalogs without a hash address are left out.
            var remote = _locators.Where(l => RemoteOf(l.Id) is { Hash.Length: > 0 }).ToArray();
            var changed = new bool[remote.Length];
            Gather(remote.Length, (i, done) =>
            {
                var info = RemoteOf(remote[i].Id)!;
                var location = new ResourceLocation(remote[i].Id + "#hash", info.Hash, info.HashProvider ?? typeof(TextDataProvider).FullName!, typeof(string));
                Acquire(location, (entry, failure) =>
                {
                    if (entry != null)
                    {
                        var text = (entry.Asset as string)?.Trim();
                        // The entry was needed only for its text, so its reference is given back
                        // once that is read.
                        Unref(entry);
                        // Any difference counts, not just a higher version: with "1.2" in use,
                        // "1.1" is a change, while "1.2" followed by a line break is not. A blank
                        // answer counts as no change.
                        changed[i] = !string.IsNullOrEmpty(text) && !string.Equals(text, VersionInUse(remote[i]), StringComparison.Ordinal);
                    }

                    done(failure);
                });
            }, failure =>
            {
                if (failure != null)
                {
                    op.Fail(failure);
                }
                else
                {
                    op.Succeed(remote.Where((_, i) => changed[i]).Select(static l => l.Id).ToList());
                }
            });
        });
        return op;
    }

    /// <summary>
    /// Downloads the remote catalogs and puts them in place of the ones with the same ids, at once and for every later
    /// initialisation. None means every catalog that has a remote.
    /// </summary>
    public AssetOperation<List<ResourceLocator>> UpdateCatalogs(IEnumerable<string>? catalogIds = null, bool autoReleaseHandle = true)
    {
        AutoInitialize();
        // Copied now because the work runs in a later step, when the caller may have altered the
        // sequence. Null stays null, and the catalogs are then chosen when the work begins.
        var ids = catalogIds?.ToList();
        var op = new AssetOperation<List<ResourceLocator>>(this, "Update catalogs") { AutoRelease = autoReleaseHandle };
        Schedule(op, () =>
        {
            if (InjectedFailure(StoreOperation.UpdateCatalogs) is { } injected)
            {
                op.Fail(injected);
                return;
            }

            var targets = ids ?? _locators.Where(l => RemoteOf(l.Id) != null).Select(static l => l.Id).ToList();
            // One id that is unknown or has no remote catalog address refuses the whole update
            // before anything is fetched.
            var missing = targets.FirstOrDefault(id => RemoteOf(id) is not { Catalog.Length: > 0 });
            if (missing != null)
            {
                op.Fail(new InvalidKeyException($"The catalog '{missing}' has no remote to update from."));
                return;
            }

            var fetched = new ContentCatalogData?[targets.Count];
            Gather(targets.Count, (i, done) =>
            {
                var info = RemoteOf(targets[i])!;
                var location = new ResourceLocation(targets[i] + "#catalog", info.Catalog, info.CatalogProvider ?? typeof(JsonAssetProvider).FullName!, typeof(ContentCatalogData));
                Acquire(location, (entry, failure) =>
                {
                    if (entry != null)
                    {
                        fetched[i] = entry.Asset as ContentCatalogData;
                        Unref(entry);
                        // An asset of another type became null in the cast and is turned into a
                        // failure here; a failure already reported is kept.
                        failure ??= fetched[i] == null ? new FormatException($"The remote catalog of '{targets[i]}' is not a catalog.") : null;
                    }

                    done(failure);
                });
            }, failure =>
            {
                if (failure != null)
                {
                    op.Fail(failure);
                    return;
                }

                // Reached only when no fetch failed, so one bad download leaves every catalog as
                // it was.
                var updated = new List<ResourceLocator>();
                for (var i = 0; i < targets.Count; i++)
                {
                    updated.Add(Adopt(targets[i], fetched[i]!));
                }

                op.Succeed(updated);
            });
        });
        return op;
    }

    /// <summary>
    /// Null both for an unknown id and for a catalog without a remote.
    /// </summary>
    private RemoteCatalogInfo? RemoteOf(string catalogId) => _catalogs.TryGetValue(catalogId, out var data) ? data.Remote : null;
}
