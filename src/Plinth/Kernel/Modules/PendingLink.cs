namespace Plinth.Core;

/// <summary>
/// The part of an asset link the modules and views use, until asset links exist on this branch: an address,
/// equality and hash by address, and values from <see cref="PendingAssets"/>. To be replaced by the typed links.
/// </summary>
public abstract class PendingLink
{
    public const string NULL = "null";

    protected PendingLink(string? path) => Path = path ?? NULL;

    protected string Path { get; }

    public bool IsEmpty => string.IsNullOrEmpty(Path) || Path == NULL;

    public bool HasValue => !IsEmpty;

    public static bool operator ==(PendingLink? a, PendingLink? b) =>
        a is null ? b is null : b is not null && a.GetHashCode() == b.GetHashCode();

    public static bool operator !=(PendingLink? a, PendingLink? b) => !(a == b);

    public string GetPath() => Path;

    public override bool Equals(object? obj) => obj is PendingLink other && other.GetHashCode() == GetHashCode();

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Path);

    public override string ToString() => Path.Replace('/', '-').Replace('\\', '-');

    internal object? Asset => HasValue ? PendingAssets.Get(Path) : null;

    internal IPromise<T> LoadAs<T>(Func<object?, T?> convert)
        where T : class
    {
        var promise = Promise<T>.Create();
        if (!HasValue)
        {
            promise.Reject(new EntryPointNotFoundException("Link doesn't have any value"));
        }
        else if (!PendingAssets.Loaded(Path))
        {
            promise.Reject(new EntryPointNotFoundException("Cannot load value from link: " + Path));
        }
        else
        {
            promise.Resolve(convert(Asset)!);
        }

        return promise;
    }
}
