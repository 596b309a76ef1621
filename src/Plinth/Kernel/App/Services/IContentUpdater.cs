namespace Plinth.Core;

/// <summary>The remote-content updater: finds, downloads and applies content updates.</summary>
public interface IContentUpdater : IModule;
