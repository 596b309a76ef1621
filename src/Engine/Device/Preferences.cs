/*
 * Forwards each call to the preference file of whichever host is current, and keeps no state of
 * its own. Reads, changes and saves therefore meet in that one PreferenceFile, which holds the
 * actual behaviour. A host must be current before any member is used. Setters and deletes only
 * pass the change on; Save is the call that writes at once and reports whether it worked.
 */
namespace Engine;

/// <summary>Static view of the current host's key-value preferences.</summary>
public static class Preferences
{
    /// <summary>
    /// Looked up again on every access, so calls follow a change of host; a cached copy would stay
    /// tied to the old one. Inside this class the name hides System.IO.File.
    /// </summary>
    private static PreferenceFile File => EngineHost.RequireCurrent().Device.Preferences;

    public static bool HasKey(string key) => File.HasKey(key);

    public static string? GetString(string key, string? defaultValue = null) => File.GetString(key, defaultValue);

    public static void SetString(string key, string value) => File.SetString(key, value);

    /// <inheritdoc cref="PreferenceFile.SetBase64String"/>
    public static void SetBase64String(string key, byte[] bytes) => File.SetBase64String(key, bytes);

    /// <summary>
    /// With the default left out, 0 can also be a stored value; HasKey tells the two apart.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => File.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => File.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => File.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => File.SetFloat(key, value);

    public static void DeleteKey(string key) => File.DeleteKey(key);

    public static void DeleteAll() => File.DeleteAll();

    /// <inheritdoc cref="PreferenceFile.Keys"/>
    public static IReadOnlyList<string> Keys => File.Keys;

    /// <inheritdoc cref="PreferenceFile.GetBackupString"/>
    public static string? GetBackupString(string key) => File.GetBackupString(key);

    /// <inheritdoc cref="PreferenceFile.KeepBackupAtNextSave"/>
    public static void KeepBackupAtNextSave() => File.KeepBackupAtNextSave();

    /// <summary>Writes to disk now; false (with a logged error) when the write failed.</summary>
    public static bool Save() => File.Save();

    /// <inheritdoc cref="PreferenceFile.SaveInBackground()"/>
    public static void SaveInBackground() => File.SaveInBackground();

    /// <inheritdoc cref="PreferenceFile.WaitForWrites"/>
    public static void WaitForWrites() => File.WaitForWrites();

    /// <inheritdoc cref="PreferenceFile.SaveInBackground(string, Func{byte[]})"/>
    public static void SaveInBackground(string key, Func<byte[]> produce) => File.SaveInBackground(key, produce);
}
