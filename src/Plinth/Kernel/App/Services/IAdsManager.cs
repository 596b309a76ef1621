namespace Plinth.Core;

/// <summary>Rewarded, interstitial and banner ads with their events and results.</summary>
public interface IAdsManager : IModule;
