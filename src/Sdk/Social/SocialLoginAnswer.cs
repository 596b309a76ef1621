namespace Sdk.Social;

/// <summary>How the login dialog is answered when a test scripts it rather than a player tapping it.</summary>
public sealed record SocialLoginAnswer(SocialLoginAnswerKind Kind, string? UserId, string? Error)
{
    public static SocialLoginAnswer Approve(string userId) => new(SocialLoginAnswerKind.Approve, userId, null);

    public static SocialLoginAnswer Cancel() => new(SocialLoginAnswerKind.Cancel, null, null);

    public static SocialLoginAnswer Fail(string error) => new(SocialLoginAnswerKind.Fail, null, error);
}
