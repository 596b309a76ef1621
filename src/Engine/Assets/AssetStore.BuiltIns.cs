namespace Engine;

// Built-in resources: files of the resources folder, or factories registered by code.
public sealed partial class AssetStore
{
    private readonly Dictionary<string, Func<object>> _builtInFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _builtIns = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _builtInFiles;

    /// <summary>A built-in resource made by code, in place of a file of the resources folder.</summary>
    public void RegisterBuiltIn(string name, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builtInFactories[name] = factory ?? throw new ArgumentNullException(nameof(factory));
        _builtIns.Remove(name);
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
}
