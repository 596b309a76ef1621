namespace Plinth.Core;

/// <summary>The daily gift and its window.</summary>
public interface IDailyRewardManager : IModule;
