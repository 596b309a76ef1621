namespace Engine;

/// <summary>
/// Failures a test asks a store for: loads of an address or a label, or whole operations, fail with a message of the
/// test's choosing until cleared. A test reaches a store's own as <c>store.Faults</c>.
/// </summary>
public sealed class AssetStoreFaults : IAssetStoreFaults
{
    private readonly Dictionary<string, string> _failedAddresses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _failedLabels = new(StringComparer.Ordinal);
    private readonly Dictionary<StoreOperation, string> _failedOperations = new();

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

    public Exception? For(StoreOperation operation) =>
        _failedOperations.TryGetValue(operation, out var message) ? new InvalidOperationException(message) : null;

    public Exception? For(ResourceLocation location)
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
}
