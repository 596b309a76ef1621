using System.Security.Cryptography;
using Engine;

namespace Plinth.Playfab;

/// <summary>
/// The identifiers a device login can use. The desktop has no advertising identifier: its source answers "none"
/// at once, so a login never waits for it. The device's own id is a random 128-bit value made once per install
/// and kept in the device preferences; it is the account's only credential, so it is never logged.
/// </summary>
public static class DeviceIdentifiers
{
    public const string DeviceIdKey = "device_unique_id";

    public const string NoAdvertisingId = "this platform has no advertising identifier";

    /// <summary>Asks for the advertising identifier; the answer is (identifier, error text), the identifier empty when there is none.</summary>
    public static Action<Action<string, string>> RequestAdvertisingIdentifier { get; set; } = static answer => answer(string.Empty, NoAdvertisingId);

    /// <summary>The install's own id, made and stored on first use.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            var id = Preferences.GetString(DeviceIdKey);
            if (string.IsNullOrEmpty(id))
            {
                id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
                // Written with the next save of the preferences, together with the game it belongs to.
                Preferences.SetString(DeviceIdKey, id);
            }

            return id;
        }
    }
}
