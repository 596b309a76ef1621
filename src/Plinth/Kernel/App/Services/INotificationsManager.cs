namespace Plinth.Core;

/// <summary>Scheduling and cancelling local notifications.</summary>
public interface INotificationsManager : IModule;
