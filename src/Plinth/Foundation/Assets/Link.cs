using System.Reflection;
using System.Runtime.Serialization;
using Engine;

namespace Plinth.Core;

/// <summary>
/// A reference to an asset by address. Links of any class are equal when their paths are, so they serve as
/// dictionary keys (save buckets, pools, purchases); the hash is cached because those lookups are hot.
/// Stored as one member, "Path".
/// </summary>
public class Link : ILink, ISerializationCallbackReceiver
{
    public const string NULL = "null";
    public const string PathPropertyName = "Path";
    private const string Generated = "generated_";

    /// <summary>The hash of <see cref="Path"/>; 0 until computed.</summary>
    protected int cachedHash;

    [SerializeField]
    protected string Path = NULL;

    public bool IsEmpty => string.IsNullOrEmpty(Path) || Path == NULL;

    /// <summary>In the base class an empty path counts as a value; typed links say otherwise.</summary>
    public virtual bool HasValue => Path != NULL;

    /// <summary>The name among built-in resources: the path without its extension.</summary>
    public string ResourcesPath => (Path ?? string.Empty).RemoveExtention();

    public static bool operator ==(Link? a, Link? b) => a is null ? b is null : b is not null && a.Equals(b);

    public static bool operator !=(Link? a, Link? b) => !(a == b);

    /// <summary>A project path without its asset-folder prefix ("Assets/").</summary>
    public static string AssetToLinkPath(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        return assetPath.Length <= 7 ? string.Empty : assetPath[7..];
    }

    public static string GetLinkFolder(Type linkType)
    {
        ArgumentNullException.ThrowIfNull(linkType);
        return linkType.GetCustomAttribute<LinkFolderAttribute>(inherit: true)?.Folder ?? string.Empty;
    }

    public static T Create<T>(string path)
        where T : Link, new()
    {
        Link link = new T();
        link.Path = path;
        link.cachedHash = 0;
        return (T)link;
    }

    /// <summary>A link to <paramref name="obj"/> in the link type's folder, then <paramref name="folder"/>.</summary>
    public static T Create<T>(string folder, object obj)
        where T : Link, new()
    {
        ArgumentNullException.ThrowIfNull(obj);
        var linkFolder = GetLinkFolder(typeof(T));
        var path = (linkFolder.Length > 0 ? linkFolder + "/" : string.Empty)
            + (string.IsNullOrEmpty(folder) ? string.Empty : folder + "/")
            + NameOf(obj);
        return Create<T>(path);
    }

    public static T CreateNull<T>()
        where T : Link, new() => Create<T>(NULL);

    public static T Generate<T>()
        where T : Link, new() => Create<T>(Generated + Guid.NewGuid().ToString("D"));

    public bool IsGenerated() => Path != null && Path.StartsWith(Generated, StringComparison.Ordinal);

    public L Copy<L>()
        where L : Link, new() => Create<L>(GetPath());

    /// <summary>The last segment of the path, extension included.</summary>
    public string GetName()
    {
        var path = Path ?? string.Empty;
        return path[(path.LastIndexOf('/') + 1)..];
    }

    public override bool Equals(object? obj) =>
        obj is Link other && other.GetHashCode() == GetHashCode() && string.Equals(other.Path, Path, StringComparison.Ordinal);

    public override int GetHashCode()
    {
        if (cachedHash == 0)
        {
            cachedHash = Path?.GetHashCode(StringComparison.Ordinal) ?? 0;
        }

        return cachedHash;
    }

    /// <summary>The path with "/" and "\" as "-", the form used in messages.</summary>
    public override string ToString() => (Path ?? string.Empty).Replace('/', '-').Replace('\\', '-');

    public virtual IPromise Preload() => Promise.Resolved();

    public virtual void Reset() => cachedHash = 0;

    public virtual string GetPath() => Path;

    public virtual void OnBeforeSerialize()
    {
    }

    public virtual void OnAfterDeserialize() => Reset();

    [OnDeserialized]
    internal void OnJsonDeserialized(StreamingContext context) => Reset();

    private static string NameOf(object obj) => obj switch
    {
        DataAsset asset => asset.Name,
        SceneObject sceneObject => sceneObject.Name,
        Component component => component.Owner.Name,
        Sprite sprite => sprite.Name,
        Texture texture => texture.Name,
        AudioClip clip => clip.Name,
        TextAsset text => text.Name,
        _ => obj.ToString() ?? string.Empty,
    };
}
