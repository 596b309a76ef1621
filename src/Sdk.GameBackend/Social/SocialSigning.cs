using System.Security.Cryptography;

namespace Sdk.Social;

/// <summary>
/// The secret the social platform signs its access tokens with and the game backend verifies them with, and the app
/// whose tokens the backend takes. There is no built-in secret: a deployment names its own in the environment, and the
/// game, whose platform stand-in and embedded service share one data folder, keeps a random one there.
/// </summary>
public static class SocialSigning
{
    /// <summary>The environment variable that names the signing secret of a deployment.</summary>
    public const string SecretVariable = "SOCIAL_SIGNING_SECRET";

    /// <summary>The file a data folder keeps its own secret in.</summary>
    public const string SecretFileName = "social-signing.key";

    /// <summary>
    /// The fewest characters a secret may have: anyone holding one genuine token can test guesses of the secret
    /// offline, so it must be too long to guess.
    /// </summary>
    public const int MinSecretLength = 32;

    public const string DefaultAppId = "brannock";

    /// <summary>The secret the environment names; none when it names none.</summary>
    public static string? ConfiguredSecret() =>
        Environment.GetEnvironmentVariable(SecretVariable) is { Length: > 0 } secret ? secret : null;

    /// <summary>
    /// The secret kept in <paramref name="folder"/>, made at random the first time. The file is readable by its owner
    /// only where the platform has such modes. Two callers that make it at once agree on one: the file appears whole or
    /// not at all, and the one that finds it made reads that one.
    /// </summary>
    public static string KeptSecret(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, SecretFileName);
        for (var attempt = 0; ; attempt++)
        {
            if (Read(path) is { } kept)
            {
                return kept;
            }

            var written = path + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)) + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var file = new StreamWriter(path: written, options))
            {
                file.Write(Convert.ToHexString(RandomNumberGenerator.GetBytes(32)));
            }

            try
            {
                // A file that is there but holds no secret (cut short by a crash) is replaced; a good one never is.
                File.Move(written, path, overwrite: File.Exists(path) && Read(path) == null);
            }
            catch (IOException) when (attempt < 3)
            {
                // Another caller's file arrived first: the next turn reads it.
            }
            finally
            {
                File.Delete(written);
            }
        }
    }

    private static string? Read(string path)
    {
        try
        {
            var text = File.ReadAllText(path).Trim();
            return text.Length >= MinSecretLength ? text : null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }
}
