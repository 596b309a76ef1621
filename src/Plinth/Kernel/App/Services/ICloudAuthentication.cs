namespace Plinth.Core;

/// <summary>The backend account: login, profile, display name, player data, save upload and download.</summary>
public interface ICloudAuthentication : IModule;
