namespace Plinth.Core;

/// <summary>A link to a module's config asset.</summary>
public class ModuleConfigLink : PendingLink
{
    public ModuleConfigLink()
        : base(null)
    {
    }

    public ModuleConfigLink(string? path)
        : base(path)
    {
    }

    public ModuleConfig? Value => Asset as ModuleConfig;

    public IPromise<ModuleConfig> Load() => LoadAs(static a => a as ModuleConfig);
}
