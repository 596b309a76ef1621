namespace Plinth.Core;

/// <summary>Calls the backend's server functions by name.</summary>
public interface ICloudScriptManager : IModule
{
    /// <summary>Never rejects: every failure arrives as a code other than OK with a default value.</summary>
    IPromise<(T Result, CloudScriptResponseCode Code)> ExecuteCloudScript<T>(string function, object args, bool logStreamEvent, bool executeLatestRevision);
}
