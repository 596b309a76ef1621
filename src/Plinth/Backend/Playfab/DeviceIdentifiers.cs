using Engine;

namespace Plinth.Playfab;

/// <summary>
/// The identifiers a device login can use. The desktop has no advertising identifier: its source answers "none"
/// at once, so a login never waits for it. The device's own id is a random 128-bit value made once per install and
/// kept by the device in a file of its own, apart from the save, so a damaged save never makes the player someone
/// else; it is the account's only credential, so it is never logged.
/// </summary>
public static class DeviceIdentifiers
{
    /// <summary>The preferences key older builds kept the id under, with the save; it is still read, never written.</summary>
    public const string DeviceIdKey = "device_unique_id";

    public const string NoAdvertisingId = "this platform has no advertising identifier";

    /// <summary>Asks for the advertising identifier; the answer is (identifier, error text), the identifier empty when there is none.</summary>
    public static Action<Action<string, string>> RequestAdvertisingIdentifier { get; set; } = static answer => answer(string.Empty, NoAdvertisingId);

    /// <summary>The install's own id; an install that kept it with its save until now keeps that one.</summary>
    public static string DeviceUniqueIdentifier =>
        EngineHost.RequireCurrent().Device.Application.GetDeviceUniqueIdentifier(static () => Preferences.GetString(DeviceIdKey));
}
