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

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the folder's lock; none when another process holds it. Other failures (a folder that cannot be written)
    /// throw as <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            // Unshared opens take an exclusive advisory lock that a second open of the same file is refused.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.GetType() == typeof(IOException) && File.Exists(path))
        {
            // A refused lock is a plain IOException; a folder that cannot be written fails as an access error.
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
