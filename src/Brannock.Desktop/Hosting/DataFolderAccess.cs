using Engine;

namespace Brannock.Desktop.Hosting;

/// <summary>The data folder as the program opens it at start and leaves it at exit.</summary>
internal static class DataFolderAccess
{
    /// <summary>
    /// Creates the folder and takes its lock. False, with one line on the error output, when the folder cannot be
    /// created or another instance uses it. A folder that exists but cannot be written still opens (locked through a
    /// read-only open of its lock file when it has one): the game starts and tells the player.
    /// </summary>
    public static bool Open(string path, out DataFolderLock? folderLock)
    {
        folderLock = null;
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"Brannock: the data folder '{path}' cannot be created: {e.Message}");
            return false;
        }

        if (DataFolderLinks.IsLink(Path.Combine(path, DataFolderLock.FileName)))
        {
            Console.Error.WriteLine($"Brannock: the lock file in the data folder '{path}' is a symbolic link, which is not followed; a lock file of the folder's own replaces it.");
        }

        try
        {
            folderLock = DataFolderLock.TryAcquire(path);
            if (folderLock == null)
            {
                Console.Error.WriteLine($"Brannock: another Brannock is already running on the data folder '{path}'; this one exits.");
                return false;
            }

            if (folderLock.NotWritable is { } reason)
            {
                // Held through a read-only open: no second instance runs here, and the player is told as below.
                Console.Error.WriteLine(NotWritable(path, reason));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported again, to the log and the player, once the preferences find the folder unwritable.
            Console.Error.WriteLine(NotWritable(path, e.Message));
        }

        return true;
    }

    private static string NotWritable(string path, string reason) => $"Brannock: the data folder '{path}' cannot be written ({reason}); nothing will be saved.";

    /// <summary>Writes what is still unwritten; false (logged) when the game's data could not be written at the end.</summary>
    public static bool Flush(PreferenceFile preferences)
    {
        if (preferences.Save())
        {
            return true;
        }

        EngineLog.LogError($"The last save could not be written to '{preferences.FilePath}'; the progress since the last good save is lost.");
        return false;
    }
}
