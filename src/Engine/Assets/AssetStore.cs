using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The labelled asset store: assets reached by address through a catalog, labels that gather many addresses, one
/// operation over many locations, templates and scenes built by code registered under their addresses, remote
/// catalogs with update checks, download sizes and downloads, and custom providers by id.
/// Operations end on the main thread during a frame, at least <see cref="LatencyFrames"/> frames after they start;
/// only a load of something already loaded ends inside the starting call. Loaded resources are shared and counted:
/// each handle holds what it loaded until it is released, and the last release unloads.
/// </summary>
public sealed class AssetStore : IFrameSystem
{
    internal const string SceneProviderId = "Engine.SceneProvider";

    private static readonly object _currentGate = new();
    private static AssetStore? _current;

    private readonly Dictionary<string, IResourceProvider> _providers = new(StringComparer.Ordinal);
    private readonly List<ResourceLocator> _locators = new();
    private readonly Dictionary<string, ContentCatalogData> _catalogs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentCatalogData> _adopted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ResourceEntry> _resources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentBundle> _downloaded = new(StringComparer.Ordinal);
    private readonly List<CodeAsset> _codeAssets = new();
    private readonly Dictionary<string, Func<object>> _builtInFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _builtIns = new(StringComparer.Ordinal);
    private readonly List<Scheduled> _scheduled = new();
    private readonly List<Func<bool>> _tickers = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Dictionary<string, string> _failedAddresses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _failedLabels = new(StringComparer.Ordinal);
    private readonly Dictionary<StoreOperation, string> _failedOperations = new();
    private Dictionary<string, string>? _builtInFiles;
    private WeakReference<EngineHost>? _host;
    private bool _everInitialized;

    static AssetStore()
    {
        // A host made after the store still drives it.
        LoadHooks.Register(AttachCurrentStore);
    }

    public AssetStore(AssetStoreOptions? options = null)
    {
        Options = options ?? new AssetStoreOptions();
        LatencyFrames = Options.LatencyFrames;
        DownloadBytesPerFrame = Options.DownloadBytesPerFrame;
        foreach (var provider in new IResourceProvider[]
                 {
                     new DataAssetProvider(), new ArtAssetProvider(), new TextAssetProvider(), new TemplateProvider(),
                     new TextDataProvider(), new JsonAssetProvider(), new BundleProvider(),
                 })
        {
            _providers[provider.ProviderId] = provider;
        }

        AttachToHost();
    }

    /// <summary>The store that links, the asset cache and built-in resources use: the shipped content folder unless set.</summary>
    public static AssetStore Current
    {
        get
        {
            lock (_currentGate)
            {
                return _current ??= new AssetStore(AssetStoreOptions.ShippedContent());
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_currentGate)
            {
                _current = value;
            }

            value.AttachToHost();
        }
    }

    public AssetStoreOptions Options { get; }

    /// <summary>Frames an operation takes at least; values below 1 count as 1.</summary>
    public int LatencyFrames { get; set; }

    /// <summary>How many bytes a download advances per frame; 0 for all at once.</summary>
    public long DownloadBytesPerFrame { get; set; }

    /// <summary>The catalogs in use; empty before initialisation and after <see cref="ClearResourceLocators"/>.</summary>
    public IReadOnlyList<ResourceLocator> ResourceLocators => _locators;

    /// <summary>Every operation this store has started, for counting store work in tests and benchmarks.</summary>
    public int OperationsStarted { get; internal set; }

    /// <summary>Operations started and not yet begun.</summary>
    public int PendingOperationCount => _scheduled.Count + _tickers.Count;

    // ---- Registration -------------------------------------------------------------------------------------------

    /// <summary>
    /// Makes a template loadable at the address. Its labels are the given ones plus those of the marker type (the
    /// template's main component type, whose markers say "Prewarm", "Window" ...).
    /// </summary>
    public void RegisterTemplate(string address, Func<SceneObject> builder, Type? markerType = null, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(builder);
        AddCodeAsset(new CodeAsset(address, typeof(SceneObject), typeof(TemplateProvider).FullName!, builder, markerType, labels));
    }

    /// <summary>Makes a scene loadable at the address; the scene is named after the address's last segment.</summary>
    public void RegisterScene(string address, Action<Scene> builder, params string[] labels)
    {
        ArgumentNullException.ThrowIfNull(builder);
        AddCodeAsset(new CodeAsset(address, typeof(SceneInstance), SceneProviderId, builder, null, labels));
    }

    /// <summary>Serves the locations that name the provider's id (replacing a standard provider of the same id).</summary>
    public void RegisterProvider(IResourceProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentException.ThrowIfNullOrEmpty(provider.ProviderId);
        _providers[provider.ProviderId] = provider;
    }

    /// <summary>A built-in resource made by code, in place of a file of the resources folder.</summary>
    public void RegisterBuiltIn(string name, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builtInFactories[name] = factory ?? throw new ArgumentNullException(nameof(factory));
        _builtIns.Remove(name);
    }

    // ---- Test knobs -----------------------------------------------------------------------------------------------

    /// <summary>Every load of the address fails with the message.</summary>
    public void FailAddress(string address, string? message = null) =>
        _failedAddresses[address] = message ?? $"Loading '{address}' failed (injected failure).";

    /// <summary>Every load of an asset that carries the label fails with the message.</summary>
    public void FailLabel(string label, string? message = null) =>
        _failedLabels[label] = message ?? $"Loading assets labelled '{label}' failed (injected failure).";

    public void FailOperation(StoreOperation operation, string? message = null) =>
        _failedOperations[operation] = message ?? $"{operation} failed (injected failure).";

    public void ClearFailures()
    {
        _failedAddresses.Clear();
        _failedLabels.Clear();
        _failedOperations.Clear();
    }

    /// <summary>How many handles hold the resource loaded at the address (0 when it is not loaded).</summary>
    public int GetReferenceCount(string address) =>
        _resources.Values.Where(e => e.Loaded && e.Location.PrimaryKey == address).Sum(static e => e.References);

    // ---- Operations -----------------------------------------------------------------------------------------------

    /// <summary>Reads the catalog (or the one adopted from an update) and makes the resource locators.</summary>
    public AssetOperation<ResourceLocator> Initialize()
    {
        var op = new AssetOperation<ResourceLocator>(this, "Initialize the asset store");
        Schedule(op, () =>
        {
            if (InjectedFailure(StoreOperation.Initialize) is { } injected)
            {
                op.Fail(injected);
                return;
            }

            try
            {
                EnsureLocators();
                op.Succeed(_locators[0]);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                op.Fail(e);
            }
        });
        return op;
    }

    /// <summary>Loads every location in one operation; the results are in location order. One failure fails it all.</summary>
    public AssetOperation<IList<object?>> LoadAssets(IList<ResourceLocation> locations)
    {
        AutoInitialize();
        ArgumentNullException.ThrowIfNull(locations);
        var list = locations.ToArray();
        var op = new AssetOperation<IList<object?>>(this, $"Load {list.Length} assets");
        if (list.All(IsLoadedWithoutFailure))
        {
            var results = new object?[list.Length];
            for (var i = 0; i < list.Length; i++)
            {
                var entry = _resources[list[i].ResourceKey];
                entry.References++;
                op.Held.Add(entry);
                results[i] = entry.Asset;
            }

            op.Succeed(results);
            return op;
        }

        Schedule(op, () => AcquireAll(op, list, results => op.Succeed(results)));
        return op;
    }

    /// <summary>Loads the asset at the address: a data asset, sprite, texture, sound, text or template.</summary>
    public AssetOperation<T> LoadAsset<T>(string address)
    {
        AutoInitialize();
        var op = new AssetOperation<T>(this, $"Load {typeof(T).Name} '{address}'");
        var location = FindAsset(address, typeof(T), out var error);
        if (location == null)
        {
            Schedule(op, () => op.Fail(error!));
            return op;
        }

        if (IsLoadedWithoutFailure(location))
        {
            var entry = _resources[location.ResourceKey];
            entry.References++;
            op.Held.Add(entry);
            op.Succeed(entry.Asset);
            return op;
        }

        Schedule(op, () => Acquire(location, (entry, failure) => Finish(op, entry, failure)));
        return op;
    }

    /// <summary>Loads a resource from a location made by the caller (a provider that forwards to another).</summary>
    public AssetOperation<T> ProvideResource<T>(ResourceLocation location)
    {
        ArgumentNullException.ThrowIfNull(location);
        var op = new AssetOperation<T>(this, $"Provide '{location.InternalId}'");
        Schedule(op, () => Acquire(location, (entry, failure) => Finish(op, entry, failure)));
        return op;
    }

    public AssetOperation<SceneInstance> LoadScene(string address, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
    {
        _ = activateOnLoad;
        _ = priority;
        AutoInitialize();
        var op = new AssetOperation<SceneInstance>(this, $"Load scene '{address}'");
        var location = FindAsset(address, typeof(SceneInstance), out var error);
        Schedule(op, () =>
        {
            if (location == null)
            {
                op.Fail(error!);
                return;
            }

            if (InjectedFailure(location) is { } injected)
            {
                op.Fail(injected);
                return;
            }

            var host = EngineHost.Current;
            if (host == null)
            {
                op.Fail(new InvalidOperationException($"Cannot load the scene '{address}': no engine host is running."));
                return;
            }

            try
            {
                var name = ContentPaths.NameOf(address);
                host.Scenes.RegisterBuilder(name, (Action<Scene>)location.Data!);
                op.Succeed(new SceneInstance(address, host.Scenes.LoadScene(name, mode)));
            }
            catch (Exception e)
            {
                op.Fail(e);
            }
        });
        return op;
    }

    public AssetOperation<SceneInstance> UnloadScene(SceneInstance scene, bool autoReleaseHandle = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new AssetOperation<SceneInstance>(this, $"Unload scene '{scene.Address}'") { AutoRelease = autoReleaseHandle };
        Schedule(op, () =>
        {
            var host = EngineHost.Current;
            if (host == null || !scene.Scene.IsLoaded)
            {
                op.Fail(new InvalidOperationException($"The scene '{scene.Address}' is not loaded."));
                return;
            }

            host.Scenes.UnloadScene(scene.Scene);
            op.Succeed(scene);
        });
        return op;
    }

    /// <summary>Gives back what the handle holds; the last holder of a resource unloads it. A second release does nothing.</summary>
    public void Release(AssetOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (operation.Released)
        {
            return;
        }

        operation.MarkReleased();
        ReleaseHeld(operation);
    }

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
                        Unref(entry);
                        changed[i] = !string.IsNullOrEmpty(text) && !string.Equals(text, remote[i].Version, StringComparison.Ordinal);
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
                        Unref(entry);
                    }

                    failure ??= error;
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
                shown = arrived - shown <= budget ? arrived : shown + budget;
                op.SetProgress(total > 0 ? (float)(shown / (double)total) : 1f);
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

    /// <summary>Forgets the catalogs in use; loads find nothing until the next <see cref="Initialize"/>.</summary>
    public void ClearResourceLocators()
    {
        _locators.Clear();
        _catalogs.Clear();
    }

    /// <summary>A built-in resource by name: a file of the resources folder or one registered by code; none when absent.</summary>
    public T? LoadBuiltIn<T>(string name)
        where T : class
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (!_builtIns.TryGetValue(name, out var resource))
        {
            resource = MakeBuiltIn(name);
            if (resource == null)
            {
                return null;
            }

            _builtIns[name] = resource;
        }

        return resource as T;
    }

    void IFrameSystem.OnPointerPhase() => Update();

    // ---- Internals used by the providers ---------------------------------------------------------------------------

    /// <summary>Runs the action on the main thread during the next store step. Safe from any thread.</summary>
    internal void Post(Action action) => _posted.Enqueue(action);

    internal bool TryGetDownloaded(ResourceLocation location, out ContentBundle bundle) =>
        _downloaded.TryGetValue(location.ResourceKey, out bundle!);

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
            error = e is FileNotFoundException or DirectoryNotFoundException
                ? new FileNotFoundException($"The content file '{relative}' is missing.", e)
                : e;
            return false;
        }
    }

    /// <summary>One step of the store: answers from providers, operations whose wait is over, downloads in progress.</summary>
    internal void Update()
    {
        Drain();
        if (_scheduled.Count > 0)
        {
            foreach (var item in _scheduled.ToArray())
            {
                if (--item.FramesLeft > 0)
                {
                    continue;
                }

                _scheduled.Remove(item);
                Guard(item.Begin);
                Drain();
            }
        }

        if (_tickers.Count > 0)
        {
            foreach (var ticker in _tickers.ToArray())
            {
                var finished = false;
                Guard(() => finished = ticker());
                if (finished)
                {
                    _tickers.Remove(ticker);
                }
            }

            Drain();
        }
    }

    // ---- Private machinery ------------------------------------------------------------------------------------------

    private static void AttachCurrentStore()
    {
        AssetStore? store;
        lock (_currentGate)
        {
            store = _current;
        }

        store?.AttachToHost();
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private static long SizeOf(ResourceLocation bundle) => (bundle.Data as ContentBundleInfo)?.Size ?? 0L;

    private void AttachToHost()
    {
        var host = EngineHost.Current;
        if (host == null)
        {
            return;
        }

        if (_host != null && _host.TryGetTarget(out var attached))
        {
            if (ReferenceEquals(attached, host))
            {
                return;
            }

            attached.RemoveFrameSystem(this);
        }

        host.AddFrameSystem(this);
        _host = new WeakReference<EngineHost>(host);
    }

    private void Schedule(AssetOperation op, Action begin)
    {
        _scheduled.Add(new Scheduled(op, Math.Max(1, LatencyFrames), begin));
        AttachToHost();
    }

    private void Drain()
    {
        while (_posted.TryDequeue(out var action))
        {
            Guard(action);
        }
    }

    private Exception? InjectedFailure(StoreOperation operation) =>
        _failedOperations.TryGetValue(operation, out var message) ? new InvalidOperationException(message) : null;

    private Exception? InjectedFailure(ResourceLocation location)
    {
        if (_failedAddresses.TryGetValue(location.PrimaryKey, out var message))
        {
            return new InvalidOperationException(message);
        }

        foreach (var label in location.Labels)
        {
            if (_failedLabels.TryGetValue(label, out message))
            {
                return new InvalidOperationException(message);
            }
        }

        return null;
    }

    private bool IsLoadedWithoutFailure(ResourceLocation location) =>
        InjectedFailure(location) == null && _resources.TryGetValue(location.ResourceKey, out var entry) && entry.Loaded;

    /// <summary>Runs <paramref name="count"/> parts and reports once all have answered, with the first failure if any.</summary>
    private static void Gather(int count, Action<int, Action<Exception?>> start, Action<Exception?> finished)
    {
        if (count == 0)
        {
            finished(null);
            return;
        }

        var remaining = count;
        Exception? first = null;
        for (var i = 0; i < count; i++)
        {
            start(i, failure =>
            {
                first ??= failure;
                if (--remaining == 0)
                {
                    finished(first);
                }
            });
        }
    }

    private void AcquireAll(AssetOperation op, ResourceLocation[] locations, Action<IList<object?>> succeeded)
    {
        var results = new object?[locations.Length];
        Gather(locations.Length, (i, done) => Acquire(locations[i], (entry, failure) =>
        {
            if (entry != null)
            {
                results[i] = entry.Asset;
                Hold(op, entry);
            }

            op.SetProgress((float)op.Held.Count / locations.Length);
            done(failure);
        }), failure =>
        {
            if (failure != null)
            {
                ReleaseHeld(op);
                op.Fail(failure);
            }
            else
            {
                succeeded(results);
            }
        });
    }

    private void Finish(AssetOperation op, ResourceEntry? entry, Exception? failure)
    {
        if (entry == null)
        {
            op.Fail(failure ?? new InvalidOperationException($"{op.Description} failed."));
            return;
        }

        Hold(op, entry);
        op.Succeed(entry.Asset);
    }

    private void Hold(AssetOperation op, ResourceEntry entry)
    {
        if (op.Released)
        {
            Unref(entry);
        }
        else
        {
            op.Held.Add(entry);
        }
    }

    private void ReleaseHeld(AssetOperation op)
    {
        var held = op.Held.ToArray();
        op.Held.Clear();
        foreach (var entry in held)
        {
            Unref(entry);
        }
    }

    /// <summary>Takes one reference to the location's resource, loading it (dependencies first) when nobody holds it.</summary>
    private void Acquire(ResourceLocation location, Action<ResourceEntry?, Exception?> done)
    {
        if (InjectedFailure(location) is { } injected)
        {
            done(null, injected);
            return;
        }

        if (location.ResourceType == typeof(SceneInstance))
        {
            done(null, new InvalidOperationException($"'{location.PrimaryKey}' is a scene: load it as a scene."));
            return;
        }

        var key = location.ResourceKey;
        if (_resources.TryGetValue(key, out var entry))
        {
            if (entry.Loaded)
            {
                entry.References++;
                done(entry, null);
            }
            else
            {
                entry.Waiters.Add(done);
            }

            return;
        }

        if (!_providers.TryGetValue(location.ProviderId, out var provider))
        {
            done(null, new InvalidOperationException($"No provider with the id '{location.ProviderId}' is registered to load '{location.PrimaryKey}'."));
            return;
        }

        entry = new ResourceEntry(location, provider);
        _resources[key] = entry;
        entry.Waiters.Add(done);
        var dependencies = location.Dependencies;
        var results = new object?[dependencies.Count];
        Gather(dependencies.Count, (i, doneOne) => Acquire(dependencies[i], (dependency, failure) =>
        {
            if (dependency != null)
            {
                results[i] = dependency.Asset;
                entry.Dependencies.Add(dependency);
            }

            doneOne(failure);
        }), failure =>
        {
            if (failure != null)
            {
                EntryFailed(entry, failure);
                return;
            }

            var handle = new ProvideHandle(this, location, results, (result, error) => Provided(entry, result, error));
            try
            {
                provider.Provide(handle);
            }
            catch (Exception e)
            {
                handle.Complete<object>(null, false, e);
            }
        });
    }

    private void Provided(ResourceEntry entry, object? result, Exception? error)
    {
        if (error != null)
        {
            EntryFailed(entry, error);
            return;
        }

        entry.Asset = result;
        entry.Loaded = true;
        if (result is ContentBundle bundle)
        {
            _downloaded[entry.Location.ResourceKey] = bundle;
        }

        var waiters = entry.Waiters.ToArray();
        entry.Waiters.Clear();
        entry.References += waiters.Length;
        foreach (var waiter in waiters)
        {
            Guard(() => waiter(entry, null));
        }
    }

    private void EntryFailed(ResourceEntry entry, Exception error)
    {
        Forget(entry);
        foreach (var dependency in entry.Dependencies)
        {
            Unref(dependency);
        }

        entry.Dependencies.Clear();
        var waiters = entry.Waiters.ToArray();
        entry.Waiters.Clear();
        foreach (var waiter in waiters)
        {
            Guard(() => waiter(null, error));
        }
    }

    private void Unref(ResourceEntry entry)
    {
        if (--entry.References > 0)
        {
            return;
        }

        Forget(entry);
        Guard(() => entry.Provider.Release(entry.Location, entry.Asset));
        foreach (var dependency in entry.Dependencies)
        {
            Unref(dependency);
        }

        entry.Dependencies.Clear();
    }

    private void Forget(ResourceEntry entry)
    {
        var key = entry.Location.ResourceKey;
        if (_resources.TryGetValue(key, out var current) && ReferenceEquals(current, entry))
        {
            _resources.Remove(key);
        }
    }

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
                if (location.PrimaryKey != address)
                {
                    continue;
                }

                if (type == typeof(object) || type.IsAssignableFrom(location.ResourceType))
                {
                    return location;
                }

                wrongType ??= location;
            }
        }

        error = wrongType != null
            ? new InvalidKeyException($"The asset at '{address}' is a {wrongType.ResourceType.Name}, not a {type.Name}.")
            : new InvalidKeyException($"No asset is listed under the address '{address}'.");
        return null;
    }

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

                stack.Push(dependency);
            }
        }

        return bundles.Values;
    }

    private RemoteCatalogInfo? RemoteOf(string catalogId) => _catalogs.TryGetValue(catalogId, out var data) ? data.Remote : null;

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
        if (_adopted.TryGetValue(catalog.Id, out var newer))
        {
            catalog = newer;
        }

        _catalogs[catalog.Id] = catalog;
        _locators.Add(BuildLocator(catalog));
        _everInitialized = true;
    }

    private ContentCatalogData ReadLocalCatalog()
    {
        if (Options.ContentRoot == null)
        {
            return new ContentCatalogData();
        }

        var path = ContentPaths.Resolve(Options.ContentRoot, Options.CatalogFile)
            ?? throw new FormatException($"The catalog file name '{Options.CatalogFile}' is not a plain file name.");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The content catalog '{Options.CatalogFile}' is missing from '{Options.ContentRoot}'.");
        }

        return ContentCatalogData.Parse(File.ReadAllText(path), Options.CatalogFile);
    }

    private ResourceLocator Adopt(string id, ContentCatalogData data)
    {
        var previous = _catalogs.TryGetValue(id, out var old) ? old : null;
        data.Id = id;
        data.Remote ??= previous?.Remote;
        _adopted[id] = data;
        _catalogs[id] = data;
        var locator = BuildLocator(data);
        var index = _locators.FindIndex(l => l.Id == id);
        if (index >= 0)
        {
            _locators[index] = locator;
        }
        else
        {
            _locators.Add(locator);
        }

        return locator;
    }

    private void AddCodeAsset(CodeAsset asset)
    {
        if (!ContentPaths.IsSafeRelative(asset.Address, out var reason))
        {
            throw new ArgumentException($"'{asset.Address}' cannot be an address: {reason}.", nameof(asset));
        }

        _codeAssets.RemoveAll(a => a.Address == asset.Address);
        _codeAssets.Add(asset);
        if (_locators.Count > 0 && _catalogs.TryGetValue(_locators[0].Id, out var main))
        {
            _locators[0] = BuildLocator(main);
        }
    }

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
            internalId = entry.Bundle != null ? entry.Address : entry.File ?? entry.Address + (type == typeof(TextAsset) ? ".txt" : ".json");
            if (!ContentPaths.IsSafeRelative(internalId, out reason))
            {
                problem = $"the file '{internalId}' of '{entry.Address}' is refused: {reason}";
                return false;
            }
        }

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

        return custom || (typeof(DataAsset).IsAssignableFrom(type) && !type.IsAbstract) ? type : null;
    }

    private static string ProviderFor(Type type)
    {
        if (type == typeof(Sprite) || type == typeof(Texture) || type == typeof(AudioClip) || type == typeof(Material))
        {
            return typeof(ArtAssetProvider).FullName!;
        }

        return type == typeof(TextAsset) ? typeof(TextAssetProvider).FullName! : typeof(DataAssetProvider).FullName!;
    }

    private object? MakeBuiltIn(string name)
    {
        if (_builtInFactories.TryGetValue(name, out var factory))
        {
            return factory();
        }

        if (!BuiltInFiles().TryGetValue(name, out var path))
        {
            return null;
        }

        try
        {
            var text = File.ReadAllText(path);
            return Path.GetExtension(path).Equals(".json", StringComparison.OrdinalIgnoreCase)
                ? DataAssetReader.Read(text, name, null)
                : new TextAsset(ContentPaths.NameOf(name), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            EngineLog.LogError($"The built-in resource '{name}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The files of the resources folder by name (path without extension), listed once. A name is looked up here and
    /// never joined to a path, so a name from anywhere can only reach these files.
    /// </summary>
    private Dictionary<string, string> BuiltInFiles()
    {
        if (_builtInFiles != null)
        {
            return _builtInFiles;
        }

        _builtInFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Options.ContentRoot == null || ContentPaths.Resolve(Options.ContentRoot, Options.ResourcesFolder) is not { } folder || !Directory.Exists(folder))
        {
            return _builtInFiles;
        }

        foreach (var file in ContentPaths.FilesUnder(Options.ContentRoot, folder).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            var dot = relative.LastIndexOf('.');
            var name = dot > relative.LastIndexOf('/') + 1 ? relative[..dot] : relative;
            if (!_builtInFiles.TryAdd(name, file))
            {
                EngineLog.LogWarning($"Two built-in resources are named '{name}'; '{_builtInFiles[name]}' is used.");
            }
        }

        return _builtInFiles;
    }

    private sealed class Scheduled
    {
        public Scheduled(AssetOperation op, int frames, Action begin)
        {
            Op = op;
            FramesLeft = frames;
            Begin = begin;
        }

        public AssetOperation Op { get; }

        public int FramesLeft { get; set; }

        public Action Begin { get; }
    }

    private sealed record CodeAsset(string Address, Type ResourceType, string ProviderId, object Builder, Type? MarkerType, string[] Labels);
}
