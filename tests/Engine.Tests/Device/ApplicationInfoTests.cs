namespace Engine.Tests.Device;

[Collection("Host")]
public sealed class ApplicationInfoTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void DeviceIdIsMadeOnceAndStaysTheSameAcrossStarts()
    {
        var first = new ApplicationInfo(_folder.Path).DeviceUniqueIdentifier;

        Assert.True(Guid.TryParseExact(first, "N", out _));
        Assert.Equal(first, File.ReadAllText(_folder.File(ApplicationInfo.DeviceIdFileName)));
        Assert.Equal(first, new ApplicationInfo(_folder.Path).DeviceUniqueIdentifier);
    }

    [Fact]
    public void UnreadableDeviceIdFileIsKeptAsideAndReported()
    {
        File.WriteAllText(_folder.File(ApplicationInfo.DeviceIdFileName), "garbage");
        using var log = new LogCapture();

        var id = new ApplicationInfo(_folder.Path).DeviceUniqueIdentifier;

        Assert.True(Guid.TryParseExact(id, "N", out _));
        var aside = Assert.Single(_folder.Files(ApplicationInfo.DeviceIdFileName + ".corrupt-*"));
        Assert.Equal("garbage", File.ReadAllText(aside));
        Assert.True(log.Contains(LogLevel.Error, ApplicationInfo.DeviceIdFileName));
        Assert.Equal(id, new ApplicationInfo(_folder.Path).DeviceUniqueIdentifier);
    }
}
