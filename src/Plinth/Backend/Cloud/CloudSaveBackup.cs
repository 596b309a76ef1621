using System.Globalization;
using Engine;

namespace Plinth.Core;

/// <summary>
/// Adopting a cloud copy replaces the whole local save. The save it replaces is kept first in the preferences
/// under a key of its own, so a wrong choice can be undone by hand and no progress is lost.
/// </summary>
public static class CloudSaveBackup
{
    /// <summary>Prefix of the preferences key a replaced save is kept under, followed by the Unix time of the replacement.</summary>
    public const string ReplacedSavePrefix = SaveStorageManager.DEFAULT_SAVE_ID + "_replaced_";

    /// <summary>Keeps the current save, then loads <paramref name="rawSave"/> over it (every module reloads on its load event).</summary>
    /// <returns>The key the replaced save is kept under.</returns>
    public static string Adopt(ISaveStorage storage, string rawSave)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentException.ThrowIfNullOrEmpty(rawSave);
        var key = Keep(storage);
        storage.LoadRawSave(rawSave);
        return key;
    }

    /// <summary>
    /// Asks the player with the cloud copy's confirmation (when it was saved, and the button that takes it); taken,
    /// every window closes and the copy replaces the local save, which is kept first. The answer, once given.
    /// </summary>
    public static IPromise<bool> OfferAndAdopt(IWindowsManager windows, ISaveStorage storage, string rawSave)
    {
        ArgumentNullException.ThrowIfNull(windows);
        ArgumentNullException.ThrowIfNull(storage);
        var answer = Promise<bool>.Create();
        windows.Show<global::Plinth.Playfab.SyncCloudSaveWindowPopUp, string, bool>(rawSave).Then(
            accepted =>
            {
                if (accepted)
                {
                    windows.HideAll();
                    Adopt(storage, rawSave);
                }

                answer.Resolve(accepted);
            },
            _ => answer.Resolve(false));
        return answer;
    }

    /// <summary>Writes the current save and keeps a copy of it; the key it is kept under.</summary>
    public static string Keep(ISaveStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        var copy = storage.ReuseWrittenSave(() =>
        {
            storage.WriteSaveToDisk();
            return storage.GetRawCompressedSave();
        });
        var now = (EngineHost.Current?.Device.Clock.UtcNowSeconds ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToString(CultureInfo.InvariantCulture);
        var key = ReplacedSavePrefix + now;
        for (var n = 2; Preferences.HasKey(key); n++)
        {
            key = ReplacedSavePrefix + now + "_" + n.ToString(CultureInfo.InvariantCulture);
        }

        Preferences.SetString(key, copy);
        if (Preferences.Save())
        {
            EngineLog.Log("The local save is replaced by the cloud copy; the replaced one is kept under \"" + key + "\".");
        }
        else
        {
            EngineLog.LogError("The local save is replaced by the cloud copy; the replaced one could not be written to disk under \"" + key + "\" and stays in memory until the next write.");
        }

        return key;
    }
}
