using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Facts about the application and the device it runs on.</summary>
public sealed class ApplicationInfo
{
    public const string DeviceIdFileName = "device-id";

    private readonly object _gate = new();
    private string? _deviceId;

    /// <param name="dataPath">The data folder (see <see cref="DataFolder"/>); it holds the device id file.</param>
    /// <param name="version">The version text; by default the entry assembly's informational version.</param>
    public ApplicationInfo(string dataPath, string? version = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        DataPath = dataPath;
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
    /// A stable id for this installation: a GUID (32 hex digits) kept in <see cref="DeviceIdFileName"/> in the data
    /// folder, made on first use. The backend logs the player in with it, so an unreadable file is never
    /// silently replaced.
    /// </summary>
    public string DeviceUniqueIdentifier
    {
        get
        {
            lock (_gate)
            {
                return _deviceId ??= LoadOrCreateDeviceId();
            }
        }
    }

    private string LoadOrCreateDeviceId()
    {
        var path = Path.Combine(DataPath, DeviceIdFileName);
        if (File.Exists(path))
        {
            try
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "N", out var id))
                {
                    return id.ToString("N");
                }

                var aside = SetAsideFile.Move(path);
                EngineLog.LogError($"Device id file \"{path}\" does not hold an id; it was kept as \"{aside}\" and a new id is made.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Keep the file for the next start; a new id is only for this session.
                EngineLog.LogError($"Device id file \"{path}\" could not be read ({e.Message}); using a temporary id for this session.");
                return Guid.NewGuid().ToString("N");
            }
        }

        var created = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(DataPath);
            var temp = path + ".tmp";
            File.WriteAllText(temp, created);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"Device id could not be stored in \"{path}\" ({e.Message}); it will differ at the next start.");
        }

        return created;
    }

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
