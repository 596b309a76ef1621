namespace Engine;

// Loads and reference counts: each handle holds what it loaded, the last release unloads.
public sealed partial class AssetStore
{
    private readonly Dictionary<string, ResourceEntry> _resources = new(StringComparer.Ordinal);

    /// <summary>How many handles hold the resource loaded at the address (0 when it is not loaded).</summary>
    public int GetReferenceCount(string address) =>
        _resources.Values.Where(e => e.Loaded && e.Location.PrimaryKey == address).Sum(static e => e.References);

    /// <summary>
    /// Lets go of every loaded resource and built-in resource, as a new start of the program finds them: the next load
    /// of any address reads it afresh. Handles given out before stay valid, and giving them back later leaves the new
    /// copies alone. Catalogs, downloads and what code registered (templates, scenes, built-in factories) stay.
    /// </summary>
    public void ForgetLoaded()
    {
        _resources.Clear();
        _builtIns.Clear();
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

    private bool IsLoadedWithoutFailure(ResourceLocation location) =>
        InjectedFailure(location) == null && _resources.TryGetValue(location.ResourceKey, out var entry) && entry.Loaded;

    /// <summary>
    /// Runs <paramref name="count"/> parts and reports once all have answered, with the first failure if any. Parts of a
    /// <paramref name="spread"/> gather past this step's <see cref="AssetStoreOptions.FrameBudget"/> start in the steps
    /// after, in order, at least one a step.
    /// </summary>
    private void Gather(int count, Action<int, Action<Exception?>> start, Action<Exception?> finished, bool spread = false)
    {
        if (count == 0)
        {
            finished(null);
            return;
        }

        var remaining = count;
        var next = 0;
        Exception? first = null;
        void Answered(Exception? failure)
        {
            first ??= failure;
            if (--remaining == 0)
            {
                finished(first);
            }
        }

        bool StartSome()
        {
            do
            {
                if (spread)
                {
                    _startedThisStep++;
                }

                start(next++, Answered);
            }
            while (next < count && !(spread && StepSpent()));

            return next == count;
        }

        if (!StartSome())
        {
            _tickers.Add(StartSome);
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
        }, spread: true);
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
            SaveCachedBundle(entry.Location, bundle);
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
}
