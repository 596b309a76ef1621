/*
 * Collects log entries in a list that writers and readers both lock, so entries may arrive from
 * one thread while another inspects them.
 */
namespace Engine;

/// <summary>Keeps every entry in memory so tests can assert exact log texts.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                // The copy lets a caller enumerate while later writes go on; AtLevel and Contains
                // search such a snapshot, not the live list.
                return _entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string text, Exception? exception)
    {
        lock (_entries)
        {
            _entries.Add(new LogEntry(level, text, exception));
        }
    }

    public IEnumerable<LogEntry> AtLevel(LogLevel level) => Entries.Where(e => e.Level == level);

    public bool Contains(LogLevel level, string textPart) =>
        Entries.Any(e => e.Level == level && e.Text.Contains(textPart, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }
}
