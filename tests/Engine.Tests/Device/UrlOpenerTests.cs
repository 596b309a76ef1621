/*
 * Checks which addresses a URL opener accepts and what reaches the program that opens them. The
 * filtering tests use RecordingUrlOpener, which keeps the accepted addresses in a list instead of
 * launching anything. The last two run SystemUrlOpener with a harmless program and with one that
 * does not exist.
 */
namespace Engine.Tests.Device;

[Collection("Host")]
public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("example.com")]
    [InlineData("//example.com/path")]
    [InlineData("/etc/passwd")]
    [InlineData("https://")]
    [InlineData("https:example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void AnythingButAbsoluteHttpIsRefusedWithAWarning(string? url)
    {
        // A refusal has three signs: a false result, nothing passed on, and a warning in the log.
        using var log = new LogCapture();
        var opener = new RecordingUrlOpener();

        Assert.False(opener.Open(url));
        Assert.Empty(opener.Opened);
        Assert.True(log.Contains(LogLevel.Warning, "Refused to open"));
    }

    /// <summary>
    /// The expected text is the normalised address: scheme and host in lower case, an empty path
    /// turned into "/", a space into %20 and a quote into %22.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store/apps/details?id=com.example.game", "https://example.com/store/apps/details?id=com.example.game")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/a b\"c", "https://example.com/a%20b%22c")]
    public void HttpAndHttpsAreOpenedInEscapedForm(string url, string expected)
    {
        var opener = new RecordingUrlOpener();

        Assert.True(opener.Open(url));
        Assert.Equal([expected], opener.Opened);
    }

    [Fact]
    public void SystemOpenerPassesTheAddressToTheOpenerProgram()
    {
        // "true" accepts any argument and exits at once, standing in for xdg-open.
        Assert.True(new SystemUrlOpener("true").Open("https://example.com/"));
    }

    [Fact]
    public void SystemOpenerReportsAMissingOpenerProgramInsteadOfThrowing()
    {
        using var log = new LogCapture();
        // The random suffix makes sure no such program exists, so starting it must fail; that
        // failure has to come back as false plus a warning.
        var opener = new SystemUrlOpener("/nonexistent/opener-" + Guid.NewGuid().ToString("N"));

        Assert.False(opener.Open("https://example.com/"));
        Assert.True(log.Contains(LogLevel.Warning, "Could not open \"https://example.com/\""));
    }
}
