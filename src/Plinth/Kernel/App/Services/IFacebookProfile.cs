namespace Plinth.Core;

/// <summary>The social-platform login and profile.</summary>
public interface IFacebookProfile : IModule;
