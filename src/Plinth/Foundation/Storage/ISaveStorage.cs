namespace Plinth.Core;

/// <summary>Typed records in one save, in buckets named by links, written to the device as one compressed document.</summary>
[ModuleGroup("Core Modules")]
public interface ISaveStorage : IModule
{
}
