namespace Engine;

/// <summary>
/// Keeps a second instance of the program off a data folder that one already uses, since two would write their saves
/// over each other. The lock is the system's own lock on the file "brannock.lock" in the folder: it is released when
/// the process ends, however it ends, so no stale lock is ever left behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "brannock.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string? notWritable)
    {
        _stream = stream;
        NotWritable = notWritable;
    }

    /// <summary>
    /// Why the lock file could only be opened for reading (a read-only folder or file): the lock holds all the same,
    /// but what the folder keeps cannot be written. None when it was opened for writing.
    /// </summary>
    public string? NotWritable { get; }

    /// <summary>
    /// Takes the folder's lock; none when another process holds it. A folder that is read-only but has its lock file
    /// (any folder the program ran in before) is still locked, through a read-only open, and says so in
    /// <see cref="NotWritable"/>. A folder where no lock file can be made or opened throws as
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder) => TryAcquire(folder, static (path, mode, access) => new FileStream(path, mode, access, FileShare.None));

    /// <summary>Test seam: <paramref name="open"/> stands for the system's unshared open.</summary>
    internal static DataFolderLock? TryAcquire(string folder, Func<string, FileMode, FileAccess, FileStream> open)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(folder, FileName);
        if (DataFolderLinks.IsLink(path))
        {
            // A link holds nothing of the folder's: it is replaced by the folder's own lock file, never followed to
            // make or lock a file wherever it leads. One that cannot be removed leaves the folder unlocked and unwritten.
            File.Delete(path);
        }

        // Unshared opens take the system's exclusive lock, which a second unshared open of the file is refused; the
        // lock needs no write access, so a read-only open takes it as well.
        try
        {
            return new DataFolderLock(open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite), notWritable: null);
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && File.Exists(path))
        {
            // Refused because another process holds the lock, or because the file or folder cannot be written: a
            // read-only open tells them apart, as it is refused only for the lock (an unreadable file fails as access).
            try
            {
                return new DataFolderLock(open(path, FileMode.Open, FileAccess.Read), notWritable: e.Message);
            }
            catch (IOException held) when (held.GetType() == typeof(IOException))
            {
                return null;
            }
        }
    }

    public void Dispose() => _stream.Dispose();
}
