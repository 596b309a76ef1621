using System.Security.Cryptography;
using System.Text;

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
    /// only where the platform has such modes. Callers take turns on the file (the game's platform and the service it
    /// runs inside itself may ask at the same moment), so all of them get the one secret; a file that holds none (cut
    /// short by a crash) gets a new one.
    /// </summary>
    public static string KeptSecret(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, SecretFileName);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        for (var attempt = 0; ; attempt++)
        {
            FileStream file;
            try
            {
                file = new FileStream(path, options);
            }
            catch (IOException) when (attempt < 500)
            {
                // Another caller has the file for the moment.
                Thread.Sleep(2);
                continue;
            }

            using (file)
            {
                using var reader = new StreamReader(file, Encoding.ASCII, leaveOpen: true);
                var kept = reader.ReadToEnd().Trim();
                if (kept.Length >= MinSecretLength)
                {
                    return kept;
                }

                var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
                file.SetLength(0);
                file.Write(Encoding.ASCII.GetBytes(secret));
                file.Flush(flushToDisk: true);
                return secret;
            }
        }
    }
}
