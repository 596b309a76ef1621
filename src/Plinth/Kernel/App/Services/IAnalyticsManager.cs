namespace Plinth.Core;

/// <summary>An analytics sink: events with parameters, purchases, ad milestones.</summary>
public interface IAnalyticsManager : IModule;
