namespace Plinth.Core;

/// <summary>The backend login through the social platform.</summary>
public interface IFacebookCloudAuthentication : IModule;
