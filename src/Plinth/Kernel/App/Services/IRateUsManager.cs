namespace Plinth.Core;

/// <summary>The rate-the-game prompt.</summary>
public interface IRateUsManager : IModule;
