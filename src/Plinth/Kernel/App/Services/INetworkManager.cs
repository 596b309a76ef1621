namespace Plinth.Core;

/// <summary>The web-request module.</summary>
[ModuleGroup("Core Modules")]
public interface INetworkManager : IModule;
