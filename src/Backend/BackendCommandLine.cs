using Microsoft.Extensions.Configuration;

namespace Backend;

/// <summary>
/// The standalone program's command line: its switches become configuration (over the environment's), the other words
/// are an operator command. <c>--urls URL</c>, <c>--data-dir DIR</c>, <c>--postgres CONNECTION</c> and
/// <c>--development</c> are the short forms; any option can be given as <c>--Backend:Name=value</c>.
/// </summary>
internal static class BackendCommandLine
{
    /// <summary>Switches followed by their value, and the configuration key each sets.</summary>
    private static readonly Dictionary<string, string> _switches = new(StringComparer.Ordinal)
    {
        ["--urls"] = "urls",
        ["--data-dir"] = BackendOptions.SectionName + ":" + nameof(BackendOptions.DataFolder),
        ["--postgres"] = BackendOptions.SectionName + ":" + nameof(BackendOptions.PostgresConnection),
    };

    public const string DevelopmentSwitch = "--development";

    public static (IConfiguration Configuration, IReadOnlyList<string> Words) Read(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var switches = new List<string>();
        var words = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (_switches.ContainsKey(arg) && i + 1 < args.Count)
            {
                switches.Add(arg);
                switches.Add(args[++i]);
            }
            else if (arg == DevelopmentSwitch)
            {
                switches.Add($"--{BackendOptions.SectionName}:{nameof(BackendOptions.Development)}=true");
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal) && arg.Contains('=', StringComparison.Ordinal))
            {
                switches.Add(arg);
            }
            else
            {
                words.Add(arg);
            }
        }

        var configuration = new ConfigurationBuilder()
            .AddEnvironmentVariables()
            .AddCommandLine([.. switches], _switches)
            .Build();
        return (configuration, words);
    }
}
