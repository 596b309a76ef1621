/*
 * Logging comes up in two steps: Start adds the console sink first, so when the log file is
 * refused or fails, the reason still has somewhere to go and the caller still gets a working
 * object. Dispose takes the same sinks out of the static EngineLog.
 */
using Engine;

namespace Brannock.Desktop.Hosting;

/// <summary>Sends the engine log to the console and to a log file in the data folder, keeping the previous run's file.</summary>
internal sealed class AppLogging : IDisposable
{
    private readonly TextWriterLogSink _console;
    private readonly TextWriterLogSink? _file;

    private AppLogging(TextWriterLogSink console, TextWriterLogSink? file)
    {
        _console = console;
        _file = file;
    }

    /// <summary>
    /// Null when this run logs to the console only.
    /// </summary>
    public string? LogFile { get; private init; }

    public static AppLogging Start(string dataFolder)
    {
        var console = new TextWriterLogSink(Console.Out) { Name = "standard output" };
        EngineLog.AddSink(console);
        var path = Path.Combine(dataFolder, "Logs", "brannock.log");
        // Asked before anything is created or moved, so a refused path stays untouched.
        if (DataFolderLinks.Refusal(dataFolder, path, "The log file") is { } refused)
        {
            EngineLog.LogWarning(refused + " Logging to the console only.");
            return new AppLogging(console, null);
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (File.Exists(path))
            {
                // Without overwrite the move would throw from the third run on, when
                // brannock-prev.log already exists, and that run would lose its file log.
                File.Move(path, Path.Combine(dataFolder, "Logs", "brannock-prev.log"), overwrite: true);
            }

            var file = TextWriterLogSink.ToFile(path);
            EngineLog.AddSink(file);
            return new AppLogging(console, file) { LogFile = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"No log file ({path}): {e.Message}. Logging to the console only.");
            return new AppLogging(console, null);
        }
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(_console);
        if (_file != null)
        {
            // Removed before it is disposed, so no later line goes to a closed file.
            EngineLog.RemoveSink(_file);
            _file.Dispose();
        }
    }
}
