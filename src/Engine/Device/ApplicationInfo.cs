using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>Facts about the application and the device it runs on.</summary>
public sealed class ApplicationInfo
{
    public const string DeviceIdFileName = "device-id";

    private const int DeviceIdLength = 32;

    private readonly object _gate = new();
    private readonly bool _keepDeviceId;
    private string? _deviceId;

    /// <param name="dataPath">The data folder (see <see cref="DataFolder"/>); it holds the device id file.</param>
    /// <param name="version">The version text; by default the entry assembly's informational version.</param>
    /// <param name="keepDeviceId">False for a device whose id lives in memory only (a headless host of tests).</param>
    public ApplicationInfo(string dataPath, string? version = null, bool keepDeviceId = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        DataPath = dataPath;
        _keepDeviceId = keepDeviceId;
        Version = version ?? EntryAssemblyVersion();
        DeviceModel = ReadDeviceModel();
        OperatingSystem = RuntimeInformation.OSDescription;
    }

    public string Version { get; set; }

    /// <summary>"Android", "iOS" or, on desktop, "other". Settable so tests can take the mobile paths.</summary>
    public string Platform { get; set; } = "other";

    public string DataPath { get; }

    /// <summary>Whether this runs inside an authoring tool. Never in a build that players run; tests may set it.</summary>
    public bool IsEditor { get; set; }

    public string ProductName => "Brannock";

    /// <summary>
    /// The user's language as a two-letter ISO 639-1 code ("en", "de", ...), or "iv" when the system names none
    /// (the C locale). Settable so tests can start in any language.
    /// </summary>
    public string SystemLanguage { get; set; } = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    public string DeviceModel { get; set; }

    public string OperatingSystem { get; set; }

    /// <summary>
    /// A stable id for this installation, made on first use and kept in <see cref="DeviceIdFileName"/> in the data
    /// folder, a file of its own: the backend logs the player in with it, so a save that is damaged or set aside never
    /// changes who the player is. An unreadable file is never silently replaced.
    /// </summary>
    public string DeviceUniqueIdentifier => GetDeviceUniqueIdentifier(null);

    /// <summary>
    /// <see cref="DeviceUniqueIdentifier"/>, where an install that has no id file yet takes the id
    /// <paramref name="earlier"/> gives (where an older build kept it) instead of a new one, and keeps it in the file
    /// from then on.
    /// </summary>
    public string GetDeviceUniqueIdentifier(Func<string?>? earlier)
    {
        lock (_gate)
        {
            return _deviceId ??= LoadOrCreateDeviceId(earlier);
        }
    }

    /// <summary>An id as installs make them: 32 hexadecimal digits, in either case (older builds wrote capitals).</summary>
    public static bool IsDeviceId(string? text) => text is { Length: DeviceIdLength } && text.All(char.IsAsciiHexDigit);

    private string LoadOrCreateDeviceId(Func<string?>? earlier)
    {
        if (!_keepDeviceId)
        {
            return earlier?.Invoke() is { } kept && IsDeviceId(kept) ? kept : NewDeviceId();
        }

        var path = Path.Combine(DataPath, DeviceIdFileName);
        if (DataFolderLinks.Refusal(DataPath, path, "The device id file") is { } refused)
        {
            // As a file that cannot be read: the link is left for the player to mend, and the id is this session's.
            EngineLog.LogError(refused + " A temporary id is used for this session.");
            return NewDeviceId();
        }

        if (File.Exists(path))
        {
            try
            {
                var text = File.ReadAllText(path).Trim();
                if (IsDeviceId(text))
                {
                    return text;
                }

                var aside = SetAsideFile.Move(path);
                EngineLog.LogError($"Device id file \"{path}\" does not hold an id; it was kept as \"{aside}\" and a new id is made.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Keep the file for the next start; a new id is only for this session.
                EngineLog.LogError($"Device id file \"{path}\" could not be read ({e.Message}); using a temporary id for this session.");
                return NewDeviceId();
            }
        }

        var adopted = earlier?.Invoke();
        var id = IsDeviceId(adopted) ? adopted! : NewDeviceId();
        try
        {
            Directory.CreateDirectory(DataPath);
            var temp = path + ".tmp";

            // Readable by the player alone, as it is the account's credential.
            DurableFile.WriteNew(temp, Encoding.ASCII.GetBytes(id), UnixFileMode.UserRead | UnixFileMode.UserWrite);
            DurableFile.MoveOver(temp, path);
            if (adopted == id)
            {
                EngineLog.Log($"The device id kept with the save until now is kept in \"{path}\" from now on.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"Device id could not be stored in \"{path}\" ({e.Message}); it will differ at the next start.");
        }

        return id;
    }

    /// <summary>128 bits from the system's random source, as 32 hexadecimal digits.</summary>
    private static string NewDeviceId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private static string EntryAssemblyVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            // Drop build metadata such as "+3354239".
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? informational[..plus] : informational;
        }

        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string ReadDeviceModel()
    {
        const string DmiProductName = "/sys/class/dmi/id/product_name";
        try
        {
            if (File.Exists(DmiProductName))
            {
                var name = File.ReadAllText(DmiProductName).Trim();
                if (name.Length > 0 && !name.Contains("O.E.M.", StringComparison.OrdinalIgnoreCase))
                {
                    return name;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not every machine exposes its model; fall through.
        }

        return $"PC ({RuntimeInformation.OSArchitecture})";
    }
}
