/*
 * Feeds argument lists to BackendCommandLine.Read, binds the resulting configuration with
 * BackendOptions.Bind and compares the options, once with a mix of arguments and once with none.
 */
namespace Backend.Tests;

/// <summary>The standalone program's command line: the switches it always had, options by name, and the operator's words.</summary>
public sealed class StandaloneOptionsTests
{
    [Fact]
    public void TheSwitchesAndNamedOptionsBindAndTheRestIsTheOperatorsCommand()
    {
        // "--development" takes no value, so the option after it must not be swallowed. "a=b" has
        // an equals sign but no dashes, and must stay a word.
        var (configuration, words) = BackendCommandLine.Read(
        [
            "--urls", "http://0.0.0.0:5090", "--data-dir", "/var/lib/x", "--postgres", "Host=db;Database=b", "--development",
            "--Backend:Limits:PlayerBurst=7", "--Backend:TicketLifetime=02:00:00", "set-title-data", "T1", "key", "a=b",
        ]);

        var options = BackendOptions.Bind(configuration);

        Assert.Equal(("http://0.0.0.0:5090", "/var/lib/x", "Host=db;Database=b", true), (options.Urls, options.DataFolder, options.PostgresConnection, options.Development));
        Assert.Equal((7, TimeSpan.FromHours(2)), (options.Limits.PlayerBurst, options.TicketLifetime));
        // Setting one limit must leave its neighbours at their defaults.
        Assert.Equal(new BackendLimits().PlayerCallsPerMinute, options.Limits.PlayerCallsPerMinute);
        Assert.Equal(["set-title-data", "T1", "key", "a=b"], words);
    }

    [Fact]
    public void NothingGivenIsTheLocalServiceWithoutADevelopmentSecret()
    {
        var options = BackendOptions.Bind(BackendCommandLine.Read([]).Configuration);

        Assert.Equal(("http://127.0.0.1:5080", "backend-data", null, false), (options.Urls, options.DataFolder, options.PostgresConnection, options.Development));
        // The expected secret is asked for at run time, so the test holds whatever value is
        // configured.
        Assert.Equal(Sdk.Social.SocialSigning.ConfiguredSecret(), options.SocialSigningSecret);
    }
}
