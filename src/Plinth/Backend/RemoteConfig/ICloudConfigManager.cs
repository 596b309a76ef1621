namespace Plinth.Core;

/// <summary>Overwrites configs from the backend's title data entry named after their type; never rejects.</summary>
public interface ICloudConfigManager : IModule
{
    /// <summary>A new T from the remote entry, else the saved copy, else nothing.</summary>
    IPromise<T> LoadConfig<T>();

    /// <summary>Applies the saved copy, then the remote entry, to the given object.</summary>
    IPromise LoadConfig<T>(T configToOverride);
}
