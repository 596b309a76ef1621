namespace Engine;

/// <summary>Writes entries as lines to a text writer (the console, or a log file).</summary>
public sealed class TextWriterLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;

    public TextWriterLogSink(TextWriter writer, bool ownsWriter = false)
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
    }

    public static TextWriterLogSink ToFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new StreamWriter(path, append: false) { AutoFlush = true };
        return new TextWriterLogSink(stream, ownsWriter: true) { Name = $"file '{path}'" };
    }

    public void Write(LogLevel level, string text, Exception? exception)
    {
        var tag = level switch
        {
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "EXCPT",
        };
        _writer.WriteLine($"[{DateTime.Now:HH:mm:ss.fff}] {tag} {text}");
        if (exception != null)
        {
            _writer.WriteLine(exception.ToString());
        }
    }

    /// <summary>Names the writer's target in the log's line about a sink that failed.</summary>
    public string? Name { get; init; }

    public override string ToString() => Name ?? base.ToString()!;

    public void Dispose()
    {
        if (!_ownsWriter)
        {
            return;
        }

        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The last buffered lines could not reach a full or vanished disk; closing must not end the game.
        }
    }
}
