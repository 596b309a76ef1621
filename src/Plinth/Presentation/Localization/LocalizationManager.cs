using System.Globalization;
using Engine;
using Plinth.Core;

namespace Plinth.Localization;

/// <summary>
/// The localization module. Its table comes from the built-in sheet "localization" or, when an earlier run
/// downloaded a newer sheet that passes the checks, from the cache "localization.csv" in the data folder; the
/// download runs after the module is ready and is used from the next start on. Texts from a downloaded sheet keep
/// only plain styling tags. Each distinct warning is logged once per run.
/// </summary>
[RegisteredModule]
[Configurable(typeof(LocalizationConfig))]
[DependsOnModules(typeof(INetworkManager))]
public class LocalizationManager : Module, ILocalizationManager
{
    public const string fileName = "localization";
    public const string CacheFileName = "localization.csv";
    public const string EmptyKey = "#empty_localization_key";
    public const int DownloadTimeoutSeconds = 5;

    private readonly Dictionary<string, string> _warnings = new(StringComparer.Ordinal);
    private readonly Dictionary<PlatformLanguage, Dictionary<string, string>> _dict = new();
    private readonly Promise _downloadPromise = Promise.Create();
    private readonly HashSet<string> _builtInKeys = new(StringComparer.Ordinal);
    private LocalizationConfig? _config;
    private IPromise? _sheetDownload;

    public LocalizationManager()
    {
    }

    public LocalizationManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public event Action OnLanguageChanged = Nothing;

    public PlatformLanguage CurrentLanguage { get; private set; } = PlatformLanguage.English;

    public LocalizationConfig? Config => _config;

    /// <summary>The download started at initialisation; none when there was none.</summary>
    public IPromise? SheetDownload => _sheetDownload;

    /// <summary>Where the downloaded sheet is kept between runs.</summary>
    public static string CachePath => Path.Combine(Application.PersistentDataPath, CacheFileName);

    /// <summary>Number of keys with a text in the language; 0 when the language has no table.</summary>
    public int KeyCount(PlatformLanguage language) => _dict.TryGetValue(language, out var texts) ? texts.Count : 0;

    public IEnumerable<PlatformLanguage> GetAvailableLanguages()
    {
        foreach (var entry in _config?.availableLanguages ?? [])
        {
            if (entry != null)
            {
                yield return entry.language;
            }
        }
    }

    public string GetText(string key)
    {
        var (text, found) = Lookup(key, CurrentLanguage);
        if (found)
        {
            return text;
        }

        Warn("Using fallback language for key <b>" + key + "</b>!");
        return Lookup(key, FallbackLanguage).Text;
    }

    public string GetText(string key, params object[] args)
    {
        var text = GetText(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args ?? []);
        }
        catch (FormatException)
        {
            LogError("Invalid format for localization key " + key + "!");
            return text;
        }
    }

    public void SetLanguage(PlatformLanguage language)
    {
        CurrentLanguage = language;
        OnLanguageChanged();
        App.Storage?.Save(new SelectedLanguage { language = language });
    }

    public IPromise<string> Download(INetworkManager networkManager)
    {
        ArgumentNullException.ThrowIfNull(networkManager);
        return networkManager.Get(_config?.publishedGoogleSheetUrl ?? string.Empty, DownloadTimeoutSeconds);
    }

    /// <summary>
    /// Downloads the sheet and, when it passes the checks, writes it to <paramref name="filePath"/> through a
    /// temporary file. A sheet that fails a check is not written (one warning says why) and the promise rejects.
    /// </summary>
    public IPromise DownloadSheet(string filePath)
    {
        var result = Promise.Create();
        var network = App.GetModule<INetworkManager>();
        if (network == null)
        {
            LogWarning("Cannot download localization: there is no network module.");
            result.Reject(new InvalidOperationException("There is no network module."));
            return result;
        }

        Download(network).Then(text =>
        {
            var problem = LocalizationSheet.Check(text, Separator, FallbackLanguage, _builtInKeys);
            if (problem != null)
            {
                EngineLog.LogWarning($"The downloaded localization sheet is not used: {problem}. The texts in use stay.");
                result.Reject(new InvalidDataException(problem));
                return;
            }

            try
            {
                WriteReplacing(filePath, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.LogWarning($"The downloaded localization sheet cannot be kept: {e.Message}");
                result.Reject(e);
                return;
            }

            result.Resolve();
        }, e => result.Reject(e));
        return result;
    }

    public Sprite? GetLanguageIcon(PlatformLanguage language)
    {
        foreach (var entry in _config?.availableLanguages ?? [])
        {
            if (entry != null && entry.language == language)
            {
                return entry.icon is { HasValue: true } icon ? icon.Value : null;
            }
        }

        return null;
    }

    /// <summary>Reads downloaded rows into the table: keys and languages not there yet are added, nothing is replaced.</summary>
    public void ParseGoogleSheet(IReadOnlyList<string> rows) =>
        LocalizationSheet.Parse(rows, Separator, _dict, LocalizationSheet.Sanitize, EngineLog.LogError);

    /// <summary>
    /// Reads the built-in sheet, or the cache when it has more lines than the built-in sheet and passes the checks;
    /// the built-in texts then still fill the keys the cache lacks.
    /// </summary>
    public void ParseLocal()
    {
        var builtIn = BuiltIn.Load<TextAsset>(fileName);
        var ahead = SheetReadAhead.Take(builtIn, Separator);
        var builtInRows = ahead?.Rows ?? (builtIn == null ? [] : LocalizationSheet.SplitRows(builtIn.Text));
        if (ahead != null)
        {
            _builtInKeys.UnionWith(ahead.Keys);
        }
        else
        {
            LocalizationSheet.CollectKeys(builtInRows, Separator, _builtInKeys);
        }

        // A final line feed ends the last line; it does not start another, in either file.
        var builtInLines = builtInRows.Length > 0 && builtInRows[^1].Length == 0 ? builtInRows.Length - 1 : builtInRows.Length;
        var cacheRows = Application.IsEditor ? null : ReadCache(builtInLines);
        if (cacheRows != null)
        {
            ParseGoogleSheet(cacheRows);
        }

        if (builtIn == null)
        {
            EngineLog.LogError("Cannot parse file from resources! Should be inside Resources/localization.csv");
            return;
        }

        if (ahead != null && _dict.Count == 0)
        {
            // Nothing is in the table yet, so the parse made ahead is the table this parse would make.
            foreach (var (language, texts) in ahead.Table)
            {
                _dict[language] = texts;
            }

            foreach (var error in ahead.Errors)
            {
                EngineLog.LogError(error);
            }

            return;
        }

        LocalizationSheet.Parse(builtInRows, Separator, _dict, null, EngineLog.LogError);
    }

    /// <summary>
    /// Reads the built-in sheet now and parses it on a worker for the separator of <paramref name="extention"/>, for
    /// the first module that starts: a start-up calls it while its main thread waits anyway. Call it on the main thread,
    /// as every asset store call. A module whose sheet or separator differs, or that starts before the worker is done,
    /// parses the sheet itself.
    /// </summary>
    public static void ReadAhead(Extention extention = Extention.TSV)
    {
        if (BuiltIn.Load<TextAsset>(fileName) is { } sheet)
        {
            SheetReadAhead.Start(sheet, LocalizationSheet.Separator(extention));
        }
    }

    public override void Unload()
    {
        if (ReferenceEquals(AppLocalization.Provider?.Target, this))
        {
            AppLocalization.Provider = null;
        }

        base.Unload();
    }

    protected override IPromise GetInitPromise()
    {
        GetModuleConfigAsync<LocalizationConfig>().Then(config =>
        {
            if (config == null)
            {
                _downloadPromise.Reject(new KeyNotFoundException("The localization config is missing or of another type."));
                return;
            }

            _config = config;
            ParseLocal();
            RestoreLanguage();
            AppLocalization.Provider = Self;
            _downloadPromise.Resolve();
            StartDownload();
        }, e => _downloadPromise.Reject(e));
        return _downloadPromise;
    }

    /// <summary>Logs the warning as a module warning, once per distinct text for the module's life.</summary>
    protected void Warn(string message)
    {
        if (_warnings.TryAdd(message, string.Empty))
        {
            LogWarning(message);
        }
    }

    private PlatformLanguage FallbackLanguage => _config?.fallbackLanguage ?? PlatformLanguage.English;

    private char Separator => LocalizationSheet.Separator(_config?.extention ?? Extention.TSV);

    private static void Nothing()
    {
    }

    private static void WriteReplacing(string path, string text)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = path + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }

    private ILocalizationManager? Self() => this;

    private (string Text, bool Found) Lookup(string key, PlatformLanguage language)
    {
        if (string.IsNullOrEmpty(key))
        {
            return (EmptyKey, false);
        }

        var trimmed = key.Trim();
        if (!_dict.TryGetValue(language, out var texts))
        {
            Warn(string.Format(CultureInfo.InvariantCulture, "{0} is not localized!", language));
            return (trimmed, false);
        }

        if (texts.TryGetValue(trimmed, out var text))
        {
            return (text, true);
        }

        Warn(string.Format(CultureInfo.InvariantCulture, "Localization key <b>{0}</b> for <b>{1}</b> is not localized!", trimmed, language));
        return (trimmed, false);
    }

    private void RestoreLanguage()
    {
        var saved = App.Storage?.Load<SelectedLanguage>();
        if (saved != null)
        {
            CurrentLanguage = saved.language;
            return;
        }

        SetLanguage(Application.IsEditor ? FallbackLanguage : PlatformLanguages.FromIsoCode(EngineHost.RequireCurrent().Device.Application.SystemLanguage));
    }

    private void StartDownload()
    {
        if (string.IsNullOrEmpty(_config?.publishedGoogleSheetUrl))
        {
            Warn("Cannot download localization, invalid url");
            return;
        }

        if (Application.IsEditor)
        {
            return;
        }

        var path = CachePath;
        _sheetDownload = DownloadSheet(path).Then(() =>
        {
            try
            {
                ParseGoogleSheet(File.ReadAllLines(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.LogWarning($"The downloaded localization sheet cannot be read back: {e.Message}");
            }
        });
    }

    /// <summary>The cache's rows when it exists, has more lines than the built-in sheet and passes the checks.</summary>
    private string[]? ReadCache(int builtInRowCount)
    {
        var path = CachePath;
        if (!File.Exists(path))
        {
            return null;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"The cached localization sheet cannot be read: {e.Message}");
            return null;
        }

        var rows = text.Split(["\r\n", "\n", "\r"], StringSplitOptions.None);
        if (rows.Length > 0 && rows[^1].Length == 0)
        {
            rows = rows[..^1];
        }

        if (rows.Length <= builtInRowCount)
        {
            return null;
        }

        var problem = LocalizationSheet.Check(text, Separator, FallbackLanguage, _builtInKeys);
        if (problem != null)
        {
            EngineLog.LogWarning($"The cached localization sheet is not used: {problem}. The built-in texts are used.");
            return null;
        }

        return rows;
    }

    /// <summary>The saved language choice.</summary>
    [SavedRecord]
    public sealed class SelectedLanguage
    {
        public PlatformLanguage language;
    }
}
