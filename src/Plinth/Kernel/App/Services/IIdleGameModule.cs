namespace Plinth.Core;

/// <summary>The idle-game module: game state, zones, offline revenue, stages and the events of the game's life.</summary>
public interface IIdleGameModule : IModule;
