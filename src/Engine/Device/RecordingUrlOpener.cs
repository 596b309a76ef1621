namespace Engine;

/// <summary>For tests: applies the same gate as the real opener and records what would have been opened.</summary>
public sealed class RecordingUrlOpener : UrlOpener
{
    private readonly List<string> _opened = new();

    /// <summary>The addresses that passed the gate, in their escaped absolute form, in order.</summary>
    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (_opened)
            {
                return _opened.ToArray();
            }
        }
    }

    protected override bool Launch(Uri uri)
    {
        lock (_opened)
        {
            _opened.Add(uri.AbsoluteUri);
        }

        return true;
    }
}
