namespace Brannock.Testing;

/// <summary>The secrets the tests' services and social platforms share: made up for the tests, never a deployment's.</summary>
public static class TestSecrets
{
    /// <summary>What a test's social platform signs with and its service checks with.</summary>
    public const string SocialSigning = "tests-own-social-signing-secret-0123456789";
}
