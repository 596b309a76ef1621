/*
 * Checks that the device id is created once, stored in a file in the data folder and read back by
 * later instances. A second ApplicationInfo on the same folder stands for the next start of the
 * program. The other tests put something unsuitable in the file's place, or offer an id from an
 * earlier build, and check which id wins and what is left on disk.
 */
namespace Engine.Tests.Device;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because LogCapture
/// listens to the engine log they share.
/// </summary>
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
        // The capture has to exist before the id is read, since it receives only what is logged
        // while it is registered.
        using var log = new LogCapture();

        var id = new ApplicationInfo(_folder.Path).DeviceUniqueIdentifier;

        Assert.True(Guid.TryParseExact(id, "N", out _));
        var aside = Assert.Single(_folder.Files(ApplicationInfo.DeviceIdFileName + ".corrupt-*"));
        Assert.Equal("garbage", File.ReadAllText(aside));
        Assert.True(log.Contains(LogLevel.Error, ApplicationInfo.DeviceIdFileName));
        Assert.Equal(id, new ApplicationInfo(_folder.Path).DeviceUniqueIdentifier);
    }

    [Fact]
    public void A_device_id_file_that_is_a_link_is_neither_read_nor_written_through_and_the_id_is_for_the_session_only()
    {
        using var outside = new TempFolder();
        var target = outside.File("someone-elses-id");
        // This is a well-formed id, so getting a different one shows that the link was not
        // followed, not that its content was rejected.
        const string Theirs = "0123456789abcdef0123456789abcdef";
        File.WriteAllText(target, Theirs);
        File.CreateSymbolicLink(_folder.File(ApplicationInfo.DeviceIdFileName), target);
        using var log = new LogCapture();

        var id = new ApplicationInfo(_folder.Path).DeviceUniqueIdentifier;

        Assert.NotEqual(Theirs, id);
        Assert.True(ApplicationInfo.IsDeviceId(id));
        Assert.Equal(Theirs, File.ReadAllText(target));
        Assert.True(DataFolderLinks.IsLink(_folder.File(ApplicationInfo.DeviceIdFileName)));
        Assert.True(log.Contains(LogLevel.Error, "symbolic link"));
    }

    [Fact]
    public void An_install_without_an_id_file_keeps_the_id_an_older_build_kept_with_the_save_exactly_and_only_the_owner_can_read_it()
    {
        // The upper case is deliberate input: parsing the id and formatting it again as a Guid
        // would give lower case and fail the exact comparison.
        const string Earlier = "0F3A9C2B7D1E4F5A6B7C8D9E0F1A2B3C";

        Assert.Equal(Earlier, new ApplicationInfo(_folder.Path).GetDeviceUniqueIdentifier(() => Earlier));

        // From now on the file holds it: a save set aside (no earlier id any more) changes nothing.
        Assert.Equal(Earlier, File.ReadAllText(_folder.File(ApplicationInfo.DeviceIdFileName)));
        Assert.Equal(Earlier, new ApplicationInfo(_folder.Path).GetDeviceUniqueIdentifier(() => null));
        Assert.Equal(Earlier, new ApplicationInfo(_folder.Path).GetDeviceUniqueIdentifier(() => "another"));
        Assert.Empty(_folder.Files(ApplicationInfo.DeviceIdFileName + ".tmp"));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(_folder.File(ApplicationInfo.DeviceIdFileName)));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("0f3a9c2b7d1e4f5a6b7c8d9e0f1a2b3")]
    [InlineData("../../../../../../../etc/passwd")]
    public void An_earlier_id_that_is_no_id_is_not_taken(string earlier)
    {
        // None of the inputs parses in the "N" form (the second has 31 digits instead of 32), so a
        // result that does parse must be a new id.
        var id = new ApplicationInfo(_folder.Path).GetDeviceUniqueIdentifier(() => earlier);

        Assert.True(Guid.TryParseExact(id, "N", out _));
    }
}
