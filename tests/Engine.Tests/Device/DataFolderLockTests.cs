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
        Assert.Null(DataFolderLock.TryAcquire(_folder.Path));

        first.Dispose();

        using var second = DataFolderLock.TryAcquire(_folder.Path);
        Assert.NotNull(second);
    }
}
