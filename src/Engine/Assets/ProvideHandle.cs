namespace Engine;

/// <summary>
/// One request to a provider: the location, the loaded dependencies, and the answer. <see cref="Complete{T}"/> may be
/// called from any thread; the store takes the answer on the main thread during a frame. Only the first answer counts.
/// </summary>
public sealed class ProvideHandle
{
    private readonly Action<object?, Exception?> _answer;
    private int _completed;

    internal ProvideHandle(AssetStore store, ResourceLocation location, IReadOnlyList<object?> dependencies, Action<object?, Exception?> answer)
    {
        Store = store;
        Location = location;
        DependencyResults = dependencies;
        _answer = answer;
    }

    public AssetStore Store { get; }

    public ResourceLocation Location { get; }

    /// <summary>The type the location promises.</summary>
    public Type Type => Location.ResourceType;

    /// <summary>The loaded dependencies, in the location's order.</summary>
    public IReadOnlyList<object?> DependencyResults { get; }

    /// <summary>
    /// Answers the request. A false <paramref name="status"/>, or any <paramref name="exception"/>, fails it; a failure
    /// without an exception gets one that names the location.
    /// </summary>
    public void Complete<T>(T? result, bool status, Exception? exception)
    {
        if (Interlocked.Exchange(ref _completed, 1) != 0)
        {
            EngineLog.LogWarning($"The provider of '{Location.PrimaryKey}' answered twice; the second answer is ignored.");
            return;
        }

        if (!status || exception != null)
        {
            exception ??= new InvalidOperationException($"The provider '{Location.ProviderId}' could not load '{Location.PrimaryKey}' ({Location.InternalId}).");
            Store.Post(() => _answer(null, exception));
            return;
        }

        Store.Post(() => _answer(result, null));
    }

    /// <summary>The text of the asset: from the bundle it depends on, or else from its file in the content folder.</summary>
    internal bool TryReadAssetText(out string text, out Exception? error)
    {
        foreach (var dependency in DependencyResults)
        {
            if (dependency is ContentBundle bundle)
            {
                if (bundle.Assets.TryGetValue(Location.InternalId, out var found))
                {
                    text = found;
                    error = null;
                    return true;
                }

                text = string.Empty;
                error = new InvalidKeyException($"The bundle '{bundle.Name}' has no asset '{Location.InternalId}'.");
                return false;
            }
        }

        return Store.TryReadContentFile(Location.InternalId, out text, out error);
    }
}
