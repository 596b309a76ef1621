/*
 * Works out which bundles a set of keys depends on, then either adds up the sizes of those not yet
 * downloaded or fetches them. Both operations resolve their keys inside the scheduled step and
 * skip what the shared download table already holds. Fetching goes through the ordinary acquire
 * path, which fills that table when a bundle arrives, while a ticker reports paced progress and
 * ends the operation.
 */
namespace Engine;

// Download sizes and downloads of the bundles that keys need.
public sealed partial class AssetStore
{
    /// <summary>
    /// Keyed by resource key; entries restored from the disk cache use BundleKey, so the two forms
    /// must stay equal. Releasing a bundle does not remove it here.
    /// </summary>
    private readonly Dictionary<string, ContentBundle> _downloaded = new(StringComparer.Ordinal);

    /// <summary>Bytes still to download for the keys (addresses, labels or locations): bundles not yet in the download cache.</summary>
    public AssetOperation<long> GetDownloadSize(IEnumerable<object> keys)
    {
        AutoInitialize();
        ArgumentNullException.ThrowIfNull(keys);
        var list = keys.ToList();
        var op = new AssetOperation<long>(this, "Get the download size");
        Schedule(op, () =>
        {
            if (InjectedFailure(StoreOperation.GetDownloadSize) is { } injected)
            {
                op.Fail(injected);
                return;
            }

            op.Succeed(BundlesFor(list, MergeMode.Union).Where(b => !_downloaded.ContainsKey(b.ResourceKey)).Sum(SizeOf));
        });
        return op;
    }

    /// <summary>Downloads the bundles that the keys need into the download cache, reporting progress by bytes.</summary>
    public AssetOperation DownloadDependencies(IEnumerable<object> keys, MergeMode mode = MergeMode.Union, bool autoReleaseHandle = false)
    {
        AutoInitialize();
        ArgumentNullException.ThrowIfNull(keys);
        var list = keys.ToList();
        var op = new AssetOperation(this, "Download dependencies") { AutoRelease = autoReleaseHandle };
        Schedule(op, () =>
        {
            if (InjectedFailure(StoreOperation.DownloadDependencies) is { } injected)
            {
                op.Fail(injected);
                return;
            }

            // Made an array before any acquire, because arriving bundles change the table this
            // filter reads.
            var needed = BundlesFor(list, mode).Where(b => !_downloaded.ContainsKey(b.ResourceKey)).ToArray();
            var total = needed.Sum(SizeOf);
            long arrived = 0;
            long shown = 0;
            var remaining = needed.Length;
            Exception? failure = null;
            foreach (var bundle in needed)
            {
                Acquire(bundle, (entry, error) =>
                {
                    if (entry != null)
                    {
                        // The reference is given back at once: the bundle was put in the download
                        // table before this callback ran, so it stays downloaded.
                        Unref(entry);
                    }

                    failure ??= error;
                    // A failed bundle counts as arrived too, but the ticker checks the failure
                    // first and ends the operation without waiting for the others.
                    arrived += SizeOf(bundle);
                    remaining--;
                });
            }

            _tickers.Add(() =>
            {
                if (failure != null)
                {
                    op.Fail(failure);
                    return true;
                }

                var budget = DownloadBytesPerFrame > 0 ? DownloadBytesPerFrame : long.MaxValue;
                // Comparing the difference avoids overflow when the budget is long.MaxValue. With
                // 250 bytes arrived and a budget of 100, shown goes 100, 200, 250.
                shown = arrived - shown <= budget ? arrived : shown + budget;
                op.SetProgress(total > 0 ? (float)(shown / (double)total) : 1f);
                // Bytes alone cannot decide: bundles of unknown size count as 0, so the number
                // remaining is checked as well.
                if (remaining > 0 || shown < total)
                {
                    return false;
                }

                op.Succeed(null);
                return true;
            });
        });
        return op;
    }

    internal bool TryGetDownloaded(ResourceLocation location, out ContentBundle bundle) =>
        _downloaded.TryGetValue(location.ResourceKey, out bundle!);

    private static long SizeOf(ResourceLocation bundle) => (bundle.Data as ContentBundleInfo)?.Size ?? 0L;

    private IEnumerable<ResourceLocation> BundlesFor(List<object> keys, MergeMode mode)
    {
        List<ResourceLocation>? merged = null;
        foreach (var key in keys)
        {
            var locations = key switch
            {
                ResourceLocation location => new List<ResourceLocation> { location },
                string text => _locators.SelectMany(l => l.Locate(text, null, out var found) ? found : Array.Empty<ResourceLocation>()).ToList(),
                _ => new List<ResourceLocation>(),
            };
            // The first key seeds the result, since intersecting with an empty start would always
            // give nothing. For UseFirst, keys matching 0, 2 and 3 locations yield the 2.
            if (merged == null)
            {
                merged = locations;
                if (mode == MergeMode.UseFirst && merged.Count > 0)
                {
                    break;
                }

                continue;
            }

            merged = mode switch
            {
                MergeMode.Union => merged.Union(locations).ToList(),
                MergeMode.Intersection => merged.Intersect(locations).ToList(),
                _ => merged.Count > 0 ? merged : locations,
            };
        }

        var bundles = new Dictionary<string, ResourceLocation>(StringComparer.Ordinal);
        var stack = new Stack<ResourceLocation>(merged ?? new List<ResourceLocation>());
        while (stack.Count > 0)
        {
            foreach (var dependency in stack.Pop().Dependencies)
            {
                if (dependency.ResourceType == typeof(ContentBundle))
                {
                    bundles.TryAdd(dependency.ResourceKey, dependency);
                }

                // Bundles are pushed as well, so those they depend on are found. A shared
                // dependency may be walked twice but is listed once; the walk ends only if
                // dependencies form no cycle.
                stack.Push(dependency);
            }
        }

        return bundles.Values;
    }
}
