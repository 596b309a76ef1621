namespace Plinth.Core;

/// <summary>The season pass: points, milestones, free and premium rewards.</summary>
public interface ISeasonPass : IModule;
