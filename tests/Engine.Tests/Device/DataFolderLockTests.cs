/*
 * Checks that a data folder has one lock holder at a time, also where the folder cannot be
 * written. TryAcquire gives null when another holder has the lock, and throws when the lock file
 * cannot be opened for another reason.
 */
namespace Engine.Tests.Device;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OneHolderAtATimeAndTheLockIsFreeAgainOnceReleased()
    {
        var first = DataFolderLock.TryAcquire(_folder.Path);
        Assert.NotNull(first);
        Assert.Null(first.NotWritable);
        Assert.Null(DataFolderLock.TryAcquire(_folder.Path));

        first.Dispose();

        using var second = DataFolderLock.TryAcquire(_folder.Path);
        Assert.NotNull(second);
    }

    /// <summary>A read-only file system refuses every open for writing, and reads as usual.</summary>
    private static FileStream ReadOnlyFileSystem(string path, FileMode mode, FileAccess access) =>
        access == FileAccess.Read
            ? new FileStream(path, mode, access, FileShare.None)
            : throw new IOException($"Read-only file system : '{path}'", 30);

    [Fact]
    public void A_read_only_folder_that_has_its_lock_file_is_locked_for_reading_and_said_to_be_unwritable_and_still_keeps_a_second_instance_off()
    {
        // The lock file must already exist, because opening for reading cannot create it.
        File.WriteAllBytes(_folder.File(DataFolderLock.FileName), []);

        using var first = DataFolderLock.TryAcquire(_folder.Path, ReadOnlyFileSystem);

        Assert.NotNull(first);
        Assert.Contains("Read-only file system", first.NotWritable, StringComparison.Ordinal);
        Assert.Null(DataFolderLock.TryAcquire(_folder.Path, ReadOnlyFileSystem));
        // The first holder has the file open only for reading, but with FileShare.None, so an
        // ordinary open for writing is turned away too.
        Assert.Null(DataFolderLock.TryAcquire(_folder.Path));
    }

    [Fact]
    public void A_read_only_folder_without_a_lock_file_fails_as_an_access_error_not_as_a_lock_held()
    {
        // Assert.Throws wants exactly IOException, so a FileNotFoundException from a second try at
        // reading would fail the test.
        Assert.Throws<IOException>(() => DataFolderLock.TryAcquire(_folder.Path, ReadOnlyFileSystem));
    }
}
