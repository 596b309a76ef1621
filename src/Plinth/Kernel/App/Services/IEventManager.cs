namespace Plinth.Core;

/// <summary>The world-input module: taps on the world turned into clicks.</summary>
public interface IEventManager : IModule;
