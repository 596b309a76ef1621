namespace Plinth.Core;

/// <summary>The tutorial module.</summary>
public interface ITutorialController : IModule;
