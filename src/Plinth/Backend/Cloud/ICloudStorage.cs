namespace Plinth.Core;

/// <summary>Cloud file storage; nothing implements it, so it never yields a module.</summary>
public interface ICloudStorage : IModule;
